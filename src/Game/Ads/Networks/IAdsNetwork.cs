using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

/// <summary>
/// What an ad network offers the ads controller. Every call is made on the main thread; a
/// network calls a show callback at most once per request, and on the main thread.
/// </summary>
public interface IAdsNetwork
{
    /// <summary>Starts the SDK initialisation unless done or running; <paramref name="_isInisialized"/> later hears the outcome.</summary>
    void Initialize(Action<bool>? _isInisialized = null);
    bool IsInitialized();
    /// <summary>Makes sure the initialisation has been started.</summary>
    void InitializeInterstitial(bool forceInit = false);
    void InitializeReward(bool forceInit = false);
    /// <summary>Prepares and requests the app-open ad.</summary>
    void InitializeAppOpen();
    bool IsAppOpenLoaded();
    void LoadAppOpen();
    /// <summary>Shows the loaded app-open ad, or calls back <see cref="AdsResult.Failed"/> at once.</summary>
    void ShowAppOpen(Action<AdsResult>? callback);
    bool IsInterstitialLoaded(bool doesCheckDelay = true);
    void LoadInterstitial();
    /// <summary>Shows the loaded interstitial: <see cref="AdsResult.Finished"/> when closed, <see cref="AdsResult.Failed"/> at once when none is loaded.</summary>
    void ShowInterstitial(Action<AdsResult>? callback, bool loadOnClose);
    /// <summary>At least one interstitial unit is configured.</summary>
    bool IsInterstitialLoadable();
    bool IsRewardLoaded(bool doesCheckDelay = true);
    void LoadReward();
    /// <summary>Shows the loaded rewarded ad: <see cref="AdsResult.Finished"/> once the reward is earned.</summary>
    void ShowReward(Action<AdsResult>? callback);
    bool IsRewardLoadable();
    /// <summary>Creates and loads the main banner, kept hidden.</summary>
    void InitializeBanner();
    bool IsBannerLoaded();
    void ShowBanner(Action<AdsResult>? callback);
    void HideBanner();
    void InitializeRectBanner(int positionX = 0, int positionY = 0);
    void InitializeRectBanner(AdPosition bannerPosition = AdPosition.Center);
    bool IsRectBannerLoaded();
    void ShowRectBanner(Action<AdsResult>? callback);
    void HideRectBanner();
}
