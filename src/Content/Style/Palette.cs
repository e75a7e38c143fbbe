using Engine;
using Engine.UI;

namespace Content.Style;

/// <summary>The colours every screen uses: the house palette plus the few shades derived from it.</summary>
public static class Palette
{
    public static Color NightBlue => UiTheme.NightBlue;
    public static Color PoliceBlue => UiTheme.PoliceBlue;
    public static Color SirenRed => UiTheme.SirenRed;
    public static Color Gold => UiTheme.Gold;
    public static Color OffWhite => UiTheme.OffWhite;
    public static Color Green => UiTheme.Green;

    /// <summary>The darkest blue, behind everything (screen backgrounds, bar tracks).</summary>
    public static readonly Color Midnight = Color.FromHex("#0A1430");
    /// <summary>Secondary buttons: a lighter night blue that still reads as a button on a panel.</summary>
    public static readonly Color Steel = Color.FromHex("#2B3F78");
    /// <summary>Quiet text (captions, hints) on dark panels.</summary>
    public static readonly Color Muted = Color.FromHex("#AFC0E6");
    /// <summary>Text on gold.</summary>
    public static readonly Color OnGold = Color.FromHex("#231A00");

    public static Color Panel => UiTheme.Panel;
    public static Color Veil => UiTheme.Veil;
}
