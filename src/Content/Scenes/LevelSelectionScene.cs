/*
 * Builds the screen where a level is picked, with one card per catalogue entry in a grid of four
 * columns. Build creates the LevelSelection component first, then binds the cards and the Back
 * button to its methods and hands it the card objects in catalogue order. LevelCard makes a single
 * card, and Badge draws the round sign on its lock and completed marks. Pressing a card passes its
 * zero-based index to PlayLevel. The order of a card's children is part of the contract, because
 * the marks are identified by child position.
 */
using System.Globalization;
using System.Numerics;
using Content.Ads;
using Content.Audio;
using Content.Services;
using Content.Style;
using Engine;
using Engine.UI;

namespace Content;

/// <summary>
/// The level selection: eight level cards over the night city, each with its reward, a lock mark
/// (child 1) until it is unlocked and a completed mark (child 2) once it is done. Its loading panel
/// opens the gameplay scene; Back returns to the garage.
/// </summary>
public static class LevelSelectionScene
{
    /// <summary>
    /// Sets the grid's pitch as well as the card. Four columns with gaps of 40 take 1560 units
    /// across, and two rows with a gap of 24 take 624 down. The labels inside a card have fixed
    /// widths of up to 320, so a narrower card needs them adjusted too.
    /// </summary>
    public static readonly Vector2 CardSize = new(360, 300);

    public static void Build(Scene scene)
    {
        ServiceBootstrap.AddAnalyticsManager();

        var screen = new SceneObject("Level Selection").AddComponent<LevelSelection>();
        screen.backgroundSound = GameSounds.AddMusic(new SceneObject("Background Music"), GameSounds.GarageMusic);
        screen.buttonclick = GameSounds.AddClick(new SceneObject("Button Click"));
        Action click = screen.ButtonClick;

        var canvas = Widgets.ScreenCanvas("Level Canvas");
        Widgets.Backdrop(canvas.Transform, Palette.NightBlue, Palette.Midnight);
        var skyline = UiBuilder.Image(canvas.Transform, "Skyline", Skyline.Sprite, Color.White);
        // The picture is stretched to the full width at a fixed height, so its proportions have to
        // give way.
        skyline.PreserveAspect = false;
        // Decoration only: it must not catch pointer input.
        skyline.RaycastTarget = false;
        // Anchoring from (0, 0) to (1, 0) ties the width to the canvas. A SizeDelta of (0, 220)
        // then means no extra width and a height of 220, and the bottom pivot rests the strip on
        // the lower edge.
        skyline.RectTransform.AnchorMin = new Vector2(0, 0);
        skyline.RectTransform.AnchorMax = new Vector2(1, 0);
        skyline.RectTransform.Pivot = new Vector2(0.5f, 0);
        skyline.RectTransform.SizeDelta = new Vector2(0, 220);
        skyline.RectTransform.AnchoredPosition = Vector2.Zero;

        var panel = UiBuilder.Rect(canvas.Transform, "Selection Panel");
        panel.Stretch();
        screen.levelSelection = panel.SceneObject;

        var back = Widgets.Button(panel.Transform, "Back", ButtonKind.Secondary, screen.back, click, IconKind.ArrowLeft, new Vector2(300, Sizes.ButtonHeight));
        back.RectTransform.Place(new Vector2(0, 1), back.RectTransform.SizeDelta, new Vector2(Sizes.Margin, -Sizes.Margin));
        Widgets.Label(panel.Transform, "SELECT LEVEL", Sizes.Title, new Vector2(0.5f, 1), new Vector2(900, 112), new Vector2(0, -Sizes.Margin), TextAnchor.MiddleCenter, Palette.OffWhite, "Title")
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        var (badge, score) = Widgets.ScoreBadge(panel.Transform);
        badge.Place(new Vector2(1, 1), badge.SizeDelta, new Vector2(-Sizes.Margin, -Sizes.Margin));
        screen.score = score;

        // The component gets the card objects, while Enter needs the Button components, hence two
        // arrays filled at the same index.
        var levels = new SceneObject?[LevelCatalog.Count];
        var buttons = new Button[LevelCatalog.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            // The lambda needs its own copy. A for loop has a single i shared by all closures, so
            // without the copy each card would ask for level 8, the value after the loop.
            int index = i;
            var button = LevelCard(panel.Transform, index, () => screen.PlayLevel(index), click);
            // Cards fill a row from left to right before the next starts: index 5 lands in column
            // 1, row 1.
            int column = i % 4, row = i / 4;
            // Subtracting 1.5 centres four columns on zero. With a pitch of 400 the card centres
            // are at -600, -200, 200 and 600.
            float x = (column - 1.5f) * (CardSize.X + 40);
            // The grid sits low and its rows close together, so it stays clear of the hint also
            // when the top strip is kept for the banner (the panel then loses up to 135 units at its top).
            float y = 96 - row * (CardSize.Y + 24);
            // Measured from the panel's centre, the first row's cards lie at 96 - 40 = 56 and the
            // second row's at 96 - 324 - 40 = -268.
            button.RectTransform.Place(new Vector2(0.5f, 0.5f), CardSize, new Vector2(x, y - 40));
            levels[i] = button.SceneObject;
            buttons[i] = button;
        }
        screen.level = levels;

        Widgets.Label(panel.Transform, "Complete a level to unlock the next one.", Sizes.Caption, new Vector2(0.5f, 1), new Vector2(1200, 56), new Vector2(0, -Sizes.Margin - 118), TextAnchor.MiddleCenter, Palette.Muted, "Hint")
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        Widgets.OnEscape(panel.SceneObject, screen.back);
        // Enter takes the highest unlocked level.
        Widgets.OnEnter(panel.SceneObject, buttons.Reverse().ToArray());

        screen.loadingpannel = LoadingPanel.Build(canvas.Transform, SceneNames.Gameplay, "Get ready: the robbers are on the move.").SceneObject;
        AdPlacements.ForLevelSelection(canvas.Transform, screen);
    }

