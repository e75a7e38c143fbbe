/*
 * Tests how the ads controller starts up, when it creates its networks and how it paces ads. It
 * begins with a placeholder network, which is replaced when remote configuration completes or a 45
 * second wait ends, unless ads were removed at start. Stored preferences and remote values must be
 * set before the controller starts, since it reads them from there on. Tests then use
 * Loader.Complete or the bed's clock to trigger the switch, and check the fields, callbacks and
 * shown ad.
 */
using Corvant.Ads;
using Corvant.Ads.AdNetworks;
using Corvant.RemoteData;
using Engine;
using Platform.Ads;

namespace Game.Tests.Ads;

public class AdsControllerStartupTests
{
    [Fact]
    public void Start_times_allow_the_first_interstitial_and_reward_at_once()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartController();
        // A last time of -110 s lies further back than even the 45 s interval, so pacing does not
        // hold up the first ad.
        Assert.Equal(-110f, ads.interstitialLastTime);
        Assert.Equal(-110f, ads.rewardLastTime);
        Assert.Equal(30, Application.TargetFrameRate);

        bed.Loader.Complete();
        Assert.True(bed.Host.RunUntil(() => ads.IsInterstitialReady(), 5));
        Assert.True(ads.IsRewardReady());
        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback);
        bed.WaitForShown(AdFormat.Interstitial);
    }

    [Fact]
    public void Until_remote_configuration_arrives_only_the_placeholder_answers()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartController();
        bed.Advance(10);
        Assert.IsType<AdmobAdsNetworkEmpty>(ads.objAdmob);
        Assert.Null(ads.objAppLovin);
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsRewardReady());
        var interstitial = new ResultLog();
        var reward = new ResultLog();
        ads.ShowInterstitial(interstitial.Callback);
        ads.ShowRewardAd(reward.Callback);
        // No frame is stepped between the calls and these checks, so the placeholder has to answer
        // immediately.
        Assert.Equal(AdsResult.Failed, interstitial.Single());
        Assert.Equal(AdsResult.Failed, reward.Single());
        Assert.Null(AdsTestHooks.ShownAd);
    }

    /// <summary>
    /// The second row has no remote configuration, so only the 45 second limit can trigger
    /// creation.
    /// </summary>
    [Theory]
    [InlineData(3.0, 3.0)]
    [InlineData(null, 45.0)]
    public void Networks_are_created_when_remote_configuration_arrives_or_after_45_seconds(double? remoteAt, double createdBy)
    {
        using var bed = new AdsTestBed();
        float start = bed.Now;
        var ads = bed.StartController();
        if (remoteAt is double at)
        {
            bed.Advance(at - 0.1);
            Assert.IsType<AdmobAdsNetworkEmpty>(ads.objAdmob);
            bed.Loader.Complete();
        }
        else
        {
            // Stops at 44.5 s with the placeholder still in place; the next second must bring the
            // real network.
            bed.Advance(createdBy - 0.5);
            Assert.IsType<AdmobAdsNetworkEmpty>(ads.objAdmob);
        }
        Assert.True(bed.Host.RunUntil(() => ads.objAdmob is AdmobAdsNetwork, 1));
        // The elapsed time is checked from both sides: 2.5 to 3.2 s for the remote case, 44.5 to
        // 45.2 s for the timeout.
        Assert.InRange(bed.Now - start, createdBy - 0.5, createdBy + 0.2);
        Assert.NotNull(ads.objAppLovin);
        Assert.True(bed.Host.RunUntil(() => ads.IsInterstitialReady(), 5));

        // Later arrivals change nothing: the step runs once.
        var admob = ads.objAdmob;
        bed.Loader.Complete();
        // Waiting 50 s passes the 45 s limit as well, so neither a second arrival nor the timeout
        // may replace the network.
        bed.Advance(50);
        Assert.Same(admob, ads.objAdmob);
    }

    [Fact]
    public void With_RemoveAds_at_start_up_no_network_is_ever_created_and_rewards_fail_for_the_run()
    {
        using var bed = new AdsTestBed();
        // The preference is set before the controller starts, since this is when it decides
        // whether networks will be created.
        Preferences.SetInt("RemoveAds", 1);
        var ads = bed.StartController();
        Assert.False(ads.AdsEnabled);
        bed.Loader.Complete();
        bed.Step(3);
        Assert.IsType<AdmobAdsNetworkEmpty>(ads.objAdmob);
        Assert.Null(ads.objAppLovin);

        ads.MakeAdsNoFree();
        Assert.True(ads.AdsEnabled);
        Assert.Equal(0, Preferences.GetInt("RemoveAds"));
        // Turning ads back on restores the switch but not the skipped creation, even after more
        // than 45 s. Rewards keep failing until a new start.
        bed.Advance(60);
        var reward = new ResultLog();
        ads.ShowRewardAd(reward.Callback);
        Assert.Equal(AdsResult.Failed, reward.Single());
        Assert.IsType<AdmobAdsNetworkEmpty>(ads.objAdmob);
        Assert.Equal(0, bed.LoadCount(IdsAndConstants.adMobRewardedIdHf));
    }

    [Fact]
    public void Making_ads_free_stores_the_switch_and_blocks_interstitials()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        ads.MakeAdsFree();
        Assert.False(ads.AdsEnabled);
        Assert.Equal(1, Preferences.GetInt("RemoveAds"));
        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback);
        Assert.Equal(AdsResult.Failed, log.Single());
        Assert.False(ads.IsInterstitialReady());
        // A few more frames would reveal an interstitial that was refused but still shown late.
        bed.Step(10);
        Assert.Null(AdsTestHooks.ShownAd);
    }

    /// <summary>
    /// The boundary lies between 7 and 8: seven stored impressions still give 2 s, eight give 45 s.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(7, 2f)]
    [InlineData(8, 45f)]
    [InlineData(100, 45f)]
    public void Interval_is_45_seconds_once_lifetime_impressions_exceed_7(int storedImpressions, float interval)
    {
        using var bed = new AdsTestBed();
        Preferences.SetInt("totalAdImp", storedImpressions);
        var ads = bed.StartController();
        Assert.Equal(storedImpressions, ads.totalImpressions);
        Assert.Equal(interval, ads.InterstitialAdsTime);
    }

    [Fact]
    public void The_eighth_impression_lengthens_the_interval_only_at_the_next_evaluation()
    {
        using var bed = new AdsTestBed();
        Preferences.SetInt("totalAdImp", 7);
        var ads = bed.StartController();
        // Counts and stores the impression at once but leaves the interval alone; it is
        // recalculated when remote configuration completes.
        ads.SaveImpression();
        Assert.Equal(8, ads.totalImpressions);
        Assert.Equal(8, Preferences.GetInt("totalAdImp"));
        Assert.Equal(2f, ads.InterstitialAdsTime);

        bed.Loader.Complete();
        bed.Step();
        Assert.Equal(45f, ads.InterstitialAdsTime);
    }

    /// <summary>
    /// The setting must be exactly two numbers separated by a comma. These rows have one part,
    /// three parts, a part that is not a number, and nothing.
    /// </summary>
    [Theory]
    [InlineData("30")]
    [InlineData("2,45,60")]
    [InlineData("x,45")]
    [InlineData("")]
    public void A_malformed_interval_setting_keeps_the_interval_and_is_logged(string value)
    {
        using var bed = new AdsTestBed();
        bed.SetRemote(RemoteConfigParameterName.InterstitialAdTimes, value);
        var ads = bed.StartController();
        Assert.Equal(2f, ads.InterstitialAdsTime);
        Assert.Contains(bed.Log.Texts, t => t.StartsWith("aaa IntAdTimes"));
    }

    [Fact]
    public void Remote_values_set_the_pacing()
    {
        using var bed = new AdsTestBed();
        bed.Loader.Remote[RemoteConfigParameterName.InterstitialAdTimes] = "10,60";
        bed.Loader.Remote[RemoteConfigParameterName.RewardAdsTime] = 5.0;
        bed.Loader.Remote[RemoteConfigParameterName.AdsFailCheckTime] = 7.0;
        bed.Loader.Remote[RemoteConfigParameterName.ExtraBanners] = -1L;
        var ads = bed.StartController();
        // The remote values are already in the loader but not applied until it completes, so the
        // extra banner is still on here.
        Assert.True(ads.showExtraBanner);
        bed.Loader.Complete();
        bed.Step();
        // With no stored impressions the first number of "10,60" applies.
        Assert.Equal(10f, ads.InterstitialAdsTime);
        Assert.Equal(5f, ads.RewardAdsTime);
        Assert.Equal(7f, ads.adsFailCheckDelay);
        // A value of -1 turns the extra banner off.
        Assert.False(ads.showExtraBanner);
    }

    [Fact]
    public void A_second_controller_removes_itself()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartController();
        var other = new SceneObject("Another").AddComponent<AdsController>();
        bed.Step();
        // The duplicate is gone after one frame, and Instance still refers to the first
        // controller.
        Assert.False(other.IsAlive());
        Assert.Same(ads, AdsController.Instance);
    }
}
