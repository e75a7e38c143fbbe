using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Immediate-mode controls for test and debug screens, called from components' OnGui. Rectangles
/// are window pixels (top-left origin), not canvas units. The window host calls
/// <see cref="BeginPass"/> with its draw list before <c>runtime.GuiPass()</c> and <see cref="EndPass"/>
/// after it; outside a pass the controls still answer clicks but draw nothing.
/// A button reports a click when the pointer was pressed and released inside it.
/// </summary>
public static class Gui
{
    private static DrawList2D? _list;
    private static int _active;
    private static bool _activeSeen;

    static Gui()
    {
        EngineRuntime.RegisterStaticReset(() => { _list = null; _active = 0; _activeSeen = false; });
    }

    public static Color ButtonColor { get; set; } = UiTheme.NightBlue.WithAlpha(0.92f);
    public static Color HoverColor { get; set; } = UiTheme.PoliceBlue;
    public static Color PressedColor { get; set; } = Color.Lerp(UiTheme.NightBlue, Color.Black, 0.35f);
    public static Color TextColor { get; set; } = UiTheme.OffWhite;

    public static bool InPass => _list != null;

    public static void BeginPass(DrawList2D list)
    {
        _list = list;
        _activeSeen = false;
    }

    public static void EndPass()
    {
        _list = null;
        // A control that was not drawn this pass (its component went away) cannot keep the press.
        if (!_activeSeen) _active = 0;
        if (TryInput(out var input) && input.WasPointerReleased) _active = 0;
    }

    /// <summary>A button; true in the pass in which it was clicked.</summary>
    public static bool Button(Rect screenRect, string text)
    {
        int id = Id(screenRect);
        bool clicked = false, hover = false, held = false;
        if (TryInput(out var input))
        {
            hover = screenRect.Contains(input.PointerPosition);
            if (input.WasPointerPressed && hover) _active = id;
            if (_active == id)
            {
                _activeSeen = true;
                held = input.IsPointerDown;
                if (input.WasPointerReleased && hover) clicked = true;
            }
        }
        var list = _list;
        if (list != null)
        {
            var fill = held && hover ? PressedColor : hover ? HoverColor : ButtonColor;
            list.AddQuad(screenRect, fill);
            DrawCentered(list, screenRect, text ?? "", TextColor);
        }
        return clicked;
    }

    /// <summary>A line of text in a rectangle; size is the line height in pixels.</summary>
    public static void Label(Rect screenRect, string text, float size = 18f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var list = _list;
        if (list == null || string.IsNullOrEmpty(text)) return;
        float w = TextLayout.Width(text, size);
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float x = column switch { 0 => screenRect.X, 1 => screenRect.X + (screenRect.Width - w) / 2, _ => screenRect.XMax - w };
        float y = row switch { 0 => screenRect.Y, 1 => screenRect.Y + (screenRect.Height - size) / 2, _ => screenRect.YMax - size };
        list.AddText(text, new Vector2(x, y), size, color ?? TextColor);
    }

    /// <summary>A plain coloured box.</summary>
    public static void Box(Rect screenRect, Color color) => _list?.AddQuad(screenRect, color);

    private static void DrawCentered(DrawList2D list, Rect r, string text, Color color)
    {
        if (text.Length == 0) return;
        float size = Math.Clamp(r.Height * 0.4f, 10f, 32f);
        // Shrink long labels to the button's width.
        while (size > 8f && TextLayout.Width(text, size) > r.Width * 0.92f) size -= 1f;
        float w = TextLayout.Width(text, size);
        list.AddText(text, new Vector2(r.X + (r.Width - w) / 2, r.Y + (r.Height - size) / 2), size, color);
    }

    private static int Id(Rect r) => HashCode.Combine(r.X, r.Y, r.Width, r.Height);

    private static bool TryInput(out IInputSource input)
    {
        input = null!;
        if (!EngineRuntime.TryGetCurrent(out var rt)) return false;
        input = rt.InputSource;
        return true;
    }
}
