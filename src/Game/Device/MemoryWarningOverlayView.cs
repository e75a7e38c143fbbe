/*
 * Shows the memory warning in two halves that meet in the overlay's Shown property. The view
 * component puts itself there when enabled, takes itself out when disabled, and turns input into
 * the two callbacks handed to Bind. The overlay, an engine system, paints the view it finds there
 * and captures input meanwhile. Both compute the layout from the current screen size on each pass,
 * so painted buttons and clickable areas agree without a stored layout.
 */
using Engine;
using Platform.Android;

namespace Corvant.Quality;

/// <summary>The words of the memory warning, the same in every view.</summary>
public static class MemoryWarningTexts
{
    public const string Title = "Memory is running low";
    public const string MessageLine1 = "The game may stop working.";
    public const string MessageLine2 = "Close it now to free memory?";
    public const string CloseLabel = "Close game";
    public const string KeepLabel = "Keep playing";
}

/// <summary>
/// The memory warning drawn straight into the overlay, without the UI toolkit: a dimmed
/// screen, a panel with the message and two buttons, "Close game" and "Keep playing". Pointer,
/// keyboard (Left/Right, Enter, Escape) and gamepad (D-pad, South, East) work; "Keep playing"
/// has the focus first, so a stray Enter never closes the game.
/// </summary>
public sealed class MemoryWarningOverlayView : Component, IMemoryAdvisorDialogView
{
    private Action? closeApp, dismiss;

    /// <summary>0: "Close game", 1: "Keep playing".</summary>
    public int FocusedButton { get; private set; } = 1;

    /// <summary>
    /// Binding again replaces the callbacks, so the dialog may call this on each enable. Before the
    /// first call a press does nothing.
    /// </summary>
    public void Bind(Action closeApp, Action dismiss)
    {
        this.closeApp = closeApp;
        this.dismiss = dismiss;
    }

    protected override void OnEnable()
    {
        // Focus left on "Close game" by an earlier showing must not carry over to this one.
        FocusedButton = 1;
        MemoryWarningOverlay.Current.Shown = this;
    }

    protected override void OnDisable()
    {
        // GetSystem is used instead of Current so that disabling never creates an overlay. The
        // reference check keeps this view from clearing another one that has since taken its
        // place.
        var overlay = EngineRuntime.Current.GetSystem<MemoryWarningOverlay>();
        if (overlay != null && ReferenceEquals(overlay.Shown, this)) overlay.Shown = null;
    }

    protected override void Update()
    {
        var layout = MemoryWarningLayout.For(Screen.Width, Screen.Height);
        if (Input.WasPointerPressed)
        {
            // Returning after a press keeps a key in the same frame from firing a second callback.
            if (layout.CloseButton.Contains(Input.PointerPosition)) { Press(0); return; }
            if (layout.KeepButton.Contains(Input.PointerPosition)) { Press(1); return; }
        }
        if (Input.WasKeyPressed(Key.Left) || Input.WasGamepadButtonPressed(GamepadButton.DpadLeft)) FocusedButton = 0;
        if (Input.WasKeyPressed(Key.Right) || Input.WasGamepadButtonPressed(GamepadButton.DpadRight)) FocusedButton = 1;
        if (Input.WasKeyPressed(Key.Tab)) FocusedButton = 1 - FocusedButton;
        if (Input.WasKeyPressed(Key.Escape) || Input.WasGamepadButtonPressed(GamepadButton.East)) { Press(1); return; }
        // Runs after the focus moves, so Left and Enter in one frame press "Close game".
        if (Input.WasKeyPressed(Key.Enter) || Input.WasKeyPressed(Key.Space) || Input.WasGamepadButtonPressed(GamepadButton.South)) Press(FocusedButton);
    }

    private void Press(int button)
    {
        // Neither branch hides the view itself: the dialog's dismiss callback deactivates the
        // panel, which then reaches OnDisable.
        if (button == 0) closeApp?.Invoke();
        else dismiss?.Invoke();
    }
}

