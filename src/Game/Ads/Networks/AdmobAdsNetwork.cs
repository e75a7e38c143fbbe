using Corvant.Quality;
using Engine;
using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

/// <summary>
/// The AdMob network on the mobile ads SDK: initialisation, interstitials, rewarded and app-open
/// ads, and the main and rectangle banners. Each format walks from its high-floor to its
/// medium-floor to its default unit when loads fail; the starting floor depends on the remote
/// flag ShowAdmobHfFirst and on the player's country tier. Created once by the ads controller.
/// SDK events arrive on the main thread; most are handled on the next frame.
/// </summary>
public sealed partial class AdmobAdsNetwork : IAdsNetwork
{
    public const float DefaultInterstitialDelay = 1;
    public const float DefaultRewardDelay = 1;
    /// <summary>An app-open ad may be shown only this long after it was prepared or last shown.</summary>
    public const float appOpenDelayTime = 1.0f;
    private const float InitializationTrustSeconds = 5;
    private const float BusyInitializationAnswerSeconds = 2;

    internal bool isInisialized;
    internal bool isInitializing;
    internal float lastInitializingTry;

    internal string mInterstitialId, mInterstitialIdHf, mInterstitialIdMf;
    internal string mBannerId, mBannerIdHf, mBannerIdMf;
    internal string mRewardId, mRewardIdHf, mRewardIdMf;
    internal string mRectBannerId;
    internal string mAppOpenId;
    internal bool mShowAdmobHfFirst;
    internal readonly int countryGroupId;

    public AdmobAdsNetwork(string interstitialId, string bannerId, string rewardId,
        string interstitialIdHf = "", string bannerIdHf = "", string rewardIdHf = "",
        string interstitialIdMf = "", string bannerIdMf = "", string rewardIdMf = "",
        string rectBannerId = "", string appOpenId = "",
        bool ShowAdmobHfFirst = true, bool _isInisialized = false, Action<bool>? initializeCallback = null)
    {
        mInterstitialId = interstitialId ?? ""; mBannerId = bannerId ?? ""; mRewardId = rewardId ?? "";
        mInterstitialIdHf = interstitialIdHf ?? ""; mBannerIdHf = bannerIdHf ?? ""; mRewardIdHf = rewardIdHf ?? "";
        mInterstitialIdMf = interstitialIdMf ?? ""; mBannerIdMf = bannerIdMf ?? ""; mRewardIdMf = rewardIdMf ?? "";
        mRectBannerId = rectBannerId ?? "";
        mAppOpenId = appOpenId ?? "";
        mShowAdmobHfFirst = ShowAdmobHfFirst;
        countryGroupId = new AdsUtilties().GetContryGroup();
        isInisialized = _isInisialized;
        // Events must reach the main thread even when initialisation is postponed and a load comes first.
        MobileAds.RaiseAdEventsOnMainThread = true;
        Initialize(initializeCallback);
    }

    public bool IsInterstitialEnabled => true;
    public bool IsRewardEnabled => true;
    public bool IsBannerEnabled => true;
    public float InterstitialDelay => DefaultInterstitialDelay;
    public float RewardDelay => DefaultRewardDelay;

    private static float Now => Time.RealTimeSinceStartup;

    // ---------- initialisation ----------

    public void Initialize(Action<bool>? _isInisialized = null)
    {
        float now = Now;
        if (!isInisialized && !isInitializing && MemoryAdvisor.Instance.GetMemoryState(false) != MemoryAdvisor.MemoryState.Critical)
        {
            isInitializing = true;
            lastInitializingTry = now + InitializationTrustSeconds;
            MobileAds.RaiseAdEventsOnMainThread = true;
            var callback = _isInisialized;
            MobileAds.Initialize(status =>
            {
                isInisialized = true;
                isInitializing = false;
                On0TimeScaleHandler.Run(() => OnInitialized(status, callback));
            });
            return;
        }
        // A request older than its trust window is forgotten, so the next call may try again.
        if (lastInitializingTry < now) isInitializing = false;
        if (_isInisialized != null) On0TimeScaleHandler.Run(BusyInitializationAnswerSeconds, () => _isInisialized(true));
    }

    private void OnInitialized(InitializationStatus status, Action<bool>? callback)
    {
        foreach (var (className, adapter) in status.GetAdapterStatusMap())
        {
            if (adapter.InitializationState == AdapterState.NotReady) Log.Error("aaa Adapter: " + className + " not ready.");
            else
            {
                isInisialized = true;
                Log.Info("aaa Adapter: " + className + " is initialized.");
            }
        }
        callback?.Invoke(isInisialized);
        isInitializing = false;
    }

    public bool IsInitialized() => isInisialized;

    public void InitializeInterstitial(bool forceInit = false)
    {
        if (!isInisialized) Initialize();
    }

    public void InitializeReward(bool forceInit = false)
    {
        if (!isInisialized) Initialize();
    }

    /// <summary>Whichever floor failed is dropped for the rest of the run; false when the default unit failed.</summary>
    private bool DropFailedFloor(ref string highFloorId, ref string mediumFloorId, Action? onHigh = null, Action? onMedium = null)
    {
        switch (AdUnitChoice.Pick(highFloorId, mediumFloorId, mShowAdmobHfFirst, countryGroupId))
        {
            case AdUnitFloor.High:
                highFloorId = "";
                onHigh?.Invoke();
                return true;
            case AdUnitFloor.Medium:
                mediumFloorId = "";
                onMedium?.Invoke();
                return true;
            default:
                return false;
        }
    }

    private string NextUnit(string defaultId, string highFloorId, string mediumFloorId) =>
        AdUnitChoice.UnitFor(AdUnitChoice.Pick(highFloorId, mediumFloorId, mShowAdmobHfFirst, countryGroupId), defaultId, highFloorId, mediumFloorId);
}
