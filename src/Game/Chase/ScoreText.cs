using System.Globalization;

/// <summary>How counted numbers (score, prices) are written on screen: digits only, so they read the same everywhere.</summary>
public static class ScoreText
{
    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
