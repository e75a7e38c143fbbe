using System.Diagnostics.Tracing;

namespace ChaseBench;

/// <summary>
/// Which types the chase allocates: the runtime's allocation ticks (one per ~100 KB allocated,
/// naming the type that crossed the mark), kept only when they fall inside a timed frame.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const int AllocationTickId = 10;
    private readonly object _gate = new();
    private readonly List<(DateTime At, string Type, long Bytes)> _ticks = new();
    private readonly List<(DateTime From, DateTime To)> _frames = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickId || e.Payload == null || e.PayloadNames == null) return;
        int typeAt = e.PayloadNames.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = typeAt >= 0 ? e.Payload[typeAt]?.ToString() ?? "?" : "?";
        long bytes = amountAt >= 0 && e.Payload[amountAt] is ulong u ? (long)u : 100_000;
        lock (_gate) _ticks.Add((e.TimeStamp.ToUniversalTime(), type, bytes));
    }

    public void Frame(DateTime from, DateTime to)
    {
        lock (_gate) _frames.Add((from, to));
    }

    public IEnumerable<(string Type, long Bytes, int Ticks)> Top(int count)
    {
        // Ticks arrive late on another thread: give them a moment.
        Thread.Sleep(1500);
        lock (_gate)
        {
            var starts = _frames.Select(f => f.From).ToArray();
            var inFrames = _ticks.Where(t =>
            {
                int i = Array.BinarySearch(starts, t.At);
                if (i < 0) i = ~i - 1;
                return i >= 0 && t.At <= _frames[i].To;
            });
            return inFrames.GroupBy(t => t.Type).Select(g => (g.Key, g.Sum(t => t.Bytes), g.Count()))
                .OrderByDescending(x => x.Item2).Take(count).ToList();
        }
    }
}
