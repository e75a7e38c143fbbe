/*
 * Builds the touch controls for driving and keeps the steering part in step with the chosen input
 * mode. The static factory lays out every part once, wiring each button to a HoldButton and the
 * wheel to a SteeringWheelControl. From then on the component only switches parts on and off,
 * while the buttons write their held state straight into the shared VehicleInput.OnScreen.
 * Disabling the component releases that shared state.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Vehicles;

/// <summary>
/// The on-screen driving controls: left / right arrows (touch-button mode) or a steering wheel
/// (steering-wheel mode) at the lower left, gas, brake and handbrake at the lower right. It shows
/// the steering control of the current <see cref="VehicleInput.MobileMode"/>; tilt mode shows
/// only the pedals. Build it with <see cref="Create"/> under a canvas.
/// </summary>
public sealed class DriveControlsHud : Component
{
    public SceneObject? Arrows { get; set; }
    public SceneObject? Wheel { get; set; }
    /// <summary>
    /// Refresh leaves the pedals alone, so they stay up in every mode, as does the handbrake, which
    /// is a sibling of this panel and not a child.
    /// </summary>
    public SceneObject? Pedals { get; set; }
    public SceneObject? TiltHint { get; set; }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>
    /// OnScreen outlives this component, so a control held while the HUD goes away must not stay
    /// pressed.
    /// </summary>
    protected override void OnDisable() => VehicleInput.OnScreen.Release();

    /// <summary>
    /// Runs every frame, so a changed mode shows without any event. Switching off the arrows
    /// mid-press also lets go of them, because HoldButton releases in its own OnDisable. Parts left
    /// null are skipped.
    /// </summary>
    private void Refresh()
    {
        var mode = VehicleInput.MobileMode;
        Arrows?.SetActive(mode == MobileInputMode.TouchButtons);
        Wheel?.SetActive(mode == MobileInputMode.SteeringWheel);
        TiltHint?.SetActive(mode == MobileInputMode.Tilt);
    }

    /// <summary>Builds the controls under <paramref name="parent"/> (a canvas or a panel stretched over it).</summary>
    public static DriveControlsHud Create(Transform parent, string name = "Drive Controls")
    {
        var root = UiBuilder.Rect(parent, name);
        root.Stretch();
        float margin = UiTheme.EdgeMargin + 20;

        var arrows = UiBuilder.Rect(root.Transform, "Arrows");
        arrows.Place(new Vector2(0, 0), new Vector2(480, 220), new Vector2(margin, margin), new Vector2(0, 0));
        // Two 210-wide buttons at opposite ends of the 480-wide panel leave a gap of 60 between
        // them.
        Hold(arrows.Transform, "Left", DriveButton.Left, IconKind.ArrowLeft, new Vector2(0, 0), new Vector2(210, 210), UiTheme.NightBlue);
        Hold(arrows.Transform, "Right", DriveButton.Right, IconKind.ArrowRight, new Vector2(1, 0), new Vector2(210, 210), UiTheme.NightBlue);

        var wheelArea = UiBuilder.Rect(root.Transform, "Steering Wheel");
        wheelArea.Place(new Vector2(0, 0), new Vector2(380, 380), new Vector2(margin - 10, margin - 10), new Vector2(0, 0));
        // The invisible image gives the whole square a surface for the pointer; the picture on top
        // opts out of raycasts so that it does not take the hits itself.
        wheelArea.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var picture = UiBuilder.Image(wheelArea.Transform, "Wheel Picture", DriveControlSprites.SteeringWheel, Color.White);
        picture.RaycastTarget = false;
        picture.RectTransform.Stretch();
        wheelArea.SceneObject.AddComponent<SteeringWheelControl>(w => w.Picture = picture.Transform);

        var tilt = UiBuilder.Text(root.Transform, "Tilt to steer (Q / E)", UiTheme.CaptionSize, TextAnchor.LowerLeft, UiTheme.OffWhite, "Tilt Hint");
        tilt.RectTransform.Place(new Vector2(0, 0), new Vector2(600, 60), new Vector2(margin, margin), new Vector2(0, 0));
        tilt.Effect = TextEffect.Shadow;

        var pedals = UiBuilder.Rect(root.Transform, "Pedals");
        pedals.Place(new Vector2(1, 0), new Vector2(470, 300), new Vector2(-margin, margin), new Vector2(1, 0));
        PedalButton(pedals.Transform, "Brake", DriveButton.Brake, "BRAKE", new Vector2(0, 0), UiTheme.SirenRed);
        PedalButton(pedals.Transform, "Gas", DriveButton.Gas, "GAS", new Vector2(1, 0), UiTheme.Green);
        var hand = UiBuilder.Rect(root.Transform, "Handbrake");
        // Centred over the pedals: its middle is 135 + 200 / 2 = 235 in from the margin, half of
        // the panel's 470. Its bottom edge is 30 above the 300-high panel, so resizing the pedals
        // means reworking both offsets.
        hand.Place(new Vector2(1, 0), new Vector2(200, 110), new Vector2(-margin - 135, margin + 330), new Vector2(1, 0));
        var handImage = hand.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedRect(UiTheme.CornerRadius);
            i.Type = ImageType.Sliced;
            i.Color = UiTheme.NightBlue.WithAlpha(0.85f);
        });
        hand.SceneObject.AddComponent<HoldButton>(b => { b.Button = DriveButton.Handbrake; b.Graphic = handImage; });
        var handLabel = UiBuilder.Text(hand.Transform, "DRIFT", UiTheme.CaptionSize, TextAnchor.MiddleCenter, UiTheme.Gold, "Label");
        handLabel.RectTransform.Stretch();

        // Added last because it needs references to the finished parts.
        return root.SceneObject.AddComponent<DriveControlsHud>(h =>
        {
            h.Arrows = arrows.SceneObject;
            h.Wheel = wheelArea.SceneObject;
            h.Pedals = pedals.SceneObject;
            h.TiltHint = tilt.SceneObject;
        });
    }

    /// <summary>
    /// The anchor doubles as the pivot, so (1, 0) puts the button flush inside the parent's lower
    /// right corner.
    /// </summary>
    private static void Hold(Transform parent, string name, DriveButton button, IconKind icon, Vector2 anchor, Vector2 size, Color color)
    {
        var rt = UiBuilder.Rect(parent, name);
        rt.Place(anchor, size, Vector2.Zero, anchor);
        var image = rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.Circle(128);
            i.Color = color.WithAlpha(0.8f);
        });
        // The image must exist with its final colour first: HoldButton's Awake records that colour
        // as the released look and restores it after each press, undoing any later tint.
        rt.SceneObject.AddComponent<HoldButton>(b => { b.Button = button; b.Graphic = image; });
        var arrow = UiBuilder.Icon(rt.Transform, icon, size.X * 0.5f, UiTheme.OffWhite);
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), size * 0.5f);
    }

    private static void PedalButton(Transform parent, string name, DriveButton button, string label, Vector2 anchor, Color color)
    {
        var rt = UiBuilder.Rect(parent, name);
        rt.Place(anchor, new Vector2(200, 280), Vector2.Zero, anchor);
        var image = rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = DriveControlSprites.Pedal;
            i.Color = color.WithAlpha(0.9f);
        });
        rt.SceneObject.AddComponent<HoldButton>(b => { b.Button = button; b.Graphic = image; });
        var text = UiBuilder.Text(rt.Transform, label, UiTheme.CaptionSize, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Label");
        // The label spans 14 to 58 of the 280 height, below the grooves, which the pedal sprite
        // draws only from its middle upwards.
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(0, 14), new Vector2(0.5f, 0));
        text.Effect = TextEffect.Shadow;
    }
}
