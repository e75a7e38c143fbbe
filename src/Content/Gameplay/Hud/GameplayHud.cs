using System.Numerics;
using Content.Style;
using Engine;
using Engine.UI;
using Platform.Minimap;
using Platform.Vehicles;

namespace Content.Gameplay.Hud;

/// <summary>What the chase screen is made of, for the scene builder to hand to the level run.</summary>
public sealed class HudParts
{
    public required Canvas Canvas { get; init; }
    public required Text Timer { get; init; }
    public required Image DamageBar { get; init; }
    public required SceneObject MinimapRender { get; init; }
    public required RawImage MinimapImage { get; init; }
    public required SceneObject Controls { get; init; }
    public required SceneObject SteeringWheelButton { get; init; }
    public required SceneObject ArrowsButton { get; init; }
    public required Text MissionComplete { get; init; }
    public required Button Pause { get; init; }
    public required Button Siren { get; init; }
}

/// <summary>
/// The chase screen: the countdown and the robbers' damage bar at the top, the minimap at the
/// top right, pause at the top left, and the driving controls with the siren and the two
/// control-mode buttons (hidden during the intro and after the end).
/// </summary>
public static class GameplayHud
{
    public static readonly Vector2 MinimapSize = new(380, 380);
    public static readonly Vector2 MinimapPlace = new(-Sizes.Margin, -Sizes.Margin - 10);

    public static HudParts Build(GamePlay run, Texture minimap, Action click)
    {
        // Arrow keys steer, so the screen's own keyboard navigation stays off.
        var canvas = Widgets.ScreenCanvas("Gameplay Canvas", keyboardNavigation: false);
        var hud = UiBuilder.Rect(canvas.Transform, "HUD");
        hud.Stretch();

        var timerPill = UiBuilder.Panel(hud.Transform, "Timer", Palette.Midnight.WithAlpha(0.85f), shadow: true);
        timerPill.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(300, 110), new Vector2(0, -Sizes.Margin), new Vector2(0.5f, 1));
        var timer = Widgets.Label(timerPill.Transform, "00:00", Sizes.Title, TextAnchor.MiddleCenter, Palette.Gold, "Time Text");
        timer.RectTransform.Stretch(12, 6, 12, 6);

        var barRoot = UiBuilder.Rect(hud.Transform, "Robbers Damage");
        barRoot.Place(new Vector2(0.5f, 1), new Vector2(560, 84), new Vector2(0, -Sizes.Margin - 126), new Vector2(0.5f, 1));
        var caption = Widgets.Label(barRoot.Transform, "ROBBERS", Sizes.Caption, TextAnchor.MiddleLeft, Palette.OffWhite, "Caption");
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(560, 40), Vector2.Zero, new Vector2(0, 1));
        caption.Effect = TextEffect.Shadow;
        var bar = UiBuilder.ProgressBar(barRoot.Transform, Palette.SirenRed, "Damage Bar");
        bar.RectTransform.ParentRect!.Place(new Vector2(0.5f, 0), new Vector2(560, 34), Vector2.Zero, new Vector2(0.5f, 0));
        bar.FillAmount = 1f;

        var mapFrame = UiBuilder.Panel(hud.Transform, "Minimap", Palette.Midnight, shadow: true);
        // The opaque map covers the frame's middle and its shadow's: a frame without a middle spares the rasteriser that square blended twice.
        mapFrame.FillCenter = false;
        mapFrame.SceneObject.GetComponent<DropShadow>()!.MiddleCovered = true;
        mapFrame.RectTransform.Place(new Vector2(1, 1), MinimapSize + new Vector2(16, 16), MinimapPlace, new Vector2(1, 1));
        var mapPicture = new SceneObject("Minimap Picture", mapFrame.Transform);
        var mapRt = RectTransform.Of(mapPicture);
        mapRt.Stretch(8, 8, 8, 8);
        var picture = mapPicture.AddComponent<RawImage>(r => { r.Texture = minimap; r.RaycastTarget = false; });
        // The map camera draws the map at the picture's size on screen.
        var mapCamera = run.MinimapCamera?.GetComponent<MinimapCamera>();
        if (mapCamera != null) mapPicture.AddComponent<MinimapPicture>(p => p.Camera = mapCamera);
        // The caption sits on its own dark tab: over the light map a bare label could not be read.
        var tab = UiBuilder.Panel(mapFrame.Transform, "Caption Tab", Palette.Midnight.WithAlpha(0.9f), shadow: false);
        tab.RectTransform.Place(new Vector2(0, 1), new Vector2(96, 44), new Vector2(16, -16), new Vector2(0, 1));
        tab.RaycastTarget = false;
        var north = Widgets.Label(tab.Transform, "MAP", Sizes.Caption * 0.75f, TextAnchor.MiddleCenter, Palette.OffWhite, "Caption");
        north.RectTransform.Stretch();

        var pause = Widgets.IconButton(hud.Transform, IconKind.Pause, ButtonKind.Secondary, run.Pausegame, click, Sizes.IconButton, "Pause");
        pause.RectTransform.Place(new Vector2(0, 1), new Vector2(Sizes.IconButton, Sizes.IconButton), new Vector2(Sizes.Margin, -Sizes.Margin));

        var controls = UiBuilder.Rect(hud.Transform, "Controll Buttons");
        controls.Stretch();
        DriveControlsHud.Create(controls.Transform);
        var siren = Widgets.Button(controls.Transform, "SIREN", ButtonKind.Danger, run.Horn, click, null, new Vector2(220, Sizes.ButtonHeight), "Siren");
        siren.RectTransform.Place(new Vector2(0, 1), new Vector2(220, Sizes.ButtonHeight), new Vector2(Sizes.Margin + Sizes.IconButton + 24, -Sizes.Margin - 8));
        var wheelButton = Widgets.Button(controls.Transform, "WHEEL", ButtonKind.Secondary, run.SterringControl, click, null, new Vector2(220, Sizes.ButtonHeight), "Sterring Wheel");
        wheelButton.RectTransform.Place(new Vector2(0, 1), new Vector2(220, Sizes.ButtonHeight), new Vector2(Sizes.Margin, -Sizes.Margin - Sizes.IconButton - 30));
        var arrowsButton = Widgets.Button(controls.Transform, "ARROWS", ButtonKind.Secondary, run.ArrowsControl, click, null, new Vector2(220, Sizes.ButtonHeight), "Arrows");
        arrowsButton.RectTransform.Place(new Vector2(0, 1), new Vector2(220, Sizes.ButtonHeight), new Vector2(Sizes.Margin, -Sizes.Margin - Sizes.IconButton - 30));
        arrowsButton.SceneObject.SetActive(false);

        var banner = Widgets.Label(hud.Transform, "", Sizes.Title * 1.6f, TextAnchor.MiddleCenter, Palette.OffWhite, "Mission Complete");
        banner.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1600, 220), new Vector2(0, 120));
        banner.Effect = TextEffect.Outline;
        banner.EffectColor = new Color(0, 0, 0, 0.8f);
        banner.EffectDistance = new Vector2(4, -4);
        banner.SceneObject.SetActive(false);

        return new HudParts
        {
            Canvas = canvas,
            Timer = timer,
            DamageBar = bar,
            MinimapRender = mapFrame.SceneObject,
            MinimapImage = picture,
            Controls = controls.SceneObject,
            SteeringWheelButton = wheelButton.SceneObject,
            ArrowsButton = arrowsButton.SceneObject,
            MissionComplete = banner,
            Pause = pause,
            Siren = siren,
        };
    }
}
