namespace MiniGames;

/// <summary>
/// The wallet display's count-up: the shown totals run from the values last shown to the new
/// totals in half a second of real time, a step every hundredth of a second.
/// </summary>
public static class CountUp
{
    public const float Duration = 0.5f;
    public const float StepSeconds = 0.01f;

    /// <summary>Progress 0..1 after <paramref name="elapsed"/> real seconds.</summary>
    public static float Progress(float elapsed) => Math.Clamp(2f * elapsed, 0f, 1f);

    /// <summary>The whole number shown at progress <paramref name="t"/>, worked out in single precision.</summary>
    public static int Value(int previous, int total, float t)
    {
        float span = (float)((long)total - previous);
        return (int)MathF.Floor(previous + span * t);
    }
}
