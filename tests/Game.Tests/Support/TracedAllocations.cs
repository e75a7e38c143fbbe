using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The engine's exact allocation tracing while it lives: the bytes of each call of one component
/// type in one frame phase that allocated (the runtime reads the thread's allocated-bytes counter
/// around each call). Calls that allocated nothing are not reported.
/// </summary>
internal sealed class TracedAllocations : IDisposable
{
    private readonly Type _source;
    private readonly FramePhase _phase;
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public TracedAllocations(Type source, FramePhase phase)
    {
        _source = source;
        _phase = phase;
        Bytes.Capacity = 64;
        EngineDiagnostics.AllocationObserved = Observe;
        EngineDiagnostics.TrackAllocations = true;
    }

    public List<long> Bytes { get; } = new();

    private void Observe(Type source, FramePhase phase, long bytes)
    {
        if (source == _source && phase == _phase && Environment.CurrentManagedThreadId == _thread) Bytes.Add(bytes);
    }

    public void Dispose()
    {
        EngineDiagnostics.TrackAllocations = false;
        EngineDiagnostics.AllocationObserved = null;
    }
}
