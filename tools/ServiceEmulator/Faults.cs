using System.Collections.Concurrent;

namespace ServiceEmulator;

/// <summary>
/// How the emulator misbehaves for one path ("*" for every path): answer late, fail with a
/// status or by dropping the connection, send only the first bytes of the body, or send an
/// endless-looking body of a given size.
/// </summary>
public sealed record FaultRule
{
    public int SlowMs { get; init; }
    /// <summary>An HTTP status to answer with instead of the file (0: none).</summary>
    public int FailStatus { get; init; }
    /// <summary>Close the connection without any answer.</summary>
    public bool Drop { get; init; }
    /// <summary>Send only this many body bytes while announcing the whole length, then cut the connection (-1: off).</summary>
    public long TruncateAt { get; init; } = -1;
    /// <summary>Answer with this many bytes of filler, without announcing a length (0: off).</summary>
    public long FloodBytes { get; init; }

    public override string ToString()
    {
        var parts = new List<string>();
        if (SlowMs > 0) parts.Add($"slow {SlowMs} ms");
        if (FailStatus > 0) parts.Add($"fail {FailStatus}");
        if (Drop) parts.Add("drop");
        if (TruncateAt >= 0) parts.Add($"truncate at {TruncateAt} bytes");
        if (FloodBytes > 0) parts.Add($"flood {FloodBytes} bytes");
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
}

/// <summary>The fault rules by path; safe to change while requests are served.</summary>
public sealed class FaultTable
{
    public const string AnyPath = "*";
    private readonly ConcurrentDictionary<string, FaultRule> _rules = new(StringComparer.Ordinal);

    public void Set(string path, FaultRule rule) => _rules[Normalize(path)] = rule;

    /// <summary>Changes the rule of <paramref name="path"/> (starting from none).</summary>
    public void Update(string path, Func<FaultRule, FaultRule> change) =>
        _rules.AddOrUpdate(Normalize(path), _ => change(new FaultRule()), (_, old) => change(old));

    public bool Clear(string path) => _rules.TryRemove(Normalize(path), out _);

    public void ClearAll() => _rules.Clear();

    /// <summary>The rule for a request path: its own, else the one for every path, else none.</summary>
    public FaultRule? For(string path) =>
        _rules.TryGetValue(path, out var own) ? own : _rules.TryGetValue(AnyPath, out var any) ? any : null;

    public IReadOnlyDictionary<string, FaultRule> Snapshot() => new Dictionary<string, FaultRule>(_rules);

    private static string Normalize(string path) => path == AnyPath || path.StartsWith('/') ? path : "/" + path;
}
