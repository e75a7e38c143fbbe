/*
 * Opens the game's real scenes on an ads test bed and checks which ad components they carry and
 * how their layout makes room for the banner. Bed picks the scene registry and screen size, and
 * Open loads a scene and forces its layout, so positions can be read straight afterwards. Layout
 * tests compare screen rectangles in which Y grows downwards from the top, where the banner strip
 * lies. Flow tests press the menus' own methods and watch the controller, a scripted network or
 * the loaded scenes. Preferences and remote values that decide what a scene offers must be set
 * before it is opened.
 */
using System.Numerics;
using Content;
using Content.Ads;
using Corvant.Ads;
using Corvant.Ads.AdNetworks;
using Corvant.RemoteData;
using Engine;
using Engine.UI;
using Game.Tests.Ads;
using Platform.Ads;

namespace Game.Tests.AdsScreens;

/// <summary>The ads on the game's real screens: which screen carries what, and that the screens make room for the banner.</summary>
public class AdPlacementTests
{
    /// <summary>
    /// The full catalog by default. The short registry holds only the four main scenes, so the
    /// bonus spin has no mini-game scene to open.
    /// </summary>
    private static SceneRegistry Registry(bool withMiniGames = true)
    {
        if (withMiniGames) return SceneCatalog.CreateRegistry();
        // A build without the mini-game scenes.
        return new SceneRegistry()
            .Register(SceneNames.MainMenu, MainMenuScene.Build)
            .Register(SceneNames.Garage, GarageScene.Build)
            .Register(SceneNames.LevelSelection, LevelSelectionScene.Build)
            .Register(SceneNames.Gameplay, GameplayScene.Build);
    }

    /// <summary>
    /// The size is set before any scene loads, so the first layout is already made for it.
    /// </summary>
    private static AdsTestBed Bed(int width = 1920, int height = 1080, bool withMiniGames = true)
    {
        var bed = new AdsTestBed(Registry(withMiniGames));
        var screen = bed.Host.Runtime.ScreenInfo;
        screen.Width = width;
        screen.Height = height;
        screen.Dpi = 0;
        return bed;
    }

    /// <summary>
    /// Two steps let the scene's components start, and the forced layout then settles their
    /// rectangles. Without it a test could measure positions from before the banner space was
    /// applied.
    /// </summary>
    private static void Open(AdsTestBed bed, string scene)
    {
        bed.Host.LoadScene(scene);
        bed.Step(2);
        UiSystem.Current.ForceLayout();
    }

    /// <summary>
    /// The two flags differ only for LevelSelection, which asks for the banner but has no timed
    /// interstitial. "Grage" is the scene's real name in the registry.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", true, true)]
    [InlineData("Grage", true, true)]
    [InlineData("LevelSelection", true, false)]
    [InlineData("Gameplay", false, false)]
    public void Menus_ask_for_the_banner_and_the_chase_scene_keeps_it_away(string scene, bool banner, bool timedInterstitial)
    {
        using var bed = Bed();
        Open(bed, scene);
        var ads = AdsController.Instance;
        // A request time of -1 stands for no banner wanted. The space-keeping component must be
        // present in the same scenes, or the banner would cover content or leave an empty gap.
        Assert.Equal(banner, ads.showBannerRequestTime != -1);
        Assert.Equal(banner, SceneObject.FindComponents<BannerSpaceObject>().Length > 0);
        Assert.Equal(timedInterstitial, SceneObject.FindComponent<FrequentInterstitial>() != null);
        // The app-open trigger belongs to the menus and leaves with them.
        var openApp = SceneObject.FindComponent<AdmobOpenAppAd>();
        Assert.Equal(banner, openApp != null);
        if (openApp != null) Assert.Equal(scene, openApp.SceneObject.Scene.Name);
    }

