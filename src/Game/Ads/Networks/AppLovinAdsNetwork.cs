namespace Corvant.Ads.AdNetworks;

/// <summary>
/// The AppLovin network slot. It serves nothing by itself in this product (AppLovin demand comes
/// through AdMob's mediation): it keeps its unit ids and is never ready, so the controller's
/// AppLovin branches never show an ad.
/// </summary>
public sealed class AppLovinAdsNetwork
{
    public const float DefaultInterstitialDelay = 1;
    public const float DefaultRewardDelay = 1;

    public string interstitialId;
    public string rewardId;
    public string bannerId;

    public AppLovinAdsNetwork(string interstitialId, string rewardId, string bannerId, string appLovinSDKKey, Action<bool>? initializeCallback = null)
    {
        this.interstitialId = interstitialId ?? "";
        this.rewardId = rewardId ?? "";
        this.bannerId = bannerId ?? "";
    }

    public bool IsInterstitialEnabled => true;
    public bool IsRewardEnabled => true;
    public bool IsBannerEnabled => true;
    public float InterstitialDelay => DefaultInterstitialDelay;
    public float RewardDelay => DefaultRewardDelay;

    public void inisializeAppLovin(string appLovinSDKKey, Action<bool>? initializeCallback) { }
    public void InitializeInterstitial() { }
    public void LoadInterstitial() { }
    public void InitializeReward() { }
    public void LoadReward() { }
    public void InitializeBanner() { }
    public void HideBanner() { }
    public void DestroyAll() { }

    public bool IsInterstitialLoaded(bool doesCheckDelay = true) => false;
    public bool IsRewardLoaded(bool doesCheckDelay = true) => false;
    public bool IsInterstitialLoadable() => false;
    public bool IsRewardLoadable() => false;
    public bool IsBannerLoaded() => false;
    public bool IsBannerShowing() => false;

    // Nothing is ever shown here, so every show answers Failed at once.
    public void ShowInterstitial(Action<AdsResult>? callback, bool loadOnClose) => callback?.Invoke(AdsResult.Failed);
    public void ShowReward(Action<AdsResult>? callback) => callback?.Invoke(AdsResult.Failed);
    public void ShowBanner(Action<AdsResult>? callback) => callback?.Invoke(AdsResult.Failed);
}
