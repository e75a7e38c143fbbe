using System.Globalization;
using Corvant.Ads.AdNetworks;
using Corvant.Quality;
using Corvant.RemoteData;
using Engine;
using MemoryState = Corvant.Quality.MemoryAdvisor.MemoryState;
using P = Corvant.RemoteData.RemoteConfigParameterName;

namespace Corvant.Ads;

/// <summary>
/// The one orchestrator of advertising: it owns the AdMob and AppLovin networks and decides for
/// every request which network serves it, in whose turn, under which pacing and memory rules.
/// Full-screen ads are bracketed (banners and other screens' overlays step aside while the
/// remote HideBannersOnFullScreenAd is -1). Lives for the whole run; reach it through
/// <see cref="Instance"/>. Main thread only; delays go through <see cref="On0TimeScaleHandler"/>,
/// so pacing keeps working while the time scale is 0. "Now" is real time since start-up.
/// </summary>
public sealed partial class AdsController : Component
{
    public const float REWARD_DELAY = 2;
    public const string INTERSTITIAL_DELAYs = "2,45";
    public const long DEC_INTERST_AFTER_IMPRE = 7;
    public const float AdsFailCheckTime = 20;
    public const float bannerFreq = 30;
    public const float BannerActivationTime = 1;
    public const float InterstitialSmallDelay = 0.1f;

    public const string TotalImpressionsKey = "totalAdImp";
    /// <summary>The networks are created this long after start-up if remote configuration never arrives.</summary>
    public const float RemoteConfigFallbackSeconds = 45;
    private const float DisplayFlagSeconds = 3;
    private const float BannerBackAfterAdSeconds = 1.9f;
    private const float OverlaysBackAfterAdSeconds = 2.3f;
    private const float NeverShownTime = -110;

    private static AdsController? sInstance;
    private static readonly List<TempShowHideScreensOtherAds> onTempShowHideOtherScreenAds = new();

    public float InterstitialAdsTime = 2;
    public float RewardAdsTime = 2;
    public float adsFailCheckDelay = 20;
    /// <summary>Panels that make room for the banner.</summary>
    public readonly List<BannerPanelContainer> mainPanel = new();
    /// <summary>Backdrop panels drawn behind the banner.</summary>
    public readonly List<Engine.UI.RectTransform> bannerPanel = new();
    public MemoryState memoryState = MemoryState.OK;
    public bool AdsEnabled;
    public bool bannerToggled;
    public bool showExtraBanner;
    public float interstitialLastTime = NeverShownTime;
    public float rewardLastTime = NeverShownTime;
    public float lastFailCheckTime;
    public float showBannerRequestTime = -1;
    public IAdsNetwork? objAdmob;
    public AppLovinAdsNetwork? objAppLovin;
    public float dpxRatio = 1;
    private bool isAwakeDone;
    private bool isOnRemoteConfigLoaded;
    public int interstitialPeriority;
    public bool loadInterstitialOnClose;
    public int lastInterstitialLoadTry = -1;
    public int rewardPeriority;
    public AdNetworkType lastLoadedReardNetwork = AdNetworkType.ShowAllAvailableNetworks;
    public float bannerShowTime;
    public bool doesShowBanner;
    public int bannerPeriority;
    public bool doesNotOtherAd = true;
    public bool adWasDisplaying;
    public int totalImpressions;

