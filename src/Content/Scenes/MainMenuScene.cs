using Content.Promo;
using System.Numerics;
using Content.Ads;
using Content.Audio;
using Content.Services;
using Content.Style;
using Content.Vehicles;
using Engine;
using Engine.UI;

namespace Content;

/// <summary>
/// The first scene: the long-lived services start here (once per run, however often the menu
/// opens), then the menu over the showroom: title,
/// score, play, settings, more games, rate us, privacy policy and exit.
/// </summary>
public static class MainMenuScene
{
    public static readonly string[] ControlNames = { "Touch buttons", "Steering wheel", "Tilt" };

    // The code-drawn icons the menu's first frame shows (the buttons', the settings' ticks) and its
    // coloured ones (the score's coin, the ticked controls); the gear alone takes milliseconds.
    private static readonly IconKind[] MenuIcons = { IconKind.Play, IconKind.Gear, IconKind.Gem, IconKind.Star, IconKind.Close, IconKind.Check };
    private static readonly IconKind[] MenuColorIcons = { IconKind.Coin, IconKind.Check };

    /// <summary>
    /// Draws the menu's icons into the sprite cache ahead of <see cref="Build"/>, which then finds
    /// them made; a window host runs it on a worker while its window opens. Safe on any thread.
    /// Gives the sprites it made.
    /// </summary>
    public static IReadOnlyList<Sprite> PrepareArt()
    {
        var made = new List<Sprite>();
        foreach (var kind in MenuColorIcons) made.Add(SpriteFactory.ColorIcon(kind));
        foreach (var kind in MenuIcons) made.Add(SpriteFactory.Icon(kind));
        return made;
    }

    public static void Build(Scene scene)
    {
        ServiceBootstrap.Start();
        // The launch counter counts launches, not returns to the menu: one for the whole run.
        if (SceneObject.FindComponent<UseOfRemoteConfig>(includeInactive: true) == null)
            SceneObject.KeepAcrossScenes(ServiceBootstrap.AddSceneServices());
        ServiceBootstrap.AddAnalyticsManager();

        var table = Showroom.Build(new Vector3(2.9f, 0, 0), new Vector3(-0.6f, 2.5f, -9.6f), new Vector3(1.1f, 0.9f, 0));
        var car = PoliceCarModel.Build(VehicleCatalog.All[0]);
        Showroom.Place(car.Root, table, 30f);

        var menu = new SceneObject("Main Menu").AddComponent<Mainmenu>();
        menu.backgroundSound = GameSounds.AddMusic(new SceneObject("Background Music"), GameSounds.MenuMusic);
        menu.buttonclick = GameSounds.AddClick(new SceneObject("Button Click"));
        Action click = menu.Buttonclick;

        var canvas = Widgets.ScreenCanvas("Menu Canvas");
        var main = BuildMainPanel(canvas.Transform, menu, click);
        var settings = SettingsPanel.Build(canvas.Transform, menu, click);
        var exit = BuildExitPanel(canvas.Transform, menu, click);
        var loading = LoadingPanel.Build(canvas.Transform, SceneNames.Garage, "Choose your car in the garage.");

        menu.Mainpannel = main.Panel;
        menu.score = main.Score;
        menu.Settingpannel = settings.Panel;
        menu.musicSlider = settings.Music;
        menu.volumeSlider = settings.Sound;
        menu.controlMarks = settings.Marks;
        menu.ExitPannel = exit;
        menu.loadingpannel = loading.SceneObject;
        AdPlacements.ForMainMenu(canvas.Transform, menu);
        PromoPlacements.ForMainMenu(menu);
    }

    private static (SceneObject Panel, Text Score) BuildMainPanel(Transform canvas, Mainmenu menu, Action click)
    {
        var panel = UiBuilder.Rect(canvas, "Main Panel");
        panel.Stretch();

        Widgets.Label(panel.Transform, "POLICE CHASE", Sizes.Title * 1.35f, new Vector2(0, 1), new Vector2(1100, 120), new Vector2(Sizes.Margin + 60, -Sizes.Margin), TextAnchor.MiddleLeft, Palette.OffWhite, "Title")
            .RectTransform.Pivot = new Vector2(0, 1);
        var subtitle = Widgets.Label(panel.Transform, "City pursuit", Sizes.Body, new Vector2(0, 1), new Vector2(800, 60), new Vector2(Sizes.Margin + 64, -Sizes.Margin - 118), TextAnchor.MiddleLeft, Palette.Gold, "Subtitle");
        subtitle.RectTransform.Pivot = new Vector2(0, 1);

        var (badge, score) = Widgets.ScoreBadge(panel.Transform);
        badge.Place(new Vector2(1, 1), badge.SizeDelta, new Vector2(-Sizes.Margin, -Sizes.Margin));

        // Compact enough to stay clear of the title when the top strip is kept for the banner.
        var card = Widgets.Card(panel.Transform, "Menu Card", new Vector2(620, 640), new Vector2(0, 0), new Vector2(Sizes.Margin + 60, Sizes.Margin));
        card.SceneObject.AddComponent<StackLayout>(s =>
        {
            s.Spacing = 16;
            s.Padding = Padding.All(32);
            s.FitContent = false;
        });
        var size = new Vector2(540, UiTheme.MinButtonHeight);
        var play = Widgets.Button(card.Transform, "PLAY", ButtonKind.Primary, menu.Play, click, IconKind.Play, new Vector2(540, 120), "Play", Sizes.Title * 0.8f);
        Widgets.Button(card.Transform, "Settings", ButtonKind.Secondary, menu.Setting, click, IconKind.Gear, size);
        Widgets.Button(card.Transform, "More Games", ButtonKind.Secondary, menu.MoreGame, click, IconKind.Gem, size);
        Widgets.Button(card.Transform, "Rate Us", ButtonKind.Secondary, menu.RateUs, click, IconKind.Star, size);
        Widgets.Button(card.Transform, "Exit", ButtonKind.Danger, menu.Exit, click, IconKind.Close, size);

        var policy = Widgets.Button(panel.Transform, "Privacy Policy", ButtonKind.Secondary, menu.Policy, click, null, new Vector2(420, 96), "Privacy Policy", Sizes.Caption);
        policy.RectTransform.Place(new Vector2(1, 0), new Vector2(420, 96), new Vector2(-Sizes.Margin, Sizes.Margin));

        Widgets.OnEscape(panel.SceneObject, menu.Exit);
        Widgets.OnEnter(panel.SceneObject, play);
        return (panel.SceneObject, score);
    }

    private static SceneObject BuildExitPanel(Transform canvas, Mainmenu menu, Action click)
    {
        var (root, card) = Widgets.Popup(canvas, "Exit Panel", "Leave the game?", "Your progress is saved.", new Vector2(1000, 460));
        var stay = Widgets.Button(card.Transform, "Stay", ButtonKind.Secondary, menu.No, click, null, null, "No");
        var quit = Widgets.Button(card.Transform, "Quit", ButtonKind.Danger, menu.Yes, click, IconKind.Close, null, "Yes");
        Widgets.BottomRow(new Vector2(380, Sizes.ButtonHeight), 56, stay, quit);
        Widgets.OnEscape(root, menu.No);
        Widgets.OnEnter(root, quit);
        return root;
    }
}
