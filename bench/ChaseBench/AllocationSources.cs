using Engine;

namespace ChaseBench;

/// <summary>
/// Which calls of the frame loop allocated in the timed frames, exactly: the engine's tracing
/// (<see cref="EngineDiagnostics"/>) reports every component call, routine step and system phase
/// that allocated; a frame's reports are kept in a fixed buffer (so recording them allocates
/// nothing inside the frame) and added to the level's table only if the frame is counted.
/// </summary>
internal sealed class AllocationSources : IDisposable
{
    private readonly (Type Source, FramePhase Phase, long Bytes)[] _frame = new (Type, FramePhase, long)[4096];
    private int _frameCount;
    private int _dropped;
    private readonly Dictionary<(Type, FramePhase), Entry> _table = new();
    private long _outside;
    private int _outsideFrames;

    private sealed class Entry
    {
        public long Bytes;
        public int Calls;
        public readonly Dictionary<long, int> Sizes = new();
    }

    public AllocationSources()
    {
        EngineDiagnostics.AllocationObserved = Observe;
        EngineDiagnostics.TrackAllocations = true;
    }

    private void Observe(Type source, FramePhase phase, long bytes)
    {
        if (_frameCount < _frame.Length) _frame[_frameCount++] = (source, phase, bytes);
        else _dropped++;
    }

    /// <summary>While set (untimed priming), frames are traced as usual but none is kept.</summary>
    public bool Paused { get; set; }

    /// <summary>Starts a frame: the reports of the one before are dropped unless kept.</summary>
    public void BeginFrame() => _frameCount = 0;

    /// <summary>Adds the frame's reports to the table; <paramref name="frameBytes"/> is what the whole frame allocated.</summary>
    public void Keep(long frameBytes)
    {
        if (Paused) return;
        long traced = 0, contacts = 0;
        for (int i = 0; i < _frameCount; i++)
        {
            var (source, phase, bytes) = _frame[i];
            // Contact calls are made inside another traced call (a physics system's step, a
            // destroy) and reported before it: its own figure is what is left once they are out.
            if (phase == FramePhase.Contact) contacts += bytes;
            else { bytes -= contacts; contacts = 0; }
            traced += bytes;
            if (bytes <= 0) continue;
            if (!_table.TryGetValue((source, phase), out var e)) _table[(source, phase)] = e = new Entry();
            e.Bytes += bytes;
            e.Calls++;
            e.Sizes[bytes] = e.Sizes.GetValueOrDefault(bytes) + 1;
        }
        // The traced calls do not nest, so the rest was allocated by the frame loop between them.
        if (frameBytes > traced) { _outside += frameBytes - traced; _outsideFrames++; }
    }

    /// <summary>Prints the level's table and starts a new one.</summary>
    public void Print(TextWriter to)
    {
        to.WriteLine("  allocating calls (bytes, calls, sizes x count; a physics system's figure leaves out the contact calls it made):");
        foreach (var ((source, phase), e) in _table.OrderByDescending(kv => kv.Value.Bytes))
        {
            string sizes = string.Join(" ", e.Sizes.OrderByDescending(s => s.Value).Take(6).Select(s => $"{s.Key}x{s.Value}"));
            to.WriteLine($"    {e.Bytes,8} B {e.Calls,4}  {phase,-15} {Name(source)}  [{sizes}]");
        }
        if (_outside > 0) to.WriteLine($"    {_outside,8} B {_outsideFrames,4}  (frame loop between the traced calls)");
        if (_dropped > 0) to.WriteLine($"    ({_dropped} reports dropped: a frame had more than {_frame.Length})");
        _table.Clear();
        _outside = 0;
        _outsideFrames = 0;
        _dropped = 0;
    }

    private static string Name(Type t) => t.FullName ?? t.Name;

    public void Dispose()
    {
        EngineDiagnostics.TrackAllocations = false;
        EngineDiagnostics.AllocationObserved = null;
    }
}
