namespace Engine.UI;

/// <summary>
/// The one visual language of every screen: the palette, the three text sizes and the sizes of
/// controls, in canvas units of the 1920 x 1080 reference canvas.
/// </summary>
public static class UiTheme
{
    public static readonly Color NightBlue = Color.FromHex("#14285A");
    public static readonly Color PoliceBlue = Color.FromHex("#1E4FD8");
    public static readonly Color SirenRed = Color.FromHex("#E53935");
    public static readonly Color Gold = Color.FromHex("#FFC107");
    public static readonly Color OffWhite = Color.FromHex("#F5F7FA");
    public static readonly Color Green = Color.FromHex("#43A047");

    /// <summary>Panels are about 90 % opaque.</summary>
    public const float PanelAlpha = 0.9f;
    public static Color Panel => NightBlue.WithAlpha(PanelAlpha);
    /// <summary>A dark veil behind popups; it also blocks the pointer from what lies behind.</summary>
    public static readonly Color Veil = new(0, 0, 0, 0.55f);
    /// <summary>The frame around the control that has the keyboard or gamepad focus.</summary>
    public static Color Focus => Gold;

    public const float TitleSize = 72f;
    public const float BodySize = 44f;
    public const float CaptionSize = 30f;

    /// <summary>Controls are made for thumbs: never below <see cref="MinButtonHeight"/>.</summary>
    public const float ButtonHeight = 112f;
    public const float MinButtonHeight = 96f;
    /// <summary>Nothing important closer than this to a screen edge.</summary>
    public const float EdgeMargin = 40f;
    public const int CornerRadius = 24;
    public const float Spacing = 24f;
}