/// <summary>Where the parts of the memory warning go on a screen of a given size.</summary>
internal readonly record struct MemoryWarningLayout(float Scale, Rect Panel, Rect CloseButton, Rect KeepButton)
{
    public static MemoryWarningLayout For(int width, int height)
    {
        // The tighter side decides: 2560x1080 gives min(1.33, 1) = 1, and 1280x720 gives 0.67. The
        // 0.25 floor applies below 480 wide or 270 high.
        float s = Math.Max(0.25f, Math.Min(width / 1920f, height / 1080f));
        float pw = 980 * s, ph = 480 * s;
        var panel = new Rect((width - pw) / 2, (height - ph) / 2, pw, ph);
        float bw = 400 * s, bh = 110 * s, gap = 60 * s;
        float by = panel.YMax - bh - 50 * s;
        // Centres the button pair in the panel. At 1920x1080 the panel starts at 470, so the
        // buttons start at 530 and 990, each 60 from its panel edge.
        float bx = panel.X + (pw - 2 * bw - gap) / 2;
        return new MemoryWarningLayout(s, panel, new Rect(bx, by, bw, bh), new Rect(bx + bw + gap, by, bw, bh));
    }
}

/// <summary>Paints the memory warning of the view that is shown, above the UI, and takes the input meanwhile.</summary>
internal sealed class MemoryWarningOverlay : IEngineSystem, IOverlayPainter
{
    private static readonly Color Dim = new(0, 0, 0, 0.55f);
    private static readonly Color PanelColor = Color.FromHex("#14285A").WithAlpha(0.92f);
    private static readonly Color Shadow = new(0, 0, 0, 0.35f);
    private static readonly Color Danger = Color.FromHex("#E53935");
    private static readonly Color Primary = Color.FromHex("#1E4FD8");
    private static readonly Color TextColor = Color.FromHex("#F5F7FA");
    private static readonly Color FocusRing = Color.FromHex("#F5F7FA").WithAlpha(0.9f);

    public static MemoryWarningOverlay Current => EngineRuntime.Current.GetOrAddSystem(() => new MemoryWarningOverlay());

    public MemoryWarningOverlayView? Shown { get; set; }

    public int OverlayOrder => 2500;
    /// <summary>
    /// Tests for a live view, so a destroyed one still referenced here does not go on blocking
    /// input.
    /// </summary>
    public bool CapturesInput => Shown.IsAlive();

    public void Paint(DrawList2D list, int screenWidth, int screenHeight)
    {
        var view = Shown;
        if (!view.IsAlive()) return;
        var l = MemoryWarningLayout.For(screenWidth, screenHeight);
        float s = l.Scale;
        list.AddQuad(new Rect(0, 0, screenWidth, screenHeight), Dim);
        RoundedBox.Add(list, l.Panel with { X = l.Panel.X + 8 * s, Y = l.Panel.Y + 12 * s }, 36 * s, Shadow);
        RoundedBox.Add(list, l.Panel, 36 * s, PanelColor);
        Centered(list, MemoryWarningTexts.Title, l.Panel.X, l.Panel.Width, l.Panel.Y + 60 * s, 64 * s);
        Centered(list, MemoryWarningTexts.MessageLine1, l.Panel.X, l.Panel.Width, l.Panel.Y + 165 * s, 40 * s);
        Centered(list, MemoryWarningTexts.MessageLine2, l.Panel.X, l.Panel.Width, l.Panel.Y + 220 * s, 40 * s);
        Button(list, l.CloseButton, MemoryWarningTexts.CloseLabel, Danger, view!.FocusedButton == 0, s);
        Button(list, l.KeepButton, MemoryWarningTexts.KeepLabel, Primary, view.FocusedButton == 1, s);
    }

    private static void Button(DrawList2D list, Rect r, string label, Color color, bool focused, float s)
    {
        // Added before the button and 6 units larger on each side, so just a rim of it stays
        // visible.
        if (focused) RoundedBox.Add(list, new Rect(r.X - 6 * s, r.Y - 6 * s, r.Width + 12 * s, r.Height + 12 * s), 30 * s, FocusRing);
        RoundedBox.Add(list, r, 26 * s, color);
        float size = 40 * s;
        // Takes the font size as the text height: at scale 1 the label starts (110 - 40) / 2 = 35
        // below the button's top.
        Centered(list, label, r.X, r.Width, r.Y + (r.Height - size) / 2, size);
    }

    private static void Centered(DrawList2D list, string text, float x, float width, float y, float size)
    {
        var m = TextMetrics.Measure(text, size);
        list.AddText(text, new System.Numerics.Vector2(x + (width - m.X) / 2, y), size, TextColor);
    }
}
