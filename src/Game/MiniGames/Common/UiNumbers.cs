using System.Globalization;
using Engine.UI;

namespace MiniGames;

/// <summary>Whole numbers on the mini-game screens.</summary>
public static class UiNumbers
{
    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="value"/> in <paramref name="text"/>; a display the scene left out is skipped.</summary>
    public static void Show(Text? text, int value)
    {
        if (text != null) text.Value = Format(value);
    }
}
