/*
 * Checks what the cross promotion does when its descriptor, its icons, its cache file or memory
 * fail it. Each test sets up a PromoBed with an emulated server and a data folder, adds faults or
 * damaged files, and launches the game against it. It then pumps frames until a state or a log
 * line appears, and compares the panel, the cache files and the requests the emulator counted.
 * Faults and files usually have to be in place before Launch, because loading starts there; a
 * second launch on the same bed finds the files of the first.
 */
using Engine;
using Lumeno.SelfCrossPromo;
using ServiceEmulator;
using static Game.Tests.Promo.PromoBed;

namespace Game.Tests.Promo;

/// <summary>Without a usable download: the cache, the remote value CrossPromoJSON, the scene's built-in descriptor, nothing.</summary>
public class CrossPromoFallbackTests
{
    public enum Source { Cache, RemoteJson, DefaultJson, Nothing }

    /// <summary>
    /// Each row provides just one source, and each source names a different app, so the title on
    /// the panel tells which one was used.
    /// </summary>
    [Theory]
    [InlineData(Source.Cache)]
    [InlineData(Source.RemoteJson)]
    [InlineData(Source.DefaultJson)]
    [InlineData(Source.Nothing)]
    public void When_the_descriptor_cannot_be_downloaded_the_promotion_falls_back_in_order(Source source)
    {
        using var bed = new PromoBed();
        var cached = CrossPromoDescriptor(5, App("com.lumeno.cached", "Cached", bed.Icon("cached")));
        var remote = CrossPromoDescriptor(6, App("com.lumeno.remote", "Remote", bed.Icon("remote")));
        var builtIn = CrossPromoDescriptor(1, App("com.lumeno.builtin", "Built in", bed.Icon("builtin")));
        // The placeholder is swapped for the emulator's address here, or the icon links in the
        // descriptor would lead nowhere.
        bed.Template(crossPromoJson: source == Source.RemoteJson ? remote.Replace(SampleFiles.BasePlaceholder, bed.Emulator.BaseUrl) : "");
        bed.Faults.Set(CrossPromoPath, new FaultRule { Drop = true });
        if (source == Source.Cache)
        {
            // The cache must be on disk before the launch, and its folder may not exist yet.
            Directory.CreateDirectory(bed.DataPath);
            File.WriteAllText(Path.Combine(bed.DataPath, SelfCrossPromoUtils.SettingsFileName), cached.Replace(SampleFiles.BasePlaceholder, bed.Emulator.BaseUrl));
        }
        // Failing every path also keeps the remote configuration away, so neither an address nor a
        // remote descriptor is left to use.
        if (source == Source.Nothing) bed.Faults.Set(FaultTable.AnyPath, new FaultRule { FailStatus = 503 });

        var heard = new List<bool>();
        using var game = bed.Launch(c =>
        {
            if (source == Source.DefaultJson) c.defaultJSON = builtIn.Replace(SampleFiles.BasePlaceholder, bed.Emulator.BaseUrl);
            // The listener is added during launch, before loading can finish, so it cannot miss
            // the outcome.
            CrossPromoController.AddOnRemoteDataLoaded(heard.Add);
        });
        var panel = game.AddPanel();
        // Fully offline even the address never arrives (it comes with the remote configuration).
        if (source == Source.Nothing) Assert.True(game.Pump(() => heard.Count == 1));
        else game.PumpUntilLogged("SelfCrossPromo: descriptor download failed: ");
        game.Settle();

        string? expected = source switch { Source.Cache => "Cached", Source.RemoteJson => "Remote", Source.DefaultJson => "Built in", _ => null };
        if (expected == null)
        {
            Assert.False(panel.mainPanel!.ActiveSelf);
            Assert.Null(game.Controller!._currentDesc);
            // The listener hears of a failed load exactly once, with false.
            Assert.Equal(new[] { false }, heard);
        }
        else
        {
            Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf));
            Assert.Equal(expected, panel.title!.Value);
        }
        // Only a download is ever cached.
        Assert.Equal(source == Source.Cache, File.Exists(Path.Combine(bed.DataPath, SelfCrossPromoUtils.SettingsFileName)));
        // A dropped request still counts as served, so 1 means that the download was tried once
        // and not repeated.
        Assert.Equal(source == Source.Nothing ? 0 : 1, bed.Emulator.Served.Count(r => r.Path == CrossPromoPath));
    }

    [Fact]
    public void Icons_that_fail_are_logged_the_others_still_come_and_a_missing_icon_is_fetched_on_a_later_launch()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromo(1,
            App("com.lumeno.good", "Good", bed.Icon("good")),
            App("com.lumeno.missing", "Missing", SampleFiles.BasePlaceholder + "/icons/missing.png"),
            App("com.lumeno.cut", "Cut", bed.Icon("cut")),
            App("com.lumeno.text", "Text", bed.Icon("text")),
            App("com.lumeno.file", "File", "file:///etc/passwd"));
        // Four of the five icons fail, each in its own way: one path is not served, one image is
        // cut after 20 bytes, one is text, and one address uses the file scheme.
        bed.Faults.Set(IconPath("cut"), new FaultRule { TruncateAt = 20 });
        bed.Serve(IconPath("text"), "<html>not an image</html>");

        using (var game = bed.Launch())
        {
            // Failed icons do not hold up the promotion; it counts as loaded once the rest has
            // been dealt with.
            Assert.True(game.Pump(() => game.Controller!.IsPromotionLoaded));
            // The text has to match the log as the game writes it, spelling included.
            Assert.Equal(4, game.Log.Count("SelfCrossPromo: Failded to load image"));
            Assert.True(game.Log.Contains("SelfCrossPromo: WWW error: HTTP 404", LogLevel.Error));
            Assert.True(game.Log.Contains("SelfCrossPromo: WWW error: Unsupported address scheme \"file\"", LogLevel.Error));
            Assert.True(game.Log.Contains("SelfCrossPromo: WWW error: the icon of \"com.lumeno.text\" is not a PNG or JPEG image", LogLevel.Error));
            Assert.Equal(new[] { "SelfCrossPromo_com.lumeno.good.png" }, bed.DataFiles(SelfCrossPromoUtils.ImagePrefix));

            // A panel that draws an app without an icon stays hidden for that show.
            var panel = game.AddPanel();
            // One show could happen to draw the good app, so the draw is repeated; whenever the
            // panel is visible it must show the app that has an icon.
            for (int i = 0; i < 30; i++)
            {
                panel.ShowPromotion();
                game.Host.Step(3, 0f);
                if (panel.mainPanel!.ActiveSelf) Assert.Equal("Good", panel.title!.Value);
            }
            game.Settle();
        }

        // The missing icon is put on the server now, and the request counts are cleared so that
        // they cover the second launch only.
        bed.Icon("missing");
        bed.Emulator.ClearServed();
        using var later = bed.Launch();
        Assert.True(later.Pump(() => later.Controller!.IsPromotionLoaded && bed.Emulator.CountOf(IconPath("missing")) == 1));
        later.Settle();
        Assert.Contains("SelfCrossPromo_com.lumeno.missing.png", bed.DataFiles(SelfCrossPromoUtils.ImagePrefix));
        // The good icon is already on disk from the first launch, so it is not asked for again.
        Assert.Equal(0, bed.Emulator.CountOf(IconPath("good")));
    }

    [Fact]
    public void A_cached_descriptor_that_does_not_parse_is_set_aside_and_the_launch_goes_on_as_a_first_one()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 2, count: 2);
        Directory.CreateDirectory(bed.DataPath);
        // The text breaks off inside an array, so the file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(bed.DataPath, SelfCrossPromoUtils.SettingsFileName), "{\"Version\": 9, \"AppsAndroid\": [");

        using var game = bed.Launch();
        var panel = game.AddPanel();
        game.PumpUntilLogged("SelfCrossPromo: First time file load");
        Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf));

        Assert.True(game.Log.Contains("SelfCrossPromo: Json parse error_", LogLevel.Error));
        Assert.True(game.Log.Contains("set aside as Lumeno_SelfCrossPromo.json.bad", LogLevel.Warning));
        // The damaged text is kept unchanged under the .bad name, which frees the cache name for
        // the new download.
        Assert.Equal("{\"Version\": 9, \"AppsAndroid\": [", File.ReadAllText(Path.Combine(bed.DataPath, "Lumeno_SelfCrossPromo.json.bad")));
        Assert.Equal(bed.Sent(CrossPromoPath), game.CachedDescriptor);
    }

    [Fact]
    public void A_download_that_finds_a_cache_file_it_could_not_read_replaces_it_fetches_every_icon_and_drops_icons_it_does_not_name()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 1, count: 2);
        // The delay leaves time to plant files after the launch has made its own check and before
        // the descriptor arrives.
        bed.Faults.Set(CrossPromoPath, new FaultRule { SlowMs = 600 });
        using var game = bed.Launch();
        Assert.True(game.Pump(() => CrossPromoController.UpdatesChecked));

        // While the download is on its way a damaged cache and an old icon appear.
        var data = game.Data;
        data.WriteText(SelfCrossPromoUtils.SettingsFileName, "not json");
        // The descriptor names apps 0 and 1 only. The first file belongs to neither and must go;
        // the second has a valid name but old content and must be replaced.
        data.WriteBytes("SelfCrossPromo_com.lumeno.gone.png", SampleIcons.Plain(4, "#000000"));
        data.WriteBytes("SelfCrossPromo_" + AppId(0) + ".png", SampleIcons.Plain(4, "#000000"));

        game.PumpUntilLogged("SelfCrossPromo: the cached descriptor could not be read; the downloaded one replaces it");
        Assert.True(game.Pump(() => game.Controller!.IsPromotionLoaded));
        game.Settle();
        Assert.Equal(bed.Sent(CrossPromoPath), game.CachedDescriptor);
        Assert.Equal(new[] { "SelfCrossPromo_" + AppId(0) + ".png", "SelfCrossPromo_" + AppId(1) + ".png" }, bed.DataFiles(SelfCrossPromoUtils.ImagePrefix));
        Assert.Equal(1, bed.Emulator.CountOf(IconPath("app0"))); // fetched again although a file was there
        // The planted icon was made with size 4, so a width of 8 shows that the downloaded image
        // is in use.
        Assert.Equal(8, SelfCrossPromoUtils.GetSprite(AppId(0))!.Texture.Width);
    }

    [Fact]
    public void Short_of_memory_neither_the_cache_nor_the_network_is_touched_and_panels_stay_hidden()
    {
        using var bed = new PromoBed();
        bed.ServeCrossPromoApps(version: 1, count: 1);
        // A first launch with enough memory fills the cache, so the second one has a descriptor it
        // could have used.
        using (var first = bed.Launch())
        {
            Assert.True(first.Pump(() => first.Controller!.IsPromotionLoaded));
            first.Settle();
        }
        bed.Emulator.ClearServed();
        using var game = bed.Launch(memory: TestSupport.ServiceHost.Scarce);
        var panel = game.AddPanel();
        game.Settle();
        // Asking for the promotion outright does not help either: without a descriptor the panel
        // stays hidden and an error is logged.
        panel.ShowPromotion();
        game.Settle();

        Assert.Null(game.Controller!._currentDesc);
        Assert.False(panel.mainPanel!.ActiveSelf);
        Assert.False(CrossPromoController.UpdatesChecked);
        Assert.Equal(0, bed.Emulator.CountOf(CrossPromoPath));
        Assert.True(game.Log.Contains("SelfCrossPromo: desciptor is NULL", LogLevel.Error));
    }
}
