using System.Globalization;

namespace Content.Autopilot;

/// <summary>How one level went: completed or not, the time left on the clock, the limit and the rams counted.</summary>
public readonly record struct LevelResult(int Level, string Name, bool Completed, float TimeLeft, float TimeLimit, int Hits, float SimulatedSeconds)
{
    public float ShareLeft => TimeLimit > 0 ? TimeLeft / TimeLimit : 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Level {0} ({1}): {2}, {3:0.0} s of {4:0} s left ({5:0}%), {6} hits",
        Level + 1, Name, Completed ? "completed" : "failed", TimeLeft, TimeLimit, ShareLeft * 100, Hits);
}
