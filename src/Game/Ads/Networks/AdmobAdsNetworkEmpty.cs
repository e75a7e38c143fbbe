using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

/// <summary>
/// Stands in for AdMob until the real network is created (and for the whole run when advertising
/// was off at that moment): nothing is ever ready, so the controller never asks it to show.
/// </summary>
public sealed class AdmobAdsNetworkEmpty : IAdsNetwork
{
    private readonly bool isInisialized = false;
    private readonly bool isInitializing = false;

    public bool IsInitializing => isInitializing;

    public void Initialize(Action<bool>? _isInisialized = null) { }
    public bool IsInitialized() => isInisialized;
    public void InitializeInterstitial(bool forceInit = false) { }
    public void InitializeReward(bool forceInit = false) { }
    public void InitializeAppOpen() { }
    public bool IsAppOpenLoaded() => false;
    public void LoadAppOpen() { }
    public void ShowAppOpen(Action<AdsResult>? callback) { }
    public bool IsInterstitialLoaded(bool doesCheckDelay = true) => false;
    public void LoadInterstitial() { }
    public void ShowInterstitial(Action<AdsResult>? callback, bool loadOnClose) { }
    public bool IsInterstitialLoadable() => false;
    public bool IsRewardLoaded(bool doesCheckDelay = true) => false;
    public void LoadReward() { }
    public void ShowReward(Action<AdsResult>? callback) { }
    public bool IsRewardLoadable() => false;
    public void InitializeBanner() { }
    public bool IsBannerLoaded() => false;
    public void ShowBanner(Action<AdsResult>? callback) { }
    public void HideBanner() { }
    public void InitializeRectBanner(int positionX = 0, int positionY = 0) { }
    public void InitializeRectBanner(AdPosition bannerPosition = AdPosition.Center) { }
    public bool IsRectBannerLoaded() => false;
    public void ShowRectBanner(Action<AdsResult>? callback) { }
    public void HideRectBanner() { }
}
