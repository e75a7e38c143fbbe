namespace Platform.Ads;

/// <summary>
/// Remembers failed loads per ad unit, so a unit that failed <c>limit</c> times within the
/// window is refused without a request until the oldest of those failures leaves the window.
/// </summary>
internal sealed class FailureThrottle
{
    private readonly Dictionary<string, List<double>> _failures = new(StringComparer.Ordinal);

    public void RecordFailure(string unitId, double now)
    {
        if (!_failures.TryGetValue(unitId, out var list)) _failures[unitId] = list = new List<double>();
        list.Add(now);
    }

    public bool IsRefused(string unitId, double now, int limit, double windowSeconds)
    {
        if (!_failures.TryGetValue(unitId, out var list)) return false;
        list.RemoveAll(t => t <= now - windowSeconds);
        return list.Count >= limit;
    }
}
