/*
 * Gives a test full control over what the controller sees of an ad network. Nothing changes by
 * itself: the test sets the loaded flags, and ends an app-open ad or interstitial by invoking the
 * stored callback.
 */
using Corvant.Ads.AdNetworks;
using Platform.Ads;

namespace Game.Tests.Ads;

/// <summary>An AdMob stand-in for controller rules the house ads cannot reach: it records calls and keeps the callbacks.</summary>
internal sealed class ScriptedNetwork : IAdsNetwork
{
    /// <summary>
    /// Showing an ad does not clear its flag; a test that needs the ad used up must reset it.
    /// </summary>
    public bool AppOpenLoaded, InterstitialLoaded, RewardLoaded = false;
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Null until the matching show call, and replaced by each later one, so only the latest
    /// request can be answered.
    /// </summary>
    public Action<AdsResult>? AppOpenCallback, InterstitialCallback;

    public void Initialize(Action<bool>? _isInisialized = null) { }
    public bool IsInitialized() => true;
    public void InitializeInterstitial(bool forceInit = false) { }
    public void InitializeReward(bool forceInit = false) { }
    public void InitializeAppOpen() { }
    public bool IsAppOpenLoaded() => AppOpenLoaded;
    public void LoadAppOpen() => Calls.Add("LoadAppOpen");
    public void ShowAppOpen(Action<AdsResult>? callback) { Calls.Add("ShowAppOpen"); AppOpenCallback = callback; }
    /// <summary>
    /// The delay argument is ignored, so any refusal on timing comes from the controller.
    /// </summary>
    public bool IsInterstitialLoaded(bool doesCheckDelay = true) => InterstitialLoaded;
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void ShowInterstitial(Action<AdsResult>? callback, bool loadOnClose) { Calls.Add("ShowInterstitial"); InterstitialCallback = callback; }
    public bool IsInterstitialLoadable() => true;
    public bool IsRewardLoaded(bool doesCheckDelay = true) => RewardLoaded;
    public void LoadReward() => Calls.Add("LoadReward");
    /// <summary>
    /// Only the call is recorded; the callback is not kept, so a reward never reports a result
    /// here.
    /// </summary>
    public void ShowReward(Action<AdsResult>? callback) => Calls.Add("ShowReward");
    public bool IsRewardLoadable() => true;
    public void InitializeBanner() { }
    public bool IsBannerLoaded() => false;
    public void ShowBanner(Action<AdsResult>? callback) { }
    /// <summary>
    /// Recorded, unlike the other banner members, so a test can see the controller put the banner
    /// away.
    /// </summary>
    public void HideBanner() => Calls.Add("HideBanner");
    public void InitializeRectBanner(int positionX = 0, int positionY = 0) { }
    public void InitializeRectBanner(AdPosition bannerPosition = AdPosition.Center) { }
    public bool IsRectBannerLoaded() => false;
    public void ShowRectBanner(Action<AdsResult>? callback) { }
    public void HideRectBanner() { }
}
