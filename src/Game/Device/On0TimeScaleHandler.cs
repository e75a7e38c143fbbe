using Engine;

namespace Corvant.Quality;

/// <summary>
/// Runs actions on the main thread at the next frame, or after a delay in real time, whatever
/// the time scale (it keeps working at time scale 0). <see cref="Run(Action)"/> is safe from any
/// thread: it is how callbacks from worker threads reach the main thread. The queue is guarded by
/// one lock, held only while entries are added, read or removed; actions run without it, so an
/// action may queue more (those are looked at in the next frame pass).
/// </summary>
public sealed class On0TimeScaleHandler : Component
{
    private static On0TimeScaleHandler? sInstance;
    private static bool isAwakeDone;
    private static int sMainThreadId;
    private static readonly object QueueLock = new();
    // The queue is process-wide rather than the component's own: entries posted from a worker
    // thread before the handler object exists (it can only be made on the main thread) wait here.
    private static readonly List<TimeScaleHandlerData> runnables = new();

    private int updI, runableSize;
    private TimeScaleHandlerData? objUpd;

    static On0TimeScaleHandler()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            sInstance = null;
            isAwakeDone = false;
            lock (QueueLock) runnables.Clear();
            // New runtimes are created on the thread that runs their frames.
            sMainThreadId = Environment.CurrentManagedThreadId;
        });
    }

    public static On0TimeScaleHandler Instance
    {
        get
        {
            if (sInstance.IsAlive()) return sInstance!;
            var handler = SingletonObjects.FindOrCreate<On0TimeScaleHandler>(nameof(On0TimeScaleHandler));
            handler.SetUp();
            return sInstance.IsAlive() ? sInstance! : handler;
        }
    }

    /// <summary>Entries waiting, for diagnostics and tests.</summary>
    public static int QueuedCount { get { lock (QueueLock) return runnables.Count; } }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame pass.</summary>
    public static void Run(Action action) => Run(new TimeScaleHandlerData(-10, action));

    /// <summary>Runs <paramref name="action"/> once <paramref name="delay"/> seconds of real time have passed after the first frame pass that sees it.</summary>
    public static void Run(float delay, Action action) => Run(new TimeScaleHandlerData(delay, action));

    /// <summary>Queues an entry the caller built (and may cancel by clearing its action).</summary>
    public static void Run(TimeScaleHandlerData _runnable)
    {
        if (_runnable == null) return;
        lock (QueueLock) runnables.Add(_runnable);
        if (!sInstance.IsAlive() && IsMainThread && EngineRuntime.TryGetCurrent(out _)) _ = Instance;
    }

    internal static void NoteMainThread() => sMainThreadId = Environment.CurrentManagedThreadId;

    private static bool IsMainThread => sMainThreadId == 0 || sMainThreadId == Environment.CurrentManagedThreadId;

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (sInstance.IsAlive() && !ReferenceEquals(sInstance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        // A recorded handler that was destroyed no longer counts as set up.
        if (!sInstance.IsAlive()) isAwakeDone = false;
        if (isAwakeDone) return;
        sInstance = this;
        isAwakeDone = true;
        sMainThreadId = Environment.CurrentManagedThreadId;
        SceneObject.KeepAcrossScenes(SceneObject);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(sInstance, this)) return;
        FramePass();
    }

    private void FramePass()
    {
        if (runnables.Count == 0) return;
        List<TimeScaleHandlerData>? due = null;
        lock (QueueLock)
        {
            float now = Time.RealTimeSinceStartup;
            runableSize = runnables.Count;
            updI = 0;
            while (updI < runnables.Count)
            {
                objUpd = runnables[updI];
                if (objUpd.inisialTime == -1) objUpd.inisialTime = now + objUpd.remainingTime;
                if (objUpd.inisialTime < now)
                {
                    (due ??= new List<TimeScaleHandlerData>()).Add(objUpd);
                    runnables.RemoveAt(updI);
                }
                else updI++;
            }
            objUpd = null;
        }
        if (due == null) return;
        foreach (var entry in due)
        {
            var action = entry.action;
            entry.action = null;
            if (action == null) continue;
            try { action(); }
            catch (Exception e) { Log.Error($"On0TimeScaleHandler: a queued action failed: {e}"); }
        }
    }
}
