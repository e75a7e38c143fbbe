using System.Collections.Concurrent;
using Engine;

namespace Platform.Ads;

/// <summary>
/// Raises ad events either from the frame loop on the main thread (queued, raised at the start of
/// the next frame) or on the service's own worker thread, the default of a mobile ads SDK.
/// Events keep their order in both modes.
/// </summary>
internal sealed class EventDispatcher : IDisposable
{
    private readonly ConcurrentQueue<Action> _mainQueue = new();
    private readonly object _workerGate = new();
    private BlockingCollection<Action>? _workerQueue;
    private Thread? _worker;
    private int _workerPending;
    private bool _disposed;

    public void Post(Action raise, bool onMainThread)
    {
        if (onMainThread)
        {
            _mainQueue.Enqueue(raise);
            return;
        }
        lock (_workerGate)
        {
            if (_disposed) return;
            EnsureWorker();
            Interlocked.Increment(ref _workerPending);
            _workerQueue!.Add(raise);
        }
    }

    /// <summary>Raises the events queued for the main thread; ones queued meanwhile wait for the next frame.</summary>
    public void DrainMain()
    {
        // IsEmpty first: the queue's count takes a snapshot of its segments, every frame.
        if (_mainQueue.IsEmpty) return;
        for (int n = _mainQueue.Count; n > 0 && _mainQueue.TryDequeue(out var raise); n--) Invoke(raise);
    }

    /// <summary>Waits until the worker thread has raised every event posted to it so far.</summary>
    public bool WaitForWorkerIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_workerGate)
        {
            while (Volatile.Read(ref _workerPending) > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_workerGate, left);
            }
        }
        return true;
    }

    private void EnsureWorker()
    {
        if (_worker != null) return;
        _workerQueue = new BlockingCollection<Action>();
        var queue = _workerQueue;
        _worker = new Thread(() => RunWorker(queue)) { IsBackground = true, Name = "Ads SDK events" };
        _worker.Start();
    }

    private void RunWorker(BlockingCollection<Action> queue)
    {
        foreach (var raise in queue.GetConsumingEnumerable())
        {
            Invoke(raise);
            lock (_workerGate)
            {
                Interlocked.Decrement(ref _workerPending);
                Monitor.PulseAll(_workerGate);
            }
        }
    }

    private static void Invoke(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Error($"An ad event handler failed: {e}"); }
    }

    public void Dispose()
    {
        Thread? worker;
        lock (_workerGate)
        {
            if (_disposed) return;
            _disposed = true;
            _workerQueue?.CompleteAdding();
            worker = _worker;
        }
        if (worker != null && worker != Thread.CurrentThread) worker.Join(TimeSpan.FromSeconds(2));
        _mainQueue.Clear();
    }
}
