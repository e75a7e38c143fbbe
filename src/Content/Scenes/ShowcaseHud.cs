/*
 * Builds a fixed layout of widgets once, then leaves a component behind to animate it.
 * ShowcaseHud.Build makes the canvas, has helpers add their widgets under its root, and hands the
 * countdown ring and the confetti to ShowcaseHudDriver, so both must exist before the driver is
 * added. Each frame the driver's Update drains the ring, smooths the frame rate and plays confetti
 * when due; its OnGui draws a button and the rate. Helpers lay out in canvas units, 1.5 to a pixel
 * at 1280 x 720, while OnGui uses window pixels.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Content;

/// <summary>
/// The Showcase's 2D layer, built from every kind of widget: a title panel with a gold bar at a
/// fixed place (render tests look for it), the map camera's texture, buttons, a toggle, a slider,
/// a scroll list, a radial timer, icons, UI confetti and an immediate-mode button and label. It keeps the
/// band across the middle of the window clear, where the 3D boxes stand.
/// </summary>
public static class ShowcaseHud
{
    public static void Build(Texture map)
    {
        var canvas = UiBuilder.Canvas("Showcase Canvas");
        var root = canvas.Transform;
        BuildTitle(root);
        BuildMap(root, map);
        BuildControls(root);
        BuildLevelList(root);
        var timer = BuildTimer(root);
        var confetti = ParticlePresets.CreateUiConfetti(root);
        // Kept still at load, so bursts come from the driver's schedule or its button.
        confetti.PlayOnAwake = false;
        canvas.SceneObject.AddComponent<ShowcaseHudDriver>(d => { d.Timer = timer; d.Confetti = confetti; });
    }

    /// <summary>Top-left: 60 units in, 690 x 192 (40, 40, 460 x 128 pixels in a 1280 x 720 window).</summary>
    private static void BuildTitle(Transform root)
    {
        var panel = UiBuilder.Panel(root, "Title Panel");
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(690, 192), new Vector2(60, -60));
        var title = UiBuilder.Text(panel.Transform, "Police Chase — Showcase", 54, TextAnchor.MiddleLeft);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(640, 80), new Vector2(30, -16));
        title.Effect = TextEffect.Shadow;
        var bar = UiBuilder.ProgressBar(panel.Transform);
        // ProgressBar returns the fill, so the track is placed through the fill's parent. Adding
        // the panel's 60-unit offset, the bar starts 90 units in and 180 down, or 60 and 120
        // pixels at 1280 x 720, and measures 300 x 28 pixels: the same place as
        // ShowcaseOverlay.GoldBarRect.
        bar.RectTransform.Parent().Place(new Vector2(0, 1), new Vector2(450, 42), new Vector2(30, -120));
        bar.FillAmount = 0.75f;
        var score = UiBuilder.Text(panel.Transform, "12 450", UiTheme.CaptionSize + 6, TextAnchor.MiddleLeft, UiTheme.Gold, "Score");
        score.RectTransform.Place(new Vector2(0, 1), new Vector2(180, 42), new Vector2(500, -120));
    }

    /// <summary>Top-right: the top-down camera's texture in a white frame (240 x 240 pixels at 1280 x 720).</summary>
    private static void BuildMap(Transform root, Texture map)
    {
        var frame = UiBuilder.Image(root, "Map Frame", null, UiTheme.OffWhite);
        // The 372 units are 248 pixels; the 6-unit inset below leaves a 4-pixel border around a
        // 240-pixel picture, which ends up 60 units (40 pixels) from both edges.
        frame.RectTransform.Place(new Vector2(1, 1), new Vector2(372, 372), new Vector2(-54, -54));
        var image = new SceneObject("Map", frame.Transform).AddComponent<RawImage>(r => r.Texture = map);
        image.RectTransform.Stretch(6, 6, 6, 6);
        var label = UiBuilder.Text(frame.Transform, "Map", UiTheme.CaptionSize, TextAnchor.UpperLeft, UiTheme.OffWhite, "Map Label");
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(200, 40), new Vector2(18, -12));
        label.Effect = TextEffect.Outline;
    }

    /// <summary>Lower left: buttons, a toggle, a slider and icon buttons in a panel.</summary>
    private static void BuildControls(Transform root)
    {
        var panel = UiBuilder.Panel(root, "Controls Panel");
        // Of the 600 units of height, the controls hung from the top end at 464 (slider, 416 + 48)
        // and the icons standing on the bottom start at 486, so a taller control has only 22 units
        // to spare.
        panel.RectTransform.Place(new Vector2(0, 0), new Vector2(390, 600), new Vector2(60, 60));
        var t = panel.Transform;
        var heading = UiBuilder.Text(t, "Controls", UiTheme.CaptionSize, TextAnchor.MiddleLeft, UiTheme.Gold);
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 50), new Vector2(30, -16));
        var play = UiBuilder.Button(t, "Play", () => Log.Info("Showcase: Play pressed"));
        play.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 96), new Vector2(30, -76));
        // Unscaled time keeps the pulse going while the time scale is zero.
        play.SceneObject.AddComponent<Animator>(a => { a.UpdateMode = AnimatorUpdateMode.Unscaled; a.AddState("Pulse", new PulseMotion(0.04f, 1.2f)); });
        var garage = UiBuilder.Button(t, "Garage", color: UiTheme.NightBlue);
        garage.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 96), new Vector2(30, -188));
        garage.Interactable = false;
        var music = UiBuilder.Toggle(t, "Music", isOn: true);
        music.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 96), new Vector2(30, -296));
        var volume = UiBuilder.Slider(t, value: 0.6f);
        volume.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 48), new Vector2(30, -416));
        volume.OnValueChanged.AddListener(v => AudioListener.Volume = v);
        var gear = UiBuilder.IconButton(t, IconKind.Gear, size: 96);
        gear.RectTransform.Place(new Vector2(0, 0), new Vector2(96, 96), new Vector2(30, 18));
        var home = UiBuilder.IconButton(t, IconKind.Home, size: 96, color: UiTheme.Green);
        home.RectTransform.Place(new Vector2(0, 0), new Vector2(96, 96), new Vector2(146, 18));
        var heart = UiBuilder.Icon(t, IconKind.Heart, 80, colored: true);
        heart.RectTransform.Place(new Vector2(0, 0), new Vector2(80, 80), new Vector2(270, 26));
    }

    /// <summary>Lower right: the eight levels in a scroll list, the first three open.</summary>
    private static void BuildLevelList(Transform root)
    {
        var panel = UiBuilder.Panel(root, "Levels Panel");
        panel.RectTransform.Place(new Vector2(1, 0), new Vector2(390, 600), new Vector2(-60, 60));
        var heading = UiBuilder.Text(panel.Transform, "Levels", UiTheme.CaptionSize, TextAnchor.MiddleLeft, UiTheme.Gold);
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 50), new Vector2(30, -16));
        // Eight rows of 96, seven gaps of 16 and two paddings of 12 make 904 units, more than the
        // whole 600-unit panel, so the list has to scroll.
        var list = UiBuilder.ScrollList(panel.Transform, spacing: 16, padding: Padding.All(12));
        list.RectTransform.Stretch(18, 18, 18, 76);
        for (int level = 1; level <= 8; level++)
        {
            // One flag picks colour, icon and whether the row reacts, so they agree: level 3 is
            // blue with a star, level 4 grey with a lock.
            bool open = level <= 3;
            var row = UiBuilder.Button(list.Content!.Transform, $"Level {level}", color: open ? UiTheme.PoliceBlue : new Color(0.32f, 0.35f, 0.42f));
            row.RectTransform.SizeDelta = new Vector2(0, 96);
            row.Interactable = open;
            var icon = UiBuilder.Icon(row.Transform, open ? IconKind.Star : IconKind.Lock, 56, open ? UiTheme.Gold : UiTheme.OffWhite);
            icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-24, 0));
        }
    }

    /// <summary>Bottom middle: a countdown ring and the money.</summary>
    private static Image BuildTimer(Transform root)
    {
        var back = UiBuilder.Image(root, "Timer", SpriteFactory.Circle(128), UiTheme.Panel, new Vector2(150, 150));
        back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(-150, 60), new Vector2(0.5f, 0));
        var ring = UiBuilder.Image(back.Transform, "Timer Fill", SpriteFactory.Ring(128, 14), UiTheme.Gold);
        ring.RectTransform.Stretch(8, 8, 8, 8);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = Image.RadialTop;
        ring.FillAmount = 1f;
        var seconds = UiBuilder.Text(back.Transform, "0:42", UiTheme.CaptionSize + 4, TextAnchor.MiddleCenter, UiTheme.OffWhite, "Timer Text");
        seconds.RectTransform.Stretch();
        var coin = UiBuilder.Icon(root, IconKind.Coin, 72, colored: true);
        coin.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(72, 72), new Vector2(0, 100), new Vector2(0.5f, 0));
        var money = UiBuilder.Text(root, "1 250", UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.Gold, "Money");
        // The pivot is the text's left corner, so it starts 50 units right of centre, 14 past the
        // coin's edge at 36.
        money.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(240, 72), new Vector2(50, 100), new Vector2(0, 0));
        money.Effect = TextEffect.Shadow;
        return ring;
    }

    /// <summary>
    /// Reaches a progress bar's track from its fill. The rect must have a parent rect: the
    /// null-forgiving mark checks nothing at run time.
    /// </summary>
    private static RectTransform Parent(this RectTransform rect) => rect.ParentRect!;
}

/// <summary>Runs the Showcase HUD: the countdown ring, confetti now and then, and the immediate-mode debug strip.</summary>
public sealed class ShowcaseHudDriver : Component
{
    private float _fps, _nextConfetti = 3f;

    public Image? Timer { get; set; }
    public ParticleSystem? Confetti { get; set; }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // Moves 5% of the way to each new reading, so the number stays legible: at 50 fps, one
        // frame of 0.04 s (25 fps) gives 48.75. A rate of zero means no reading yet and takes the
        // first one whole; a zero dt is skipped to avoid dividing by it.
        if (dt > 0) _fps = _fps <= 0 ? 1 / dt : _fps + (1 / dt - _fps) * 0.05f;
        // Empties over ten seconds of real time, then jumps back to full: at 12.5 s the remainder
        // is 2.5 and the ring shows 0.75.
        if (Timer != null) Timer.FillAmount = 1f - (Time.RealTimeSinceStartup % 10f) / 10f;
        if (Confetti != null && Time.RealTimeSinceStartup >= _nextConfetti)
        {
            // Counted from the last due time, not from now, so a late frame does not shift the
            // schedule of 3, 11, 19 seconds.
            _nextConfetti += 8f;
            Confetti.Play();
        }
    }

    protected override void OnGui()
    {
        // Window pixels, top middle, between the title panel and the map.
        float x = Screen.Width / 2f - 95, y = 40;
        // The call both draws the button and reports a press, so it must stay ahead of the null
        // check; otherwise the button would vanish without confetti.
        if (Gui.Button(new Rect(x, y, 190, 56), "Confetti") && Confetti != null) Confetti.Play();
        Gui.Label(new Rect(x, y + 60, 190, 30), $"{_fps:0} fps", 20, alignment: TextAnchor.MiddleCenter);
    }
}
