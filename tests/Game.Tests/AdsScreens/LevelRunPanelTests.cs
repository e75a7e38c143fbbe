/*
 * Checks which ads the helpers in AdPlacements attach to the panels of a level. Start registers a
 * scene that builds three closed panels, starts the controller with a BannerNetwork, and only then
 * loads the scene. Each test opens and closes panels with SetActive, as the game would, and reads
 * from the network which ads were requested. The bed inside the returned Run belongs to the test,
 * which has to dispose it.
 */
using System.Numerics;
using Content.Ads;
using Corvant.Ads;
using Engine;
using Engine.UI;
using Game.Tests.Ads;

namespace Game.Tests.AdsScreens;

/// <summary>The helpers the level run's panels call: nothing during the chase, ads at its end and in the pause.</summary>
public class LevelRunPanelTests
{
    private sealed record Run(AdsTestBed Bed, BannerNetwork Net, AdsController Ads, SceneObject Complete, SceneObject Failed, SceneObject Pause, Button Spin);

    private static Run Start()
    {
        var registry = new SceneRegistry();
        // Filled in by the scene builder, which runs when the scene is loaded, so these are still
        // null until LoadScene below has done its work.
        SceneObject? complete = null, failed = null, pause = null;
        Button? spin = null;
        registry.Register("Level", _ =>
        {
            AdPlacements.ForChase();
            var canvas = UiBuilder.Canvas("Level Canvas");
            complete = Popup(canvas.Transform, "Complete Panel");
            spin = AdPlacements.LevelCompletePanel(complete, complete.Transform);
            spin.RectTransform.Place(new Vector2(0.5f, 0), spin.RectTransform.SizeDelta, new Vector2(0, 60), new Vector2(0.5f, 0));
            failed = Popup(canvas.Transform, "Failed Panel");
            AdPlacements.LevelFailedPanel(failed);
            pause = Popup(canvas.Transform, "Pause Panel");
            AdPlacements.PausePanel(pause);
        });
        var bed = new AdsTestBed(registry);
        var net = new BannerNetwork { InterstitialLoaded = true };
        var ads = bed.StartWith(net);
        bed.Host.LoadScene("Level");
        bed.Step();
        return new Run(bed, net, ads, complete!, failed!, pause!, spin!);
    }

    private static SceneObject Popup(Transform canvas, string name)
    {
        // Created closed, so that opening the panel in a test is what sets its ads off.
        var rt = UiBuilder.Rect(canvas, name, active: false);
        rt.Stretch();
        return rt.SceneObject;
    }

    [Fact]
    public void The_chase_has_no_banner_and_the_level_complete_panel_brings_an_interstitial_and_the_banner()
    {
        var run = Start();
        using var bed = run.Bed;
        // Longer than the interstitial timer's period of 80 s and a banner cycle of about 32 s. An
        // interstitial is loaded all along, so the silence does not come from a lack of ads.
        bed.Advance(100);
        Assert.Equal(0, run.Net.Shows);
        Assert.Equal(0, run.Net.InterstitialShows);

        run.Complete.SetActive(true);
        bed.Advance(0.2);
        Assert.Equal(1, run.Net.InterstitialShows);
        run.Net.InterstitialCallback!(AdsResult.Finished);
        // With the 0.2 s before it, this passes the one second that a banner request waits before
        // it is applied.
        bed.Advance(1);
        Assert.True(run.Net.BannerShowing);
        // The panel makes room for the banner.
        Assert.Equal(-run.Ads.BannerSize, run.Complete.GetComponent<RectTransform>()!.SizeDelta.Y, 2);
        Assert.Equal("Bonus Spin", run.Spin.Name);

        // Next or restart: the panel closes and the banner goes with it.
        run.Complete.SetActive(false);
        bed.Step();
        // One frame after closing, so the banner does not linger until its refresh.
        Assert.False(run.Net.BannerShowing);
    }

    [Fact]
    public void The_pause_panel_shows_only_the_rectangle_banner_and_closing_it_brings_no_top_banner()
    {
        var run = Start();
        using var bed = run.Bed;
        run.Pause.SetActive(true);
        // The first opening creates the rectangle banner and lets it load. It is shown by the
        // second opening, once there is content.
        Assert.True(bed.Host.RunUntil(() => ReactBanner.Banner?.IsBannerLoaded() == true, 3));
        run.Pause.SetActive(false);
        run.Pause.SetActive(true);
        bed.Advance(0.2);
        Assert.True(ReactBanner.IsReactBannerVisible);
        Assert.Equal(0, run.Net.InterstitialShows);

        run.Pause.SetActive(false);
        Assert.False(ReactBanner.IsReactBannerVisible);
        bed.Advance(5);
        // -1 means that no top banner request is pending, so none can come up later either.
        Assert.Equal(-1, run.Ads.showBannerRequestTime);
        Assert.Equal(0, run.Net.Shows);
    }

    [Fact]
    public void The_failed_panel_opens_with_an_interstitial_and_keeps_the_top_banner_away()
    {
        var run = Start();
        using var bed = run.Bed;
        run.Failed.SetActive(true);
        bed.Advance(0.2);
        Assert.Equal(1, run.Net.InterstitialShows);
        Assert.NotNull(run.Failed.GetComponentInChildren<ReactBanner>());
        // Several times the one-second wait of a banner request, so a request made by this panel
        // would have been applied by now.
        bed.Advance(5);
        Assert.Equal(0, run.Net.Shows);
    }
}