    [Fact]
    public void Going_from_a_menu_to_the_chase_withdraws_the_banner()
    {
        using var bed = Bed();
        Open(bed, "LevelSelection");
        // Confirms that a request exists before the change of scene, so the -1 afterwards proves a
        // withdrawal and not merely that nobody asked.
        Assert.NotEqual(-1, AdsController.Instance.showBannerRequestTime);
        Open(bed, "Gameplay");
        Assert.Equal(-1, AdsController.Instance.showBannerRequestTime);
        Assert.Null(SceneObject.FindComponent<AdmobOpenAppAd>());
    }

    public static TheoryData<string, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        // The two loops share one body, giving four scenes at two sizes, eight rows in all.
        foreach (var scene in new[] { "MainMenu", "Grage", "LevelSelection", AdsTestScene.Name })
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
            data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void Nothing_a_menu_shows_lies_under_the_banner_strip(string scene, int width, int height)
    {
        using var bed = Bed(width, height);
        Open(bed, scene);
        // BannerSize is measured on a screen 1080 high and scaled to the actual height: 130 stays
        // 130 pixels at 1080 and becomes about 86.7 at 720.
        float strip = AdsController.Instance.BannerSize * height / 1080f;
        // BannerSize is 0 when advertising is off, and every position check below would then pass
        // without meaning. The lower bound rules that out.
        Assert.True(strip > 80, $"strip of {strip} pixels");

        // Leaves out the strip's own graphics, backdrops and objects living in another scene. What
        // remains must fit between the strip and the bottom edge.
        var shown = SceneObject.FindComponents<Graphic>()
            .Where(g => g.Enabled && !UnderStrip(g.SceneObject) && g.SceneObject.Scene.Name == scene && !IsBackground(g))
            .ToList();
        // An empty list would make the loop below pass without checking anything.
        Assert.NotEmpty(shown);
        foreach (var g in shown)
        {
            var r = g.RectTransform.GetScreenRect();
            // Half a pixel of tolerance absorbs rounding when the layout is scaled.
            Assert.True(r.Y >= strip - 0.5f, $"'{Path(g.SceneObject)}' at {r} reaches into the {strip}-pixel strip");
            Assert.True(r.YMax <= height + 0.5f, $"'{Path(g.SceneObject)}' at {r} leaves the screen");
        }
    }

    /// <summary>
    /// Paths are object names below a canvas. Renaming or moving one of these objects makes the
    /// lookup throw instead of quietly skipping the row.
    /// </summary>
    public static TheoryData<string, string, string> StackedParts => new()
    {
        // scene, the part above, the part that must begin below it
        { "MainMenu", "Main Panel/Subtitle", "Main Panel/Menu Card" },
        { "Grage", "Main Panel/Back", "Main Panel/Vehicle Card" },
        { "LevelSelection", "Selection Panel/Hint", "Selection Panel/Level 4/Lock Mark/Badge" },
        { "LevelSelection", "Selection Panel/Score Badge", "Selection Panel/Level 4/Lock Mark/Badge" },
    };

    [Theory]
    [MemberData(nameof(StackedParts))]
    public void Headers_stay_clear_of_what_is_below_them_with_the_strip_kept(string scene, string upper, string lower)
    {
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
        {
            // Declared inside the loop, so each bed is disposed before the next size builds its
            // own.
            using var bed = Bed(w, h);
            Open(bed, scene);
            // A scene may hold several canvases, so the one containing the upper part is chosen,
            // and the lower part must be found under that same canvas.
            var canvas = SceneObject.FindComponents<Canvas>().First(c => c.SceneObject.Scene.Name == scene && c.SceneObject.Transform.Find(upper) != null);
            var a = Rect(canvas, upper);
            var b = Rect(canvas, lower);
            Assert.True(a.YMax <= b.Y + 0.5f, $"at {w}x{h} '{upper}' ends at {a.YMax}, '{lower}' begins at {b.Y}");
        }
    }

