/*
 * Takes the place of the AdMob network so that tests decide what is loaded and when an ad ends.
 * Banner and interstitial calls are counted and their callbacks kept for the test to invoke, while
 * app-open and rewarded ads are reported as not loaded and fail at once when shown. StartWith
 * brings a controller to the point where this network can be swapped in, and returns it.
 */
using Corvant.Ads.AdNetworks;
using Game.Tests.Ads;
using Platform.Ads;

namespace Game.Tests.AdsScreens;

/// <summary>An AdMob stand-in whose main banner is loaded when the test says so; it records what the banner cycle asks of it.</summary>
internal sealed class BannerNetwork : IAdsNetwork
{
    public bool BannerLoaded = true;
    public bool BannerShowing;
    /// <summary>
    /// Counts calls, not visible banners: Shows rises even when BannerLoaded is false.
    /// </summary>
    public int Shows, Hides;
    public bool InterstitialLoaded;
    public int InterstitialShows, InterstitialLoads;
    /// <summary>
    /// Kept instead of invoked, so an ad stays open until the test reports its result. Both are
    /// null until the first show.
    /// </summary>
    public Action<AdsResult>? BannerCallback, InterstitialCallback;

    public void Initialize(Action<bool>? _isInisialized = null) { }
    public bool IsInitialized() => true;
    public void InitializeInterstitial(bool forceInit = false) { }
    public void InitializeReward(bool forceInit = false) { }
    public void InitializeAppOpen() { }
    public bool IsAppOpenLoaded() => false;
    public void LoadAppOpen() { }
    public void ShowAppOpen(Action<AdsResult>? callback) => callback?.Invoke(AdsResult.Failed);
    public bool IsInterstitialLoaded(bool doesCheckDelay = true) => InterstitialLoaded;
    /// <summary>
    /// Only counts the request. The test must set InterstitialLoaded itself for the load to
    /// succeed.
    /// </summary>
    public void LoadInterstitial() => InterstitialLoads++;
    public void ShowInterstitial(Action<AdsResult>? callback, bool loadOnClose)
    {
        InterstitialShows++;
        // Showing uses the interstitial up, so a test that expects another one has to set the flag
        // again.
        InterstitialLoaded = false;
        InterstitialCallback = callback;
    }
    public bool IsInterstitialLoadable() => true;
    public bool IsRewardLoaded(bool doesCheckDelay = true) => false;
    public void LoadReward() { }
    public void ShowReward(Action<AdsResult>? callback) => callback?.Invoke(AdsResult.Failed);
    public bool IsRewardLoadable() => false;
    public void InitializeBanner() { }
    public bool IsBannerLoaded() => BannerLoaded;
    public void ShowBanner(Action<AdsResult>? callback)
    {
        Shows++;
        BannerCallback = callback;
        if (BannerLoaded) BannerShowing = true;
    }
    public void HideBanner()
    {
        Hides++;
        BannerShowing = false;
    }
    public void InitializeRectBanner(int positionX = 0, int positionY = 0) { }
    public void InitializeRectBanner(AdPosition bannerPosition = AdPosition.Center) { }
    public bool IsRectBannerLoaded() => false;
    public void ShowRectBanner(Action<AdsResult>? callback) { }
    public void HideRectBanner() { }
}

internal static class BannerBeds
{
    /// <summary>A controller past its remote-configuration step whose AdMob is <paramref name="network"/>.</summary>
    public static Corvant.Ads.AdsController StartWith(this AdsTestBed bed, IAdsNetwork network)
    {
        var ads = bed.StartController();
        bed.Loader.Complete();
        // Past AdMob's readiness, which prepares every format on whatever network is in place.
        Assert.True(bed.Host.RunUntil(() => ads.objAdmob is AdmobAdsNetwork a && a.smartBannerAd != null, 3), "AdMob did not get ready");
        // The swap comes last because the wait above tests for an AdmobAdsNetwork, and a
        // replacement put in earlier would never satisfy it.
        ads.objAdmob = network;
        return ads;
    }
}
