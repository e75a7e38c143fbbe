/*
 * Pins down how the networks behave when they serve no ads. The placeholder stays silent on every
 * call made here, AppLovin answers each show with Failed, and AdMob sets up event delivery even
 * when its own initialisation is held back. The first two need no host, because their answers come
 * within the call.
 */
using Corvant.Ads.AdNetworks;
using Platform.Ads;

namespace Game.Tests.Ads;

public class OtherNetworksTests
{
    [Fact]
    public void The_placeholder_is_never_ready_and_never_calls_back()
    {
        var placeholder = new AdmobAdsNetworkEmpty();
        var log = new ResultLog();
        bool initHeard = false;
        placeholder.Initialize(_ => initHeard = true);
        // All shows share one log, so a single callback from any of them would break the check for
        // an empty list.
        placeholder.ShowInterstitial(log.Callback, true);
        placeholder.ShowReward(log.Callback);
        placeholder.ShowAppOpen(log.Callback);
        placeholder.ShowBanner(log.Callback);
        placeholder.ShowRectBanner(log.Callback);
        Assert.Empty(log.Results);
        Assert.False(initHeard);
        Assert.False(placeholder.IsInitialized() || placeholder.IsInterstitialLoaded() || placeholder.IsRewardLoaded()
            || placeholder.IsAppOpenLoaded() || placeholder.IsBannerLoaded() || placeholder.IsInterstitialLoadable());
    }

    [Fact]
    public void AppLovin_keeps_its_ids_is_never_ready_and_answers_every_show_with_Failed()
    {
        var lovin = new AppLovinAdsNetwork("inter", "reward", "banner", "");
        Assert.Equal(("inter", "reward", "banner"), (lovin.interstitialId, lovin.rewardId, lovin.bannerId));
        Assert.False(lovin.IsInterstitialLoaded() || lovin.IsRewardLoaded() || lovin.IsInterstitialLoadable()
            || lovin.IsRewardLoadable() || lovin.IsBannerLoaded() || lovin.IsBannerShowing());
        var log = new ResultLog();
        // Unlike the placeholder, this network must answer, so that a caller waiting for a result
        // can go on. Three shows give exactly three results.
        lovin.ShowInterstitial(log.Callback, true);
        lovin.ShowReward(log.Callback);
        lovin.ShowBanner(log.Callback);
        Assert.Equal(new[] { AdsResult.Failed, AdsResult.Failed, AdsResult.Failed }, log.Results);
    }

    [Fact]
    public void AdMob_events_reach_the_main_thread_even_when_initialisation_waits_for_memory()
    {
        using var bed = new AdsTestBed();
        // Set to false first, so that a true value at the end can only come from the constructor.
        MobileAds.RaiseAdEventsOnMainThread = false;
        bed.Memory.Figures = AdsTestBed.CriticalMemory;
        // Changing the figures alone is not enough: this call takes a new reading, so the
        // constructor finds the Critical state.
        Corvant.Quality.MemoryAdvisor.Instance.GetMemoryState(true);
        var network = new AdmobAdsNetwork(IdsAndConstants.adMobInterstitialId, "", "");
        // Not initialising shows that memory held the network back, while the event setting below
        // was still applied.
        Assert.False(network.isInitializing);
        Assert.True(MobileAds.RaiseAdEventsOnMainThread);
    }
}