    [Fact]
    public void Driving_off_from_the_garage_opens_an_interstitial_and_picking_a_level_does_not()
    {
        using var bed = Bed();
        Open(bed, "Grage");
        var net = new BannerNetwork { InterstitialLoaded = true };
        // Done after the scene is open, so the garage runs against the scripted network and its
        // interstitial counter.
        bed.StartWith(net);

        ChaseScreens.Garage().play();
        bed.Advance(0.2);
        Assert.Equal(1, net.InterstitialShows);
        net.InterstitialCallback!(AdsResult.Finished);
        // Loaded again so that the count staying at 1 through the level selection cannot be put
        // down to a missing ad.
        net.InterstitialLoaded = true;

        Assert.True(bed.Host.RunUntil(() => Scenes.ActiveScene.Name == "LevelSelection", 8));
        bed.Advance(5);
        ChaseScreens.Levels().PlayLevel(0);
        Assert.True(bed.Host.RunUntil(() => Scenes.ActiveScene.Name == "Gameplay", 8));
        // Leaves two seconds in the chase scene for a late interstitial to appear before the final
        // count.
        bed.Advance(2);
        Assert.Equal(1, net.InterstitialShows);
    }

    [Fact]
    public void The_remove_ads_switch_turns_advertising_off_and_on()
    {
        using var bed = Bed();
        Open(bed, "MainMenu");
        var menu = SceneObject.FindComponent<Mainmenu>()!;
        var ads = AdsController.Instance;
        var main = menu.Mainpannel!.GetComponent<RectTransform>()!;
        menu.Setting();
        bed.Step();
        var toggle = SceneObject.FindComponents<Toggle>().Single(t => t.Name == "Remove Ads");
        Assert.False(toggle.IsOn);

        // The checks follow without a step: setting the toggle must at once store the preference,
        // empty the banner space and move the main panel up to the top edge.
        toggle.IsOn = true;
        Assert.False(IdsAndConstants.AdsEnabled);
        Assert.Equal(1, Preferences.GetInt(AdsProfiler.RemoveAdsKey));
        Assert.Equal(0, ads.BannerSize);
        Assert.Equal(0, main.GetScreenRect().Y, 1);

        // Reopening the settings must not reset the toggle; it has to agree with the stored
        // choice.
        menu.CloseSetting();
        menu.Setting();
        bed.Step();
        Assert.True(toggle.IsOn);

        toggle.IsOn = false;
        Assert.True(IdsAndConstants.AdsEnabled);
        Assert.Equal(0, Preferences.GetInt(AdsProfiler.RemoveAdsKey));
        // On this 1080-high screen the panel returns to exactly the space kept for the banner.
        Assert.Equal(130, main.GetScreenRect().Y, 1);
        // The menu still wants its banner.
        Assert.NotEqual(-1, ads.showBannerRequestTime);
    }

    [Fact]
    public void The_exit_confirmation_carries_the_rectangle_banner_in_a_corner()
    {
        using var bed = Bed();
        Open(bed, "MainMenu");
        var menu = SceneObject.FindComponent<Mainmenu>()!;
        // The exit panel is still closed here, so the search must include inactive objects.
        var slot = menu.ExitPannel!.GetComponentInChildren<ReactBanner>(includeInactive: true);
        Assert.NotNull(slot);
        Assert.Equal(AdPosition.BottomRight, slot.bannerPosition);
        Assert.True(slot.showBannerOnClose);

        bed.Loader.Complete();
        // The first opening only creates and loads the rectangle banner; it is the second, after
        // No, that shows it.
        menu.Exit();
        Assert.True(bed.Host.RunUntil(() => ReactBanner.Banner?.IsBannerLoaded() == true, 3));
        menu.No();
        menu.Exit();
        bed.Advance(0.2);
        Assert.True(ReactBanner.IsReactBannerVisible);
        menu.No();
        Assert.False(ReactBanner.IsReactBannerVisible);
        // Showing and hiding the rectangle banner must leave the menu's request for the ordinary
        // banner standing.
        Assert.NotEqual(-1, AdsController.Instance.showBannerRequestTime);
    }

