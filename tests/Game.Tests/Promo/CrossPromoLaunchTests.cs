/*
 * Runs the game against an emulated server and checks what reaches the cache, the data folder and
 * the panel. Each test builds a PromoBed, serves a descriptor before it calls Launch, and pumps
 * until a condition or log line appears before it asserts. The version tests launch twice on one
 * bed: the first game is disposed before the second starts, and the data folder carries the cache
 * over. Clearing the emulator's record between the launches makes the request counts describe the
 * second run alone.
 */
using Engine;
using Lumeno.SelfCrossPromo;
using static Game.Tests.Promo.PromoBed;

namespace Game.Tests.Promo;

/// <summary>Launches of the game against the emulator: first launch, newer and equal versions, the game's own id.</summary>
public class CrossPromoLaunchTests
{
    /// <summary>
    /// Icons are stored under the app's id, not its place in the list, so a surplus app is
    /// recognised by a file name that no longer belongs to the descriptor.
    /// </summary>
    private static string IconFile(string id) => SelfCrossPromoUtils.ImagePrefix + id + ".png";

    [Fact]
    public void First_launch_without_a_cache_stores_the_descriptor_and_every_icon_and_a_panel_shows_one_app_but_never_the_game_itself()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromo(1,
            App("com.lumeno.nightdrift", "Night Drift", bed.Icon("nightdrift")),
            App(OwnId, "Police Chase", bed.Icon("self")),
            App("com.lumeno.cointower", "Coin Tower", bed.Icon("cointower"), utm: "&referrer=promo", badge: true));
        using var game = bed.Launch();
        var panel = game.AddPanel();

