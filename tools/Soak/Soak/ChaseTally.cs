using Content;

namespace Soak.Soak;

/// <summary>What the soak's chases came to: per level, how often it was chosen, completed and failed, with the autopilot or without a driver, and the buttons pressed.</summary>
public sealed class ChaseTally
{
    private readonly Dictionary<string, int> _pressed = new();

    public int[] Chosen { get; } = new int[LevelCatalog.Count];
    /// <summary>Completed with the autopilot at the wheel.</summary>
    public int[] Completed { get; } = new int[LevelCatalog.Count];
    /// <summary>Failed with the autopilot at the wheel (water, or the time ran out).</summary>
    public int[] Failed { get; } = new int[LevelCatalog.Count];
    /// <summary>Left from the pause panel.</summary>
    public int Left { get; private set; }
    /// <summary>Runs nobody drove, by how they ended (the failure panel, as a rule).</summary>
    public int Undriven { get; private set; }
    public int UndrivenFailed { get; private set; }
    public IReadOnlyDictionary<string, int> Pressed => _pressed;

    public int Driven => Completed.Sum() + Failed.Sum() + Left;

    internal void Choose(int level) => Chosen[level]++;

    internal void End(int level, ChaseEnd end, bool driven)
    {
        level = Math.Clamp(level, 0, LevelCatalog.Count - 1);
        if (!driven)
        {
            Undriven++;
            if (end == ChaseEnd.Failed) UndrivenFailed++;
            return;
        }
        switch (end)
        {
            case ChaseEnd.Completed: Completed[level]++; break;
            case ChaseEnd.Failed: Failed[level]++; break;
            default: Left++; break;
        }
    }

    internal void Press(string button) => _pressed[button] = _pressed.GetValueOrDefault(button) + 1;

    public override string ToString() =>
        $"autopilot: {Completed.Sum()} levels completed ({string.Join("/", Completed)}), {Failed.Sum()} failed ({string.Join("/", Failed)}), {Left} left paused; " +
        $"undriven: {Undriven} ({UndrivenFailed} ran out of time); buttons: {string.Join(", ", _pressed.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {kv.Value}"))}";
}