    /// <summary>
    /// The first row meets all three conditions, and each of the others removes one, so any single
    /// missing condition must hide the button.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void The_bonus_spin_is_offered_only_when_it_opens_a_mini_game(bool adsOn, bool showMiniGame, bool miniGamesBuilt, bool offered)
    {
        using var bed = Bed(withMiniGames: miniGamesBuilt);
        if (!adsOn) Preferences.SetInt(AdsProfiler.RemoveAdsKey, 1);
        bed.SetRemote(RemoteConfigParameterName.ShowMiniGame, showMiniGame);
        Open(bed, "MainMenu");
        // The search includes inactive objects, because in three of the four rows the button
        // exists but is switched off.
        var spin = SceneObject.FindComponents<Button>(includeInactive: true).Single(b => b.Name == "Bonus Spin");
        Assert.Equal(BonusSpinButton.Label, spin.GetComponentInChildren<Text>(includeInactive: true)!.Value);
        Assert.Equal(offered, spin.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_bonus_spin_opens_a_mini_game_over_the_menu_and_is_greyed_out_offline()
    {
        using var bed = Bed();
        Open(bed, "MainMenu");
        bed.Loader.Complete();
        bed.Step();
        var spin = SceneObject.FindComponents<Button>().Single(b => b.Name == "Bonus Spin");
        Assert.True(spin.Interactable);

        bed.Reach.IsInternetReachable = false;
        // The button follows the connection with a short delay, so each change is given 0.6 s to
        // reach it.
        bed.Advance(0.6);
        Assert.False(spin.Interactable);
        bed.Reach.IsInternetReachable = true;
        bed.Advance(0.6);
        Assert.True(spin.Interactable);

        spin.OnClick.Invoke();
        bed.Step(2);
        // The menu stays loaded beneath the mini-game with time stopped, so anything it runs on
        // scaled time stands still meanwhile.
        Assert.Equal(0, Time.Scale);
        Assert.Contains(Scenes.LoadedScenes, s => IdsAndConstants.MiniGameScenes.Contains(s.Name));
        Assert.NotNull(Scenes.GetSceneByName("MainMenu"));
    }

    [Fact]
    public void The_ads_test_scene_shows_the_test_buttons_over_a_screen_that_makes_room_for_the_banner()
    {
        Assert.True(SceneCatalog.CreateRegistry().Contains(AdsTestScene.Name));
        using var bed = Bed();
        Open(bed, AdsTestScene.Name);
        Assert.NotNull(SceneObject.FindComponent<UseOfAds>());
        Assert.NotEqual(-1, AdsController.Instance.showBannerRequestTime);
        // Exactly one panel may be registered to make room for the banner; a second entry would
        // point to a doubled or left-over registration.
        Assert.Single(AdsController.Instance.mainPanel);
    }

    /// <summary>
    /// Starts at the object itself and climbs to the root, so the strip object counts as being
    /// under the strip too.
    /// </summary>
    private static bool UnderStrip(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Name == BannerStrip.ObjectName) return true;
        return false;
    }

    /// <summary>Full-screen backdrops and skylines are meant to run under the strip.</summary>
    private static bool IsBackground(Graphic g) => g.SceneObject.Name is "Backdrop" or "Skyline";

    /// <summary>
    /// A wrong path throws with its name in the message, which points to a renamed object rather
    /// than to a layout error.
    /// </summary>
    private static Rect Rect(Canvas canvas, string path) =>
        (canvas.SceneObject.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}'")).SceneObject.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// Inserts each parent at the front, so B under A reads "A/B" in failure messages.
    /// </summary>
    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    /// <summary>
    /// These lookups find a component only while its scene is open; before that they return null
    /// despite the non-null return type.
    /// </summary>
    private static class ChaseScreens
    {
        public static Grage Garage() => SceneObject.FindComponent<Grage>()!;
        public static LevelSelection Levels() => SceneObject.FindComponent<LevelSelection>()!;
    }
}
