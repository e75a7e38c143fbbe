namespace Platform.Ads;

/// <summary>
/// Work the service does after a delay of real time (load latency, start-up). Runs from the frame
/// loop, so a manual clock in tests decides exactly when each load answers.
/// </summary>
internal sealed class SdkTimers
{
    private readonly List<(double Due, long Order, Action Run)> _entries = new();
    private long _order;

    public int Count => _entries.Count;

    /// <summary>Runs <paramref name="run"/> at the first frame at or after <paramref name="now"/> + <paramref name="delay"/> (never at once).</summary>
    public void Schedule(double now, double delay, Action run) =>
        _entries.Add((now + Math.Max(0, delay), _order++, run));

    /// <summary>Runs every entry that is due, earliest first; entries they add wait for the next call.</summary>
    public void RunDue(double now)
    {
        if (_entries.Count == 0) return;
        var due = new List<(double Due, long Order, Action Run)>();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Due > now) continue;
            due.Add(_entries[i]);
            _entries.RemoveAt(i);
        }
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in due) e.Run();
    }
}
