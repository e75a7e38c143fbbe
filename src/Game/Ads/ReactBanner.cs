using Corvant.Ads.AdNetworks;
using Corvant.Quality;
using Corvant.RemoteData;
using Engine;
using Platform.Ads;

namespace Corvant.Ads;

/// <summary>
/// The medium-rectangle ("react") banner of a panel. One banner is shared by every panel that
/// carries this component: it is created hidden the first time one of them is enabled after
/// remote configuration has loaded, and shown by later enables. While it is up the top banner
/// steps aside (unless the remote ExtraBanners lets both show), and it steps aside itself for
/// full-screen ads. Put the component on an object of its own inside the panel: with advertising
/// off it switches its own object off.
/// </summary>
public sealed class ReactBanner : Component
{
    private const float ShowDelaySeconds = 0.1f;

    private static bool isReactBannerVisible;
    private static AdmobBannerAd? banner;
    // Panels with a rectangle banner that are open right now.
    private static int openCount;

    public AdPosition bannerPosition = AdPosition.Center;
    /// <summary>What the top banner is asked for when the panel closes; false withdraws the request.</summary>
    public bool showBannerOnClose = true;
    public bool showAds;
    public bool doesNotOtherAd = true;
    public bool isClosed;

    private AdsController.TempShowHideScreensOtherAds? overlayListener;
    private RemoteConfigLoadedAction? configListener;
    private bool listening;

    static ReactBanner()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            isReactBannerVisible = false;
            banner = null;
            openCount = 0;
        });
    }

    /// <summary>The rectangle banner is on screen.</summary>
    public static bool IsReactBannerVisible => isReactBannerVisible;

    /// <summary>The shared banner, once created.</summary>
    public static AdmobBannerAd? Banner => banner;

    /// <summary>At least one panel with a rectangle banner is open.</summary>
    public static bool IsAnyOpen => openCount > 0;

    protected override void OnEnable()
    {
        showAds = IdsAndConstants.AdsEnabled;
        doesNotOtherAd = true;
        isClosed = false;
        openCount++;
        if (banner == null)
        {
            configListener ??= OnRemoteConfigLoad;
            listening = true;
            RemoteConfigManager.Instance.AddListener(configListener);
        }
        else if (showAds && IdsAndConstants.IsPrivacyAccepted)
        {
            On0TimeScaleHandler.Run(ShowDelaySeconds, () =>
            {
                if (this.IsAlive() && !isClosed && SceneObject.ActiveInHierarchy) showAd(bannerPosition, true);
            });
        }
        overlayListener ??= tempShowHideAd;
        // The controller tells the listener the current state at once.
        if (!isClosed) AdsController.Instance.AddTempAdListener(overlayListener);
    }

    protected override void OnDisable() => onClose();

    protected override void OnDestroy() => onClose();

    private void OnRemoteConfigLoad()
    {
        var remote = RemoteConfigManager.Instance;
        StopListening();
        if (!showAds)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Another panel may have created it meanwhile.
        if (banner != null) return;
        banner = new AdmobBannerAd(AdSize.MediumRectangle, remote.GetStringValue(RemoteConfigParameterName.adMobRectBannerId), "", "",
            ShowAdmobHfFirst: false, isInisialize: false, IsBannerEnabled: true, countryGroupId: 0, BannerPosition: bannerPosition,
            getPaidCallback: IgnorePaidEvent);
        banner.Initialize();
        banner.InitializeBanner();
    }

    private void onClose()
    {
        if (isClosed) return;
        isClosed = true;
        openCount = Math.Max(0, openCount - 1);
        var ads = AdsController.Existing;
        ads?.ShowBanner(showBannerOnClose);
        StopListening();
        if (ads != null && overlayListener != null) ads.RemoveTempAdListener(overlayListener);
        hideAd();
    }

    private void StopListening()
    {
        if (!listening || configListener == null) return;
        listening = false;
        RemoteConfigManager.Instance.RemoveListener(configListener);
    }

    private void tempShowHideAd(bool showAd)
    {
        doesNotOtherAd = showAd;
        if (!showAd) hideAd();
    }

    /// <summary>Shows the shared banner if it has content; with <paramref name="updatePosition"/> it is moved to <paramref name="adPosition"/> first.</summary>
    public static void showAd(AdPosition adPosition, bool updatePosition = false)
    {
        if (!IdsAndConstants.IsPrivacyAccepted || !IdsAndConstants.AdsEnabled) return;
        if (banner == null || !banner.IsBannerLoaded()) return;
        isReactBannerVisible = true;
        AdsController.Instance.ForcefullyHideBanner();
        if (updatePosition) banner.SetPosition(adPosition);
        banner.ShowBanner();
    }

    public static void hideAd()
    {
        if (banner == null) return;
        banner.HideBanner();
        isReactBannerVisible = false;
    }

    private static void IgnorePaidEvent(AdValue value) { }
}
