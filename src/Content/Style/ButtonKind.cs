using Engine;

namespace Content.Style;

/// <summary>What a button is for, which decides its colour.</summary>
public enum ButtonKind
{
    /// <summary>The main action of a screen (police blue).</summary>
    Primary,
    /// <summary>Other actions (steel blue).</summary>
    Secondary,
    /// <summary>Leaving or destroying (siren red).</summary>
    Danger,
    /// <summary>Spending score (gold, dark text).</summary>
    Money,
    /// <summary>Confirming a success (green).</summary>
    Success,
}

public static class ButtonKinds
{
    public static Color Fill(this ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => Palette.PoliceBlue,
        ButtonKind.Danger => Palette.SirenRed,
        ButtonKind.Money => Palette.Gold,
        ButtonKind.Success => Palette.Green,
        _ => Palette.Steel,
    };

    public static Color Ink(this ButtonKind kind) => kind == ButtonKind.Money ? Palette.OnGold : Palette.OffWhite;
}
