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

    private readonly CaptureLogSink? _setAside;

    /// <param name="host">Its log capture is set aside meanwhile: the test's own list of lines would grow at a logged line.</param>
    public TracedAllocations(Type source, FramePhase phase, HeadlessHost? host = null)
    {
        _source = source;
        _phase = phase;
        _setAside = host?.LogCapture;
        if (_setAside != null) Log.RemoveSink(_setAside);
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
        if (_setAside != null) Log.AddSink(_setAside);
    }
}
