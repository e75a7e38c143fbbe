/*
 * Feeds the game descriptors with dangerous app ids or broken bodies, and checks that the log
 * gives the reason, that no stray file appears and that good content still shows. The damage is
 * contained at two levels: a bad id costs only its own app, while a body that fails as a whole is
 * dropped and the cached descriptor stays in use. ServeHostile turns a Body case into a served
 * response or a network fault, and ExpectedCrossPromoLine gives the log line to wait for.
 * MoreAppsPageTests calls ServeHostile too, with the other list key.
 */
using System.Text;
using Engine;
using Lumeno.SelfCrossPromo;
using ServiceEmulator;
using static Game.Tests.Promo.PromoBed;

namespace Game.Tests.Promo;

/// <summary>Descriptors made to harm: nothing lands outside the data folder, the sizes are capped, and the game runs on.</summary>
public class HostileDescriptorTests
{
    /// <summary>
    /// Each row pairs an id with the text its rejection must log, and several ids break more than
    /// one rule, so the rows also fix which reason wins. "../../escape" is reported for its
    /// separator, not for "..", and ".." is reported for the double dot, not for its leading dot.
    /// In "C:\Windows\evil" the colon comes before the first backslash and is what gets reported.
    /// Changing the order of the checks changes these texts.
    /// </summary>
    public static TheoryData<string, string> HostileIds => new()
    {
        { "../../escape", "holds a path separator" },
        { "..", "holds \"..\"" },
        { "com..evil", "holds \"..\"" },
        { "/tmp/policechase-absolute", "holds a path separator" },
        { "C:\\Windows\\evil", "holds a character a store id never has" },
        { "com\\..\\evil", "holds a path separator" },
        { "com.x\u0000.png", "holds a control character" },
        { "line\nbreak", "holds a control character" },
        { new string('a', 5000), "is longer than 150 characters" },
        { "", "is missing" },
        { "com.x;rm -rf ~", "holds a character a store id never has" },
        { ".hidden", "starts with a dot" },
    };

