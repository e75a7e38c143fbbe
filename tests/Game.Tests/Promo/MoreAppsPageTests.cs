/*
 * Follows the more-apps page from the scene's built-in apps, through the downloaded descriptor
 * that takes their place, to the cache used by the next launch. Page builds a handler pointed at
 * the emulator, Listed reads the visible entries back, and ServeSix publishes a numbered list with
 * the game's own app at position 1. Launches leave out the cross-promotion controller, so the page
 * is tested apart from it. The game itself is never listed but its icon is still stored, which is
 * why the file counts are one higher than the entry counts.
 */
using Content.Promo;
using Engine;
using Engine.UI;
using Lumeno.MoreAppsPage;
using ServiceEmulator;
using static Game.Tests.Promo.PromoBed;

namespace Game.Tests.Promo;

/// <summary>The more-apps page against the emulator: the scene's list, the descriptor's list, versions, icon failures, hostile bodies.</summary>
public class MoreAppsPageTests
{
    /// <summary>
    /// The icon is drawn in code and needs no download, so these entries can be listed without a
    /// network.
    /// </summary>
    private static ItemLoader.ItemElement Starting(string id, string name) =>
        new() { AppId = id, AppName = name, AppIcon = SpriteFactory.ColorIcon(IconKind.Star) };

    /// <summary>
    /// The game's own app sits in the middle, so the tests see it removed while its neighbours keep
    /// their order.
    /// </summary>
    private static readonly ItemLoader.ItemElement[] SceneApps =
    {
        Starting("com.lumeno.scene1", "Scene One"), Starting(OwnId, "Police Chase"), Starting("com.lumeno.scene2", "Scene Two"),
    };

    /// <summary>
    /// Every call builds a new canvas and a new handler, so calling it twice within one game stands
    /// for reopening the page. Without a list it falls back to SceneApps. LogOn is set because the
    /// tests wait on the page's log lines.
    /// </summary>
    private static MoreAppsHandler Page(PromoBed bed, ItemLoader.ItemElement[]? starting = null) =>
        MoreAppsPageBuilder.AddTo(UiBuilder.Canvas("More Apps Canvas"), new MoreAppsPageOptions
        {
            ConfigFileUrl = bed.Emulator.Url(MoreAppsPath),
            StartingApps = starting ?? SceneApps,
            LogOn = true,
        });

    /// <summary>
    /// Inactive children are skipped and the rest are read in child order, so comparing the result
    /// checks the sequence as well as the names.
    /// </summary>
    private static string[] Listed(MoreAppsHandler page) =>
        page.GetComponent<MoreAppsScrollController>()!._fitter!.Transform.Children
            .Where(c => c.SceneObject.ActiveSelf)
            .Select(c => c.SceneObject.GetComponent<ItemView>()!.appName!.Value).ToArray();

    private static bool ButtonShown(MoreAppsHandler page) => page._moreAppsBtn!.ActiveSelf;

    /// <summary>Six apps, the game's own at position 1.</summary>
    private static void ServeSix(PromoBed bed, int version = 1, int count = 6)
    {
        // Position 1 gets the game's own id and the others a numbered one. A count of 3 therefore
        // serves "App 0", "Police Chase" and "App 2", and the page should list "App 0" and "App
        // 2".
        var apps = Enumerable.Range(0, count)
            .Select(i => MoreApp(i == 1 ? OwnId : "com.lumeno.m" + i, i == 1 ? "Police Chase" : "App " + i, bed.Icon("m" + i))).ToArray();
        bed.ServeMoreApps(version, apps);
    }

