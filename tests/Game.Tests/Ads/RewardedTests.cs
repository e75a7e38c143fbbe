/*
 * Drives rewarded ads through AdsController on a simulated ad platform, where time passes only
 * when the test advances it. A typical test starts the controller, requests an ad, waits for it to
 * be on screen, ends it and reads the outcome from a ResultLog. Reloading is judged by comparing
 * load counts of the rewarded unit before and after an event. StartAds leaves one reward ready, so
 * a test that needs a second one must load it or wait for the fail check.
 */
using Corvant.Ads;
using Corvant.RemoteData;
using Platform.Ads;
using static Corvant.Ads.AdsController;

namespace Game.Tests.Ads;

public class RewardedTests
{
    [Fact]
    public void A_reward_watched_to_the_end_finishes_and_is_not_reloaded_until_the_fail_check()
    {
        using var bed = new AdsTestBed();
        // Set before StartAds, so the ad loaded there carries this reward. The log line checked
        // after the ad ends joins the two values as "coins,25".
        bed.Sandbox.Unit(IdsAndConstants.adMobRewardedIdHf).RewardType = "coins";
        bed.Sandbox.Unit(IdsAndConstants.adMobRewardedIdHf).RewardAmount = 25;
        var ads = bed.StartAds();
        var log = new ResultLog();
        ads.ShowRewardAd(log.Callback);
        Assert.Equal(1, ads.rewardPeriority);
        bed.WaitForShown(AdFormat.Rewarded);
        bed.FinishShown();
        Assert.Equal(AdsResult.Finished, log.Single());
        Assert.Contains("aaa coins,25", bed.Log.Texts);

        int loads = bed.LoadCount(IdsAndConstants.adMobRewardedIdHf);
        Assert.False(ads.IsRewardReady(false));
        // Despite its name this is used as the time of the next check: 0.1 s before it the load
        // count is unchanged, and 0.1 s after it one load has been added.
        float nextCheck = ads.lastFailCheckTime;
        bed.Advance(nextCheck - bed.Now - 0.1);
        Assert.Equal(loads, bed.LoadCount(IdsAndConstants.adMobRewardedIdHf));
        bed.Advance(0.2);
        Assert.Equal(loads + 1, bed.LoadCount(IdsAndConstants.adMobRewardedIdHf));
        Assert.True(bed.Host.RunUntil(() => ads.IsRewardReady(), 2));
    }