    [Theory]
    [MemberData(nameof(HostileIds))]
    public void An_id_that_could_leave_the_data_folder_is_left_out_and_logged_and_the_other_apps_still_show(string id, string reason)
    {
        using var bed = new PromoBed();
        var icon = bed.Icon("evil");
        // The bad app comes first, which is why the log speaks of app 0, and the good one after it
        // shows that reading the list goes on.
        bed.Serve(CrossPromoPath, CrossPromoDescriptor(1, App(id, "Evil", icon), App("com.lumeno.good", "Good", bed.Icon("good"))));
        using var game = bed.Launch();
        var panel = game.AddPanel();
        Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf));
        game.Settle();

        Assert.Equal("Good", panel.title!.Value);
        Assert.True(game.Log.Contains("SelfCrossPromo: app 0 left out: its \"Id\" ", LogLevel.Warning));
        Assert.True(game.Log.Contains(reason, LogLevel.Warning));
        // The id is refused before its icon is requested, so nothing is downloaded for it.
        Assert.Equal(0, bed.Emulator.CountOf(IconPath("evil")));
        Assert.Equal(new[] { "SelfCrossPromo_com.lumeno.good.png" }, bed.DataFiles(SelfCrossPromoUtils.ImagePrefix));
        Assert.Empty(bed.FilesOutsideTheDataFolder());
        // The row with an absolute id would land here if the id alone were taken as the path and
        // ".png" added.
        Assert.False(File.Exists("/tmp/policechase-absolute.png"));
        // The path helper refuses the id by itself as well, answering null even when no descriptor
        // is involved.
        Assert.Null(SelfCrossPromoUtils.GetImagePath(id));
    }

    /// <summary>
    /// Public because the public theory methods here and in MoreAppsPageTests take it as a
    /// parameter.
    /// </summary>
    public enum Body { Flood50MB, InvalidUtf8, DeeplyNested, TooManyApps, VersionAsText, Truncated, NotAnObject }

    internal static void ServeHostile(PromoBed bed, string path, Body body, bool moreApps)
    {
        // Each reader has its own key for the app list; with the wrong one a body could be refused
        // for another reason than the one under test.
        string listKey = moreApps ? "AppsList-Android" : "AppsAndroid";
        switch (body)
        {
            case Body.Flood50MB:
                // The fault supplies the body, 52,428,800 bytes, so nothing needs to be served for
                // this path.
                bed.Faults.Set(path, new FaultRule { FloodBytes = 50L * 1024 * 1024 });
                break;
            case Body.InvalidUtf8:
                // The JSON around the title is well formed and only the encoding is broken: 0xC3
                // needs a continuation byte, which 0x28 is not, and 0xFF and 0xFE never occur in
                // UTF-8.
                var text = Encoding.UTF8.GetBytes($"{{\"Version\":9,\"{listKey}\":[{{\"Id\":\"com.lumeno.x\",\"title\":\"");
                bed.Serve(path, text.Concat(new byte[] { 0xC3, 0x28, 0xFF, 0xFE }).Concat(Encoding.UTF8.GetBytes("\"}]}")).ToArray());
                break;
            case Body.DeeplyNested:
                // The brackets balance, so the depth of 100,000 is all that is wrong.
                bed.Serve(path, $"{{\"Version\":9,\"{listKey}\":" + new string('[', 100_000) + new string(']', 100_000) + "}");
                break;
            case Body.TooManyApps:
                // One app over the limit, the smallest list that must be refused.
                var apps = Enumerable.Range(0, PromoLimits.MaxApps + 1).Select(i => $"{{\"Id\":\"com.lumeno.a{i}\"}}");
                bed.Serve(path, $"{{\"Version\":9,\"{listKey}\":[{string.Join(",", apps)}]}}");
                break;
            case Body.VersionAsText:
                bed.Serve(path, $"{{\"Version\":\"9\",\"{listKey}\":[]}}");
                break;
            case Body.Truncated:
                // The full body would parse, as trailing spaces are legal JSON. Cut after 10
                // bytes, only {"Version" is left.
                bed.Serve(path, $"{{\"Version\":9,\"{listKey}\":[]}}" + new string(' ', 500));
                bed.Faults.Set(path, new FaultRule { TruncateAt = 10 });
                break;
            case Body.NotAnObject:
                bed.Serve(path, "[1, 2, 3]");
                break;
        }
    }

    /// <summary>
    /// Where the tail of a message is not pinned, the expected text stops early. The 101 and 100
    /// are written out, so a change to PromoLimits.MaxApps has to be followed here.
    /// </summary>
    public static string ExpectedCrossPromoLine(Body body) => body switch
    {
        Body.Flood50MB => "SelfCrossPromo: descriptor download failed: Response too large",
        Body.Truncated => "SelfCrossPromo: descriptor download failed: ",
        Body.InvalidUtf8 => "SelfCrossPromo: Json parse error_the descriptor is not valid UTF-8 text",
        Body.DeeplyNested => "SelfCrossPromo: Json parse error_",
        Body.TooManyApps => "SelfCrossPromo: Json parse error_\"AppsAndroid\" lists 101 apps, more than 100",
        Body.VersionAsText => "SelfCrossPromo: Json parse error_\"Version\" is not a whole number",
        _ => "SelfCrossPromo: Json parse error_the descriptor is not a JSON object",
    };

    [Theory]
    [InlineData(Body.Flood50MB)]
    [InlineData(Body.InvalidUtf8)]
    [InlineData(Body.DeeplyNested)]
    [InlineData(Body.TooManyApps)]
    [InlineData(Body.VersionAsText)]
    [InlineData(Body.Truncated)]
    [InlineData(Body.NotAnObject)]
    public void A_hostile_downloaded_descriptor_writes_nothing_and_leaves_the_cache_and_the_game_alone(Body body)
    {
        using var bed = new PromoBed();
        // The cache holds version 1 and the bodies that carry a version say 9, so they are refused
        // for their content and not for being old.
        bed.ServeCrossPromoApps(version: 1, count: 1);
        using (var first = bed.Launch())
        {
            Assert.True(first.Pump(() => first.Controller!.IsPromotionLoaded));
            first.Settle();
        }
        var cached = File.ReadAllText(Path.Combine(bed.DataPath, SelfCrossPromoUtils.SettingsFileName));
        ServeHostile(bed, CrossPromoPath, body, moreApps: false);

        using var game = bed.Launch();
        var panel = game.AddPanel();
        game.PumpUntilLogged(ExpectedCrossPromoLine(body), 30);
        // These two fail during the download and never reach the parser, so the parse error is
        // expected only for the others.
        if (body is not (Body.Flood50MB or Body.Truncated))
            Assert.True(game.Log.Contains("SelfCrossPromo: Error parsing downloaded descriptor file", LogLevel.Error));
        Assert.True(game.Pump(() => panel.mainPanel!.ActiveSelf)); // the cached app still shows
        game.Settle();

        Assert.Equal(cached, game.CachedDescriptor);
        Assert.Equal(new[] { "SelfCrossPromo_" + AppId(0) + ".png" }, bed.DataFiles(SelfCrossPromoUtils.ImagePrefix));
        Assert.Empty(bed.FilesOutsideTheDataFolder());
        Assert.DoesNotContain(game.Log.Texts, t => t.StartsWith("Routine on", StringComparison.Ordinal));
        game.Host.Step(10, 0.02f); // and the game goes on
    }
}