    /// <summary>
    /// Files are named by position, not by app id as in the cross promotion. A newer list may put
    /// another app at the same position, so an existing file says nothing about whose icon it is.
    /// </summary>
    private static string IconFile(int i) => Utils.ImagePrefix + i + ".png";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_launch_without_network_lists_only_the_scenes_apps_and_shows_the_button_when_there_is_one(bool withSceneApps)
    {
        using var bed = new PromoBed();
        bed.Faults.Set(MoreAppsPath, new FaultRule { Drop = true });
        using var game = bed.Launch(withController: false);
        // The case without scene apps still passes the game's own entry, so the empty list comes
        // from filtering and not from an empty array.
        var page = Page(bed, withSceneApps ? SceneApps : new[] { Starting(OwnId, "Police Chase") });
        game.PumpUntilLogged("MoreAppsPage: WWW error: ");
        // 0.2 s is safely past the 0.1 s after which the loader component is removed.
        game.Host.AdvanceRealTime(0.2);

        Assert.Equal(withSceneApps ? new[] { "Scene One", "Scene Two" } : Array.Empty<string>(), Listed(page));
        Assert.Equal(withSceneApps, ButtonShown(page));
        Assert.Null(page.GetComponent<ItemLoader>()); // gone 0.1 s after start

        // The button opens the page; its close button hides it again.
        var pageObject = SceneObject.FindComponents<Canvas>(includeInactive: true).Select(c => c.SceneObject).Single(o => o.Name == "More Apps Page");
        page._moreAppsBtn!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(pageObject.ActiveSelf);
        // Single throws when there is no match or more than one, so renaming "Close" or adding a
        // second button of that name breaks this test.
        pageObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "Close").OnClick.Invoke();
        Assert.False(pageObject.ActiveSelf);
        // A failed download must leave no descriptor behind, or the next launch would take it for
        // a cache.
        Assert.False(File.Exists(Path.Combine(bed.DataPath, Utils.SettingsFileName)));
    }

    [Fact]
    public void The_descriptor_replaces_the_scenes_apps_every_position_keeps_its_icon_and_the_game_itself_is_not_listed()
    {
        using var bed = new PromoBed();
        ServeSix(bed);
        using var game = bed.Launch(withController: false);
        var page = Page(bed);
        // One frame with no time passing is enough for the scene's apps to be listed, before the
        // descriptor takes over.
        game.Host.Step(1, 0f);
        Assert.Equal(new[] { "Scene One", "Scene Two" }, Listed(page));
        game.PumpUntilLogged("MoreAppsPage: First time file load");
        Assert.True(game.Pump(() => Listed(page).Length == 5));

        Assert.Equal(new[] { "App 0", "App 2", "App 3", "App 4", "App 5" }, Listed(page));
        // Six files for five entries: position 1 keeps its icon although that app is not shown, so
        // the numbering has no gap.
        Assert.Equal(Enumerable.Range(0, 6).Select(IconFile).Order(), bed.DataFiles(Utils.ImagePrefix));
        Assert.Equal(bed.Sent(MoreAppsPath), File.ReadAllText(Path.Combine(bed.DataPath, Utils.SettingsFileName)));
        Assert.True(ButtonShown(page));
        // The first active entry is App 0, which is why the opened link ends in m0.
        var entry = page.GetComponent<MoreAppsScrollController>()!._fitter!.Transform.Children.First(c => c.SceneObject.ActiveSelf).SceneObject.GetComponent<ItemView>()!;
        Assert.NotNull(entry.icon!.Sprite);
        entry.btn!.OnClick.Invoke();
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.lumeno.m0" }, game.Links.Opened);
        Assert.Empty(bed.FilesOutsideTheDataFolder());
    }

    [Fact]
    public void A_newer_descriptor_with_three_apps_over_five_deletes_positions_three_and_four_and_fetches_zero_to_two_again()
    {
        using var bed = new PromoBed();
        ServeSix(bed, version: 1, count: 5);
        using (var first = bed.Launch(withController: false))
        {
            var page = Page(bed);
            // Five apps served, less the game itself, leave four entries.
            Assert.True(first.Pump(() => Listed(page).Length == 4));
            first.Settle();
        }
        Assert.Equal(5, bed.DataFiles(Utils.ImagePrefix).Length);

        ServeSix(bed, version: 2, count: 3);
        bed.Emulator.ClearServed();
        using var second = bed.Launch(withController: false);
        var next = Page(bed);
        // Position 2 is the last of the new list, so its request shows that the fetching has got
        // to the end; the version alone could change earlier.
        Assert.True(second.Pump(() => next._currentDesc?.Version == 2 && bed.Emulator.CountOf(IconPath("m2")) == 1));
        Assert.True(second.Pump(() => Listed(next).SequenceEqual(new[] { "App 0", "App 2" })));
        second.Settle();

        Assert.Equal(new[] { IconFile(0), IconFile(1), IconFile(2) }, bed.DataFiles(Utils.ImagePrefix));
        // One request each since the record was cleared: the files of positions 0 to 2 were there
        // and were fetched again all the same.
        Assert.All(new[] { "m0", "m1", "m2" }, n => Assert.Equal(1, bed.Emulator.CountOf(IconPath(n))));
        Assert.Equal(bed.Sent(MoreAppsPath), File.ReadAllText(Path.Combine(bed.DataPath, Utils.SettingsFileName)));
    }

    [Fact]
    public void The_same_version_changes_nothing_and_reopening_the_page_in_one_run_does_not_download_again()
    {
        using var bed = new PromoBed();
        ServeSix(bed);
        using (var first = bed.Launch(withController: false))
        {
            var page = Page(bed);
            Assert.True(first.Pump(() => Listed(page).Length == 5));
            first.Settle();
        }
        var cached = File.ReadAllText(Path.Combine(bed.DataPath, Utils.SettingsFileName));
        // The version number stays at 1 while the contents differ, so only a comparison of
        // versions can explain that the list is kept.
        bed.ServeMoreApps(1, MoreApp("com.lumeno.other", "Other", bed.Icon("other")));
        bed.Emulator.ClearServed();

        using var second = bed.Launch(withController: false);
        var again = Page(bed);
        // The first page has to finish its check before the second is built, so that the second
        // page meets a run in which the download is already done.
        second.PumpUntilLogged("MoreAppsPage: Downloaded version is not new.");
        var reopened = Page(bed);
        second.Settle();

        Assert.Equal(new[] { "App 0", "App 2", "App 3", "App 4", "App 5" }, Listed(again));
        Assert.Equal(Listed(again), Listed(reopened));
        Assert.Equal(cached, File.ReadAllText(Path.Combine(bed.DataPath, Utils.SettingsFileName)));
        // Two pages in one run and one request: the second relies on what the first has already
        // fetched.
        Assert.Equal(1, bed.Emulator.CountOf(MoreAppsPath));
        Assert.DoesNotContain(bed.Emulator.Served, r => r.Path.StartsWith("/icons/", StringComparison.Ordinal));
    }

    [Fact]
    public void When_every_icon_fails_the_scenes_apps_stay_and_nothing_is_cleared()
    {
        using var bed = new PromoBed();
        ServeSix(bed, count: 3);
        // Three different failures: an error status, a body cut after 12 bytes, and a complete
        // body that begins like a PNG but does not carry the full signature.
        bed.Faults.Set(IconPath("m0"), new FaultRule { FailStatus = 500 });
        bed.Faults.Set(IconPath("m1"), new FaultRule { TruncateAt = 12 });
        bed.Serve(IconPath("m2"), new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 });
        using var game = bed.Launch(withController: false);
        var page = Page(bed);
        game.PumpUntilLogged("MoreAppsPage: First time file load");
        // Three failure lines mean that each icon has been given up on, so the list can no longer
        // change afterwards. The text is matched letter for letter, so its spelling must agree
        // with what the page logs.
        Assert.True(game.Pump(() => game.Log.Count("MoreAppsPage: Failded to load image") == 3));
        game.Settle();

        Assert.Equal(new[] { "Scene One", "Scene Two" }, Listed(page));
        Assert.True(ButtonShown(page));
        Assert.True(game.Log.Contains("MoreAppsPage: WWW error: HTTP 500", LogLevel.Error));
        Assert.True(game.Log.Contains("MoreAppsPage: WWW error: the icon at position 2 is not a PNG or JPEG image", LogLevel.Error));
        // Neither the cut icon nor the one with the wrong format may leave a file behind.
        Assert.Empty(bed.DataFiles(Utils.ImagePrefix));
    }

    /// <summary>
    /// The expected line tells the stages apart: the flood and the cut body fail as downloads, the
    /// other bodies only once they are parsed.
    /// </summary>
    [Theory]
    [InlineData(HostileDescriptorTests.Body.Flood50MB, "MoreAppsPage: WWW error: Response too large")]
    [InlineData(HostileDescriptorTests.Body.Truncated, "MoreAppsPage: WWW error: ")]
    [InlineData(HostileDescriptorTests.Body.InvalidUtf8, "MoreAppsPage: Error parsing downloaded descriptor file")]
    [InlineData(HostileDescriptorTests.Body.DeeplyNested, "MoreAppsPage: Error parsing downloaded descriptor file")]
    [InlineData(HostileDescriptorTests.Body.TooManyApps, "MoreAppsPage: Error parsing downloaded descriptor file")]
    [InlineData(HostileDescriptorTests.Body.VersionAsText, "MoreAppsPage: Error parsing downloaded descriptor file")]
    public void A_hostile_descriptor_leaves_the_scenes_apps_and_writes_nothing(HostileDescriptorTests.Body body, string line)
    {
        using var bed = new PromoBed();
        HostileDescriptorTests.ServeHostile(bed, MoreAppsPath, body, moreApps: true);
        using var game = bed.Launch(withController: false);
        var page = Page(bed);
        game.PumpUntilLogged(line, 30);
        // The ending of the expected line picks out the parse cases, which must also log the
        // parser's own error.
        if (line.EndsWith("descriptor file", StringComparison.Ordinal)) Assert.True(game.Log.Contains("MoreAppsPage: Json parse error", LogLevel.Error));
        game.Settle();

        Assert.Equal(new[] { "Scene One", "Scene Two" }, Listed(page));
        Assert.False(File.Exists(Path.Combine(bed.DataPath, Utils.SettingsFileName)));
        Assert.Empty(bed.DataFiles(Utils.ImagePrefix));
        Assert.Empty(bed.FilesOutsideTheDataFolder());
    }

    [Fact]
    public void A_cached_descriptor_that_does_not_parse_is_set_aside_and_the_page_downloads_as_on_a_first_launch()
    {
        using var bed = new PromoBed();
        ServeSix(bed, count: 3);
        // No game has run on this bed yet, so the folder is created by hand before the cache file
        // is planted.
        Directory.CreateDirectory(bed.DataPath);
        // 0xFF is never valid in UTF-8, so the planted file cannot be read as a descriptor.
        File.WriteAllBytes(Path.Combine(bed.DataPath, Utils.SettingsFileName), new byte[] { 0xFF, 0x00, 0x7B });
        using var game = bed.Launch(withController: false);
        var page = Page(bed);
        game.PumpUntilLogged("MoreAppsPage: First time file load");
        // Three apps served, less the game's own, make two entries.
        Assert.True(game.Pump(() => Listed(page).Length == 2));
        // The unreadable file is kept under a new name, which leaves the usual name free for the
        // fresh download.
        Assert.True(File.Exists(Path.Combine(bed.DataPath, Utils.SettingsFileName + ".bad")));
        Assert.True(game.Log.Contains("MoreAppsPage: Json parse error", LogLevel.Error));
    }
}