    /// <summary>A level card: child 0 its face, child 1 the lock mark (shown), child 2 the completed mark (hidden).</summary>
    private static Button LevelCard(Transform parent, int index, Action choose, Action click)
    {
        // The index is zero-based for the catalogue and for PlayLevel, but the object name and the
        // large number add one, so index 0 reads as level 1.
        var info = LevelCatalog.All[index];
        var rt = UiBuilder.Rect(parent, $"Level {index + 1}");
        rt.SizeDelta = CardSize;
        var obj = rt.SceneObject;
        obj.AddComponent<DropShadow>();
        var background = obj.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(Sizes.Corner);
            // Slicing keeps the rounded corners at their own size while the middle stretches to
            // the card.
            i.Type = ImageType.Sliced;
            i.Color = Palette.PoliceBlue;
        });
        // A locked card stays solid (only darker), so the city behind does not show through it.
        var button = obj.AddComponent<Button>(b =>
        {
            // The button tints this background, so the Disabled colour below darkens the card's
            // surface and leaves the labels to the lock mark's veil.
            b.TargetGraphic = background;
            b.Colors = ColorBlock.Default with { Disabled = new Color(0.42f, 0.46f, 0.58f, 1f) };
        });
        button.OnClick.AddListener(click);
        button.OnClick.AddListener(choose);

        // Must be created before the two marks to stay child 0. Any further child of the card
        // belongs after them, or inside the face.
        var face = UiBuilder.Rect(obj.Transform, "Face");
        face.Stretch();
        Widgets.Label(face.Transform, (index + 1).ToString(CultureInfo.InvariantCulture), Sizes.Title * 1.3f, new Vector2(0.5f, 1), new Vector2(300, 110), new Vector2(0, -24), TextAnchor.MiddleCenter, Palette.OffWhite, "Number")
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        var name = Widgets.Label(face.Transform, info.Name, Sizes.Body * 0.85f, new Vector2(0.5f, 1), new Vector2(320, 56), new Vector2(0, -140), TextAnchor.MiddleCenter, Palette.OffWhite, "Name");
        name.RectTransform.Pivot = new Vector2(0.5f, 1);
        // Longer names such as "Industrial Park" may shrink to fit the 320 units available.
        name.BestFit = true;
        name.MaxSize = Sizes.Body * 0.85f;
        name.MinSize = Sizes.Caption * 0.8f;
        var coin = UiBuilder.Icon(face.Transform, IconKind.Coin, 48, Color.White, colored: true);
        // Coin and reward form one line. The coin spans -108 to -60 from the centre and the text
        // starts at -50, leaving a gap of 10. Both are centred 54 above the card's bottom: 30 + 24
        // for the coin, 26 + 28 for the text.
        coin.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(48, 48), new Vector2(-84, 30), new Vector2(0.5f, 0));
        Widgets.Label(face.Transform, "+" + ScoreText.Format(info.Score), Sizes.Body * 0.85f, new Vector2(0.5f, 0), new Vector2(170, 56), new Vector2(-50, 26), TextAnchor.MiddleLeft, Palette.Gold, "Reward")
            .RectTransform.Pivot = new Vector2(0, 0);

        var locked = UiBuilder.Rect(obj.Transform, "Lock Mark");
        locked.Stretch();
        // A translucent veil over the whole face, which dims the number, name and reward but keeps
        // them readable through it.
        locked.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(Sizes.Corner);
            i.Type = ImageType.Sliced;
            i.Color = Palette.Midnight.WithAlpha(0.55f);
        });
        Badge(locked.Transform, IconKind.Lock, Palette.Midnight, colored: true);

        // Starts inactive, and has no veil, so a finished level keeps its full colours.
        var done = UiBuilder.Rect(obj.Transform, "Completed Mark", active: false);
        done.Stretch();
        Badge(done.Transform, IconKind.Check, Palette.Green, colored: false);
        return button;
    }

    /// <summary>A round badge over the card's upper-right corner.</summary>
    private static void Badge(Transform mark, IconKind icon, Color color, bool colored)
    {
        var badge = UiBuilder.Image(mark, "Badge", SpriteFactory.Circle(96), color, new Vector2(88, 88));
        // The badge sticks out beyond the card, and without this it would catch pointer input
        // there.
        badge.RaycastTarget = false;
        // With its own upper-right corner as pivot, the offset of 22 pushes the badge that far
        // past the card's corner, leaving 66 of its 88 units over the card on each axis.
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(88, 88), new Vector2(22, 22), new Vector2(1, 1));
        // White leaves a coloured icon's own colours unchanged, while a plain icon takes the
        // off-white tint.
        var image = UiBuilder.Icon(badge.Transform, icon, 56, colored ? Color.White : Palette.OffWhite, colored);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56));
    }
}
