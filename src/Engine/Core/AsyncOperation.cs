namespace Engine;

/// <summary>
/// Work that finishes later: a scene load, a web request. A routine can wait for it by
/// yielding it. <see cref="Completed"/> is raised on the main thread, in the frame in which
/// the runtime first sees it done, or at once if a listener is added after that.
/// </summary>
public abstract class AsyncOperation
{
    private volatile bool _done;
    private bool _completedRaised;
    private Action<AsyncOperation>? _completed;

    public bool IsDone => _done;

    /// <summary>
    /// The runtime that raises Completed. Work that outlives its runtime (a download finishing
    /// after the host ended) then completes silently instead of in the next runtime. Null: the
    /// runtime current when the work ends.
    /// </summary>
    internal EngineRuntime? Owner { get; set; }
    public virtual float Progress => _done ? 1f : 0f;

    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (_completedRaised) { value(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the work done; safe from any thread.</summary>
    protected void MarkDone()
    {
        if (_done) return;
        _done = true;
        if (Owner != null) { if (!Owner.IsEnded) Owner.NotifyOperationDone(this); }
        else if (EngineRuntime.TryGetCurrent(out var rt)) rt.NotifyOperationDone(this);
    }

    /// <summary>Raises Completed once; called by the runtime on the main thread.</summary>
    internal void RaiseCompleted()
    {
        if (_completedRaised) return;
        _completedRaised = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Error($"Completion listener failed: {e}"); }
        }
    }
}
