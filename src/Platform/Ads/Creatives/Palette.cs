using Engine;

namespace Platform.Ads;

/// <summary>The colours of the ads' own frame (buttons, badges, text), from the game's palette.</summary>
internal static class Palette
{
    public static readonly Color NightBlue = Color.FromHex("#14285A");
    public static readonly Color PoliceBlue = Color.FromHex("#1E4FD8");
    public static readonly Color Gold = Color.FromHex("#FFC107");
    public static readonly Color OffWhite = Color.FromHex("#F5F7FA");
    public static readonly Color Green = Color.FromHex("#43A047");
    public static readonly Color Ink = Color.FromHex("#111827");
    public static readonly Color Shade = new(0, 0, 0, 0.55f);
}
