using System.Globalization;

/// <summary>
/// The level clock's "mm:ss" texts, made once when a level starts for every second it can show,
/// so the running clock hands its label a ready string each second instead of formatting one.
/// </summary>
public sealed class ClockTexts
{
    private readonly string[] _texts;

    /// <summary>Texts for 0 up to <paramref name="maxSeconds"/> whole seconds (capped at 99:59).</summary>
    public ClockTexts(float maxSeconds)
    {
        int count = float.IsFinite(maxSeconds) ? (int)Math.Clamp(MathF.Ceiling(maxSeconds), 0, 5999) + 1 : 1;
        _texts = new string[count];
        for (int i = 0; i < count; i++) _texts[i] = Format(i / 60, i % 60);
    }

    /// <summary>The text for whole minutes and seconds; formatted on the spot outside the prepared range.</summary>
    public string For(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        return seconds is >= 0 and < 60 && (uint)total < (uint)_texts.Length ? _texts[total] : Format(minutes, seconds);
    }

    private static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}
