/*
 * Tests what happens when the player returns to the app: AdmobOpenAppAd offers a ready app-open ad
 * or else an extra interstitial, with a minimum delay between offers. Each test adds the handler
 * as a component and runs a frame before using it. The return is simulated by pausing the runtime,
 * stepping once and resuming.
 */
using Corvant.Ads.AdNetworks;
using Engine;
using Platform.Ads;

namespace Game.Tests.Ads;

public class ResumeTests
{
    private static AdmobOpenAppAd AddResumeHandler() => new SceneObject(nameof(AdmobOpenAppAd)).AddComponent<AdmobOpenAppAd>();

    /// <summary>The app goes to the background for a frame and comes back; returns the time of the return.</summary>
    private static float LeaveAndReturn(AdsTestBed bed)
    {
        bed.Host.Runtime.SetPaused(true);
        bed.Step();
        bed.Host.Runtime.SetPaused(false);
        return bed.Now;
    }

    [Fact]
    public void A_return_shows_an_extra_interstitial_at_most_once_in_32_seconds()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        var handler = AddResumeHandler();
        bed.Step();

        float first = LeaveAndReturn(bed);
        // Despite its name, the field holds the time until which further returns are ignored,
        // which is the return time plus Delay. It is set during the return itself, as no frame has
        // run since.
        Assert.Equal(first + AdmobOpenAppAd.Delay, handler.lastShowTime, 2);
        bed.WaitForShown(AdFormat.Interstitial);
        bed.FinishShown();
        // Four seconds let the display flag of the first ad fall, so the second return is refused
        // because of the delay and not because an ad has just ended.
        bed.Advance(4);

        LeaveAndReturn(bed);
        bed.Step(12);
        Assert.Null(AdsTestHooks.ShownAd);

        // Moves to 0.1 seconds past the end of the delay. The target is counted from the first
        // return, so the time already spent is subtracted.
        bed.Advance(first + AdmobOpenAppAd.Delay + 0.1 - bed.Now);
        LeaveAndReturn(bed);
        bed.WaitForShown(AdFormat.Interstitial);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("own ad just ended")]
    [InlineData("going away")]
    public void Nothing_is_shown_on_a_return_that_must_be_left_alone(string situation)
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        AddResumeHandler();
        bed.Step();
        switch (situation)
        {
            case "memory":
                // Approaching is enough to block an ad on return, although a normal interstitial
                // request is still served in that state.
                bed.Memory.Figures = AdsTestBed.ApproachingMemory;
                Corvant.Quality.MemoryAdvisor.Instance.GetMemoryState(true);
                LeaveAndReturn(bed);
                break;
            case "own ad just ended":
                ads.ShowRewardAd(null);
                bed.WaitForShown(AdFormat.Rewarded);
                bed.FinishShown();
                // The ad is closed but still counts as displaying for a few seconds, which is what
                // blocks the offer on return.
                Assert.True(ads.WasDisplayingAd());
                LeaveAndReturn(bed);
                break;
            default:
                // The app only goes away and does not come back, so pausing alone must not start
                // an ad.
                bed.Host.Runtime.SetPaused(true);
                break;
        }
        bed.Step(12);
        Assert.Null(AdsTestHooks.ShownAd);
    }

    [Fact]
    public void A_ready_app_open_ad_is_preferred_on_return()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        // Both formats are ready, so the outcome depends on preference alone.
        var fake = new ScriptedNetwork { AppOpenLoaded = true, InterstitialLoaded = true };
        ads.objAdmob = fake;
        AddResumeHandler();
        bed.Step();
        LeaveAndReturn(bed);
        bed.Step(8);
        // Load calls are filtered out. The exact list also proves that no interstitial follows the
        // app-open ad.
        Assert.Equal(new[] { "ShowAppOpen" }, fake.Calls.Where(c => c.StartsWith("Show")));
    }

    [Fact]
    public void A_second_resume_handler_removes_its_object()
    {
        using var bed = new AdsTestBed();
        var first = AddResumeHandler();
        var second = AddResumeHandler();
        // The duplicate is gone after one frame. The first handler survives, so a scene that adds
        // another one does not lead to two offers per return.
        bed.Step();
        Assert.True(first.IsAlive());
        Assert.False(second.SceneObject.IsAlive());
    }
}