    static AdsController()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            sInstance = null;
            onTempShowHideOtherScreenAds.Clear();
        });
    }

    /// <summary>The controller, found in the loaded scenes or created (with its start-up) on first use.</summary>
    public static AdsController Instance
    {
        get
        {
            if (sInstance.IsAlive()) return sInstance!;
            var controller = SingletonObjects.FindOrCreate<AdsController>(nameof(AdsController));
            controller.SetUp();
            return sInstance.IsAlive() ? sInstance! : controller;
        }
    }

    /// <summary>The controller if one is running; never creates one.</summary>
    internal static AdsController? Existing => sInstance.IsAlive() ? sInstance : null;

    /// <summary>True once the networks were created (or their creation was given up because advertising was off).</summary>
    public bool IsRemoteConfigStepDone => isOnRemoteConfigLoaded;

    private static float Now => Time.RealTimeSinceStartup;

    protected override void Awake() => SetUp();

    // ---------- 1. start-up ----------

    private void SetUp()
    {
        Application.TargetFrameRate = IdsAndConstants.TargetFrameRate;
        if (sInstance.IsAlive() && !ReferenceEquals(sInstance, this))
        {
            SceneObject.Destroy(this);
            return;
        }
        if (isAwakeDone) return;
        isAwakeDone = true;
        sInstance = this;

        totalImpressions = Preferences.GetInt(TotalImpressionsKey, 0);
        if (Screen.Dpi != 0) dpxRatio = Screen.Dpi / 160f;
        if (Transform.Parent == null) SceneObject.KeepAcrossScenes(SceneObject);
        AdsEnabled = IdsAndConstants.AdsEnabled;
        objAdmob ??= new AdmobAdsNetworkEmpty();
        loadRemoteParam();
        RemoteConfigManager.Instance.AddListener(OnRemoteConfigLoad);
        On0TimeScaleHandler.Run(RemoteConfigFallbackSeconds, OnRemoteConfigLoad);
        if (AdsEnabled) UpdateBannerSize();
        else SetBannerSize(0);
    }

    // ---------- 2. remote parameters ----------

    private void loadRemoteParam()
    {
        memoryState = ReadMemoryState();
        var remote = RemoteConfigManager.Instance;
        RewardAdsTime = (float)remote.GetDoubleValue(P.RewardAdsTime);
        showExtraBanner = remote.GetLongValue(P.ExtraBanners) != -1;
        adsFailCheckDelay = (float)remote.GetDoubleValue(P.AdsFailCheckTime);
        lastFailCheckTime = Now + adsFailCheckDelay;

        string times = remote.GetStringValue(P.InterstitialAdTimes);
        var parts = times.Split(',');
        if (parts.Length != 2)
        {
            Log.Warning($"aaa IntAdTimes \"{times}\" is not two comma-separated numbers; the interstitial interval stays {InterstitialAdsTime}");
            return;
        }
        // The lifetime impression count is compared only here: at start-up and when the networks are created.
        string part = remote.GetLongValue(P.DecInterstImpAfter) < totalImpressions ? parts[1] : parts[0];
        if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds)) InterstitialAdsTime = seconds;
        else Log.Error($"aaa IntAdTimes part \"{part}\" is not a whole number; the interstitial interval stays {InterstitialAdsTime}");
    }

    // ---------- 3. network creation ----------

    private void OnRemoteConfigLoad()
    {
        if (isOnRemoteConfigLoaded || !this.IsAlive() || !SceneObject.IsAlive()) return;
        isOnRemoteConfigLoaded = true;
        RemoteConfigManager.Instance.RemoveListener(OnRemoteConfigLoad);
        loadRemoteParam();
        // With advertising off now, AdMob stays the placeholder for the rest of the run.
        if (!AdsEnabled) return;

        InitializeAdmob();
        var remote = RemoteConfigManager.Instance;
        objAppLovin = new AppLovinAdsNetwork(remote.GetStringValue(P.LovinInterstId), remote.GetStringValue(P.LovinRewardId),
            remote.GetStringValue(P.LovinBannerId), IdsAndConstants.appLovinSDKKey);
        if (memoryState == MemoryState.OK && !objAppLovin.IsInterstitialLoaded()) objAppLovin.LoadInterstitial();
        lastFailCheckTime = NeverShownTime;
    }

    private void InitializeAdmob()
    {
        bool wasInitialized = objAdmob?.IsInitialized() ?? false;
        var remote = RemoteConfigManager.Instance;
        objAdmob = new AdmobAdsNetwork(
            remote.GetStringValue(P.AdmobInterstitialId), remote.GetStringValue(P.AdmobBannerId), remote.GetStringValue(P.AdmobRewardId),
            remote.GetStringValue(P.AdmobInterstitialIdHf), remote.GetStringValue(P.AdmobBannerIdHf), remote.GetStringValue(P.AdmobRewardIdHf),
            remote.GetStringValue(P.AdmobInterstitialIdMf), remote.GetStringValue(P.AdmobBannerIdMf), remote.GetStringValue(P.AdmobRewardIdMf),
            remote.GetStringValue(P.adMobRectBannerId), remote.GetStringValue(P.adMobAppOpen),
            remote.GetBoolValue(P.ShowAdmobHfFirst), wasInitialized, OnAdmobReady);
    }

    /// <summary>AdMob finished (or was found done with) its initialisation: prepare every format.</summary>
    private void OnAdmobReady(bool _)
    {
        var admob = objAdmob!;
        admob.InitializeInterstitial(false);
        admob.InitializeReward(false);
        admob.InitializeBanner();
        admob.InitializeAppOpen();
        if (memoryState != MemoryState.Critical && !admob.IsInterstitialLoaded()) admob.LoadInterstitial();
    }

    // ---------- the fail check and the frame ----------

    /// <summary>Keeps a rewarded ad loaded: AdMob does not reload one by itself after showing it.</summary>
    protected override void FixedStep()
    {
        if (!ReferenceEquals(sInstance, this)) return;
        float now = Now;
        if (lastFailCheckTime > now) return;
        lastFailCheckTime = now + adsFailCheckDelay;
        if (!AdsEnabled) return;
        memoryState = ReadMemoryState();
        if (memoryState == MemoryState.Critical) return;
        if (!objAdmob!.IsRewardLoaded()) objAdmob.LoadReward();
        if (memoryState != MemoryState.OK) return;
        if (objAppLovin != null && !objAppLovin.IsRewardLoaded()) objAppLovin.LoadReward();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(sInstance, this)) return;
        ProcessBannerUpdate();
    }

    private static MemoryState ReadMemoryState() => MemoryAdvisor.Instance.GetMemoryState(true);

    // ---------- switching advertising off and on ----------

    public void MakeAdsFree()
    {
        if (!AdsEnabled) return;
        AdsEnabled = false;
        IdsAndConstants.AdsEnabled = false;
        if (bannerToggled) showBannerRequestTime = -1;
        SetBannerSize(0);
        Preferences.Save();
    }

    /// <summary>Switches advertising back on; networks not created at start-up stay uncreated for this run.</summary>
    public void MakeAdsNoFree()
    {
        AdsEnabled = true;
        IdsAndConstants.AdsEnabled = true;
        Preferences.Save();
        if (bannerToggled && showBannerRequestTime == -1) showBannerRequestTime = Now;
    }

    // ---------- impressions ----------

    /// <summary>Counts an interstitial impression for good (the store is flushed later).</summary>
    internal void SaveImpression()
    {
        totalImpressions += 1;
        Preferences.SetInt(TotalImpressionsKey, totalImpressions);
    }

    public float GetLastInterstitialShownTIme() => interstitialLastTime;

    public bool WasDisplayingAd() => adWasDisplaying;
}
