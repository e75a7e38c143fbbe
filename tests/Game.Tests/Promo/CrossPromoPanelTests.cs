/*
 * Checks what a filled panel does next: open the store link, hide under an ad, close and reopen
 * with its screen, and empty itself when the promotion is switched off. Each test first pumps
 * until the panel is visible, because its content arrives only after some frames, then acts on the
 * panel directly and reads its fields back. The opt-out test launches twice on one bed, because
 * the choice is kept in Preferences and has to hold for the next game.
 */
using Content.Promo;
using Engine;
using Engine.UI;
using Lumeno.SelfCrossPromo;
using static Game.Tests.Promo.PromoBed;

namespace Game.Tests.Promo;

/// <summary>The panel on a screen: its store button, full-screen ads over it, and switching the promotion off.</summary>
public class CrossPromoPanelTests
{
    [Fact]
    public void The_button_opens_the_store_page_of_the_shown_app_with_its_extra_text_appended_directly()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromo(1, App("com.lumeno.cointower", "Coin Tower", bed.Icon("coin"), utm: "&referrer=utm_source%3Dpolicechase"));
        using var game = bed.Launch();
        var panel = game.AddPanel();
        Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf));

        panel.playButton!.OnClick.Invoke();
        // The extra text is joined as it stands: its leading "&" has to come from the descriptor,
        // and "%3D" is not encoded a second time.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.lumeno.cointower&referrer=utm_source%3Dpolicechase" }, game.Links.Opened);
        // A second listener would open the store page twice for one press.
        Assert.Equal(1, panel.playButton.OnClick.ListenerCount);
    }

    [Fact]
    public void A_full_screen_ad_hides_the_panel_and_it_comes_back_one_second_after_the_ad()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 1, count: 1);
        using var game = bed.Launch();
        var panel = game.AddPanel();
        Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf));

        // False announces the start of the ad and true its end.
        panel.tempShowHideAd(false);
        Assert.False(panel.mainPanel!.ActiveSelf);
        panel.ShowPromotion();
        game.Host.Step(3, 0f);
        Assert.False(panel.mainPanel.ActiveSelf); // not while the ad is up

        panel.tempShowHideAd(true);
        // 0.9 s is still inside the one-second wait; the next 0.3 s brings the total to 1.2 s and
        // past it.
        game.Host.AdvanceRealTime(0.9);
        Assert.False(panel.mainPanel.ActiveSelf);
        game.Host.AdvanceRealTime(0.3);
        Assert.True(game.Pump(() => panel.mainPanel.ActiveSelf));
    }

    [Fact]
    public void A_screen_hidden_and_shown_again_stops_listening_and_then_shows_a_pick_again()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 1, count: 2);
        using var game = bed.Launch();
        var panel = game.AddPanel();
        Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf));

        panel.SceneObject.SetActive(false);
        Assert.True(panel.isClosed);
        panel.SceneObject.SetActive(true);
        Assert.False(panel.isClosed);
        Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf));
    }

    [Fact]
    public void Switching_the_promotion_off_clears_every_panel_is_kept_and_on_the_next_launch_no_panel_shows()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 1, count: 2);
        using (var game = bed.Launch())
        {
            var canvas = UiBuilder.Canvas("Settings");
            // Two panels share the canvas so that one press is seen to reach both, not just the
            // first.
            var panels = new[] { CrossPromoPanelBuilder.AddTo(canvas), CrossPromoPanelBuilder.AddTo(canvas.Transform, new System.Numerics.Vector2(0, 1)) };
            var control = CrossPromoOptOutBuilder.AddTo(canvas.Transform);
            Assert.True(game.Pump(() => panels.All(p => p.mainPanel!.ActiveSelf)));
            Assert.Equal(CrossPromoOptOut.OnLabel, control.label!.Value);

            control.button!.OnClick.Invoke();

            // The fallback of 1 means a missing key would fail here, so reading 0 proves that the
            // choice was written.
            Assert.Equal(0, Preferences.GetInt(CrossPromoController.ShowCrossKey, 1));
            Assert.False(game.Controller!.showAds);
            foreach (var p in panels)
            {
                Assert.False(p.mainPanel!.ActiveSelf);
                Assert.Equal("", p.title!.Value);
                Assert.Null(p.image!.Sprite);
                // With no listener left, the emptied button cannot open the app that was shown
                // last.
                Assert.Equal(0, p.playButton!.OnClick.ListenerCount);
            }
            Assert.Equal(CrossPromoOptOut.OffLabel, control.label.Value);
            Assert.False(control.button.Interactable);
            // An explicit request to show must be refused too, not only the automatic one.
            panels[0].ShowPromotion();
            game.Settle();
            Assert.False(panels[0].mainPanel!.ActiveSelf);
        }

        bed.ServeCrossPromoApps(version: 2, count: 2);
        bed.Emulator.ClearServed();
        using var next = bed.Launch();
        var panel = next.AddPanel();
        // No panel will appear to wait for, so the request itself is the signal; settling
        // afterwards leaves time for the answer to be handled.
        Assert.True(next.Pump(() => bed.Emulator.CountOf(CrossPromoPath) == 1));
        next.Settle();
        Assert.False(panel.mainPanel!.ActiveSelf);
        Assert.False(next.Controller!.showAds);
        Assert.DoesNotContain(bed.Emulator.Served, r => r.Path.StartsWith("/icons/", StringComparison.Ordinal));
        // The newer descriptor is still taken in (the promotion is off, not the cache).
        Assert.Equal(2, next.Controller._currentDesc!.Version);
    }
}