    [Fact]
    public void A_reward_closed_early_reports_Skipped_and_grants_nothing()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        var log = new ResultLog();
        ads.ShowRewardAd(log.Callback);
        bed.WaitForShown(AdFormat.Rewarded);
        bed.Advance(5);
        bed.CloseShownEarly();
        Assert.Equal(AdsResult.Skipped, log.Single());
        // The displaying flag is read only after 3.5 s, because the test expects it to be down by
        // then and not at the moment of closing.
        bed.Advance(3.5);
        Assert.False(ads.adWasDisplaying);
    }

    /// <summary>
    /// At 1.0 s the request is refused only when checkDelay is true, and at 2.2 s it passes even
    /// with the check, so the limit lies between the two.
    /// </summary>
    [Theory]
    [InlineData(1.0, true, false)]
    [InlineData(1.0, false, true)]
    [InlineData(2.2, true, true)]
    public void A_second_reward_within_RewardAdsTime_of_the_first_start_is_refused(double after, bool checkDelay, bool shows)
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        ads.ShowRewardAd(null);
        bed.WaitForShown(AdFormat.Rewarded);
        float start = bed.Now;
        bed.FinishShown();
        // A second ad is loaded by hand and awaited, so a refusal below can only come from the
        // delay and not from a missing ad.
        ads.LoadRewarded();
        Assert.True(bed.Host.RunUntil(() => ads.IsRewardReady(false), 2));
        // The wait counts from the start of the first ad, so time already spent is taken off: with
        // 0.4 s gone, a target of 1.0 advances 0.6. Max keeps the step from going negative.
        bed.Advance(Math.Max(0, after - (bed.Now - start)));

        var log = new ResultLog();
        ads.ShowRewardAd(log.Callback, checkDelay);
        bed.Step(12);
        // The log stays empty in the rows that do show the ad as well, because that ad is still
        // open when the log is read.
        Assert.Equal(shows, AdsTestHooks.ShownAd?.Format == AdFormat.Rewarded);
        // A refused request returns without any callback.
        Assert.Empty(log.Results);
    }

    [Fact]
    public void Under_Critical_memory_a_reward_fails_and_the_bracket_closes_again()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        bed.SetRemote(RemoteConfigParameterName.HideBannersOnFullScreenAd, -1L);
        var heard = new List<bool>();
        ads.AddTempAdListener(show => heard.Add(show));
        bed.Memory.Figures = AdsTestBed.CriticalMemory;
        ads.LoadRewarded();

        var log = new ResultLog();
        ads.ShowRewardAd(log.Callback);
        Assert.Equal(AdsResult.Failed, log.Single());
        // The flag is still up right after the failure. The bracket closes later, which is why the
        // listener's values are read only after another 2.5 s.
        Assert.True(ads.doesNotOtherAd);
        bed.Advance(2.5);
        Assert.Equal(new[] { true, false, true }, heard);
        Assert.Null(AdsTestHooks.ShownAd);
    }

    [Theory]
    [InlineData(MemoryKind.Ok, 1)]
    [InlineData(MemoryKind.Approaching, 1)]
    [InlineData(MemoryKind.Critical, 0)]
    public void The_fail_check_reloads_a_reward_unless_memory_is_Critical(MemoryKind memory, int loads)
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        ads.ShowRewardAd(null);
        bed.WaitForShown(AdFormat.Rewarded);
        bed.FinishShown();
        // Memory changes only after the first ad has been shown, so a Critical figure affects the
        // reload and not the show.
        bed.Memory.Figures = memory.Figures();
        int before = bed.LoadCount(IdsAndConstants.adMobRewardedIdHf);
        // One full check interval plus half a second, enough for one check to fall due.
        bed.Advance(ads.adsFailCheckDelay + 0.5);
        Assert.Equal(before + loads, bed.LoadCount(IdsAndConstants.adMobRewardedIdHf));
    }

    [Fact]
    public void Loading_a_reward_is_logged_and_skipped_when_one_is_ready()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        int before = bed.LoadCount(IdsAndConstants.adMobRewardedIdHf);
        ads.LoadRewarded(AdNetworkType.ShowAllAvailableNetworks);
        Assert.Equal(before, bed.LoadCount(IdsAndConstants.adMobRewardedIdHf));

        ads.ShowRewardAd(null);
        bed.WaitForShown(AdFormat.Rewarded);
        bed.FinishShown();
        // Only the difference is tested, since starting the controller may already have logged the
        // same text.
        int logged = bed.Log.Texts.Count(t => t == "aaa Loading admob reward");
        ads.LoadRewarded(AdNetworkType.ShowAllAvailableNetworks);
        Assert.Equal(before + 1, bed.LoadCount(IdsAndConstants.adMobRewardedIdHf));
        Assert.Equal(logged + 1, bed.Log.Texts.Count(t => t == "aaa Loading admob reward"));
        Assert.Equal(AdNetworkType.Admob, ads.lastLoadedReardNetwork);

        // A choice without AdMob's bits loads nothing.
        ads.LoadRewarded((AdNetworkType)4);
        Assert.Equal(before + 1, bed.LoadCount(IdsAndConstants.adMobRewardedIdHf));
    }

    [Fact]
    public void A_reward_that_cannot_present_reports_Failed()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        // The interstitial occupies the screen first, so the reward has nowhere to present; it
        // must report Failed and leave the interstitial in place.
        ads.ShowInterstitial();
        bed.WaitForShown(AdFormat.Interstitial);
        var log = new ResultLog();
        ads.ShowRewardAd(log.Callback);
        bed.Step(12);
        Assert.Equal(AdsResult.Failed, log.Single());
        Assert.Equal(AdFormat.Interstitial, AdsTestHooks.ShownAd!.Format);
    }
}