        game.PumpUntilLogged("SelfCrossPromo: First time file load");
        Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf));

        Assert.Equal(bed.Sent(CrossPromoPath), game.CachedDescriptor);
        // Equal compares in order, so the expected names stand alphabetically and not in the order
        // in which they were served.
        Assert.Equal(new[] { IconFile("com.lumeno.cointower"), IconFile("com.lumeno.nightdrift") }, bed.DataFiles(SelfCrossPromoUtils.ImagePrefix));
        // Zero requests show that the game's own entry is dropped before the icons are fetched,
        // not merely hidden from the panel.
        Assert.Equal(0, bed.Emulator.CountOf(IconPath("self")));
        Assert.DoesNotContain(game.Controller!._currentDesc!.Items, i => i.Id == OwnId);
        Assert.Contains(panel.title!.Value, new[] { "Night Drift", "Coin Tower" });
        Assert.NotNull(panel.image!.Sprite);
        Assert.Equal(8, panel.image.Sprite!.Texture.Width);
        // Either app may have been picked, so the expected badge is worked out from the title:
        // only Coin Tower was served with badge: true.
        Assert.Equal(panel.title.Value == "Coin Tower", panel.getOnGoogle!.ActiveSelf);
        Assert.True(game.Controller.IsPromotionLoaded);
        Assert.Equal(1, bed.Emulator.CountOf(CrossPromoPath));

        // Many shows: every app but the game's own comes up, and nothing else.
        var shown = new HashSet<string>();
        // With an even draw between two apps, 40 shows would miss one of them with a chance of 2
        // in 2^40, so both can be expected in the set.
        for (int i = 0; i < 40; i++)
        {
            panel.ShowPromotion();
            // Three frames with no time passing let the show finish before its title is read.
            game.Host.Step(3, 0f);
            shown.Add(panel.title.Value);
        }
        Assert.Equal(new[] { "Coin Tower", "Night Drift" }, shown.Order());
        Assert.Empty(bed.FilesOutsideTheDataFolder());
    }

    [Fact]
    public void A_newer_version_replaces_the_cache_fetches_every_icon_again_and_deletes_the_icons_of_the_surplus_positions()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 3, count: 5);
        using (var first = bed.Launch())
        {
            first.PumpUntilLogged("SelfCrossPromo: First time file load");
            Assert.True(first.Pump(() => first.Controller!.IsPromotionLoaded));
            first.Settle();
        }
        Assert.Equal(5, bed.DataFiles(SelfCrossPromoUtils.ImagePrefix).Length);

        bed.ServeCrossPromoApps(version: 4, count: 2);
        bed.Emulator.ClearServed();
        using var second = bed.Launch();
        var panel = second.AddPanel();
        // Waits for the icon of the last app as well as the version, because the new descriptor
        // can be in place while its icons are still on their way.
        Assert.True(second.Pump(() => second.Controller!._currentDesc?.Version == 4 && bed.Emulator.CountOf(IconPath("app1")) == 1));
        Assert.True(second.Pump(() => panel.mainPanel!.ActiveSelf));
        second.Settle();

        // Five files shrink to two: those of apps 0 and 1 stay, those of apps 2, 3 and 4 are gone.
        Assert.Equal(new[] { IconFile(AppId(0)), IconFile(AppId(1)) }, bed.DataFiles(SelfCrossPromoUtils.ImagePrefix));
        Assert.Equal(1, bed.Emulator.CountOf(IconPath("app0"))); // fetched again although the file was there
        Assert.Equal(bed.Sent(CrossPromoPath), second.CachedDescriptor);
        // The panel may have shown a cached app before the newer list came; the next show draws from the new one.
        for (int i = 0; i < 10; i++)
        {
            panel.ShowPromotion();
            second.Host.Step(3, 0f);
            Assert.Contains(panel.title!.Value, new[] { "App 0", "App 1" });
        }
        Assert.Equal(1, bed.Emulator.CountOf(CrossPromoPath));
    }

    [Fact]
    public void The_same_version_changes_nothing_and_the_descriptor_is_downloaded_once_per_run()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 3, count: 3);
        using (var first = bed.Launch())
        {
            Assert.True(first.Pump(() => first.Controller!.IsPromotionLoaded));
            first.Settle();
        }
        var cached = File.ReadAllText(Path.Combine(bed.DataPath, SelfCrossPromoUtils.SettingsFileName));

        // Same version, other contents: ignored.
        bed.ServeCrossPromo(3, App("com.lumeno.other", "Other", bed.Icon("other")));
        bed.Emulator.ClearServed();
        using var second = bed.Launch();
        var panel = second.AddPanel();
        // Without this wait the checks below could pass merely because the download had not been
        // answered yet.
        second.PumpUntilLogged("SelfCrossPromo: Downloaded version is not new.");
        Assert.True(second.Pump(() => panel.mainPanel!.ActiveSelf));
        for (int i = 0; i < 5; i++) { panel.ShowPromotion(); second.Settle(5); }

        Assert.Equal(cached, second.CachedDescriptor);
        Assert.Equal(3, second.Controller!._currentDesc!.Items.Count);
        Assert.DoesNotContain(bed.Emulator.Served, r => r.Path.StartsWith("/icons/", StringComparison.Ordinal));
        Assert.Equal(1, bed.Emulator.CountOf(CrossPromoPath));
        // The replaced list holds only "Other", so a title starting with "App " must come from the
        // cached one.
        Assert.StartsWith("App ", panel.title!.Value);
    }

    [Fact]
    public void An_empty_app_list_fills_no_panel_but_the_promotion_still_counts_as_loaded()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromo(1);
        using var game = bed.Launch();
        var panel = game.AddPanel();
        int heard = 0;
        CrossPromoController.AddOnPromotionLoaded(() => heard++);
        Assert.True(game.Pump(() => game.Controller!.IsPromotionLoaded && heard > 0));
        // Extra frames before a negative check give a panel that wrongly fills itself the time to
        // do so.
        game.Settle();
        Assert.False(panel.mainPanel!.ActiveSelf);
        Assert.Equal("", panel.title!.Value);
    }

    [Fact]
    public void Remote_data_listeners_hear_once_with_the_descriptors_free_form_value()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 7, count: 1);
        var heard = new List<bool>();
        // The listener is registered inside the launch callback, before the first pump, so that a
        // single early call is not missed.
        using var game = bed.Launch(c => CrossPromoController.AddOnRemoteDataLoaded(heard.Add));
        Assert.True(game.Pump(() => game.Controller!.IsPromotionLoaded));
        game.Settle();
        // Comparing the whole list pins both the number of calls and the value: one call, with
        // false.
        Assert.Equal(new[] { false }, heard);
        Assert.True(game.Controller!.IsRemoteDataLoaded);
        Assert.Equal(7, (int)game.Controller.GetRemoteData()["v"]!);
    }
}
