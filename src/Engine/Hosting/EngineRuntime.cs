using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>What a runtime is made with. Hosts fill it from the command line.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The persistent-data folder; created if missing.</summary>
    public required string DataPath { get; init; }
    public IClock Clock { get; init; } = new RealClock();
    public SceneRegistry Scenes { get; init; } = new();
    public string ApplicationId { get; init; } = "com.corvant.policechase";
    public string Version { get; init; } = "1.0.0";
    public string PlatformName { get; init; } = "Linux";
    public ILinkOpener? Links { get; init; }
    public IReachability? Reachability { get; init; }
    /// <summary>File name of the log in the data folder; null writes no log file.</summary>
    public string? LogFileName { get; init; } = "game.log";
}

/// <summary>
/// One running game world: time, scenes, objects, routines, systems and host services.
/// There is one current runtime per process (<see cref="Current"/>); hosts create and end it.
///
/// Order of one <see cref="Frame"/>:
///  1. time advances from the clock (real time exactly, frame delta capped at MaximumDeltaTime);
///  2. requested scene loads and unloads are carried out; finished async operations raise Completed;
///  3. the input source reads this frame's devices; systems' EarlyFrame (UI pointer routing);
///  4. Start for components enabled since the last start pass;
///  5. fixed-rate steps, as many as scaled time allows: components' FixedStep, systems' FixedStep
///     (physics and contact calls), routines waiting for a fixed step;
///  6. Start again for components created during the fixed steps; Update;
///  7. routines whose wait is over; systems' AfterUpdate;
///  8. LateUpdate; end-of-frame and delayed destroys; systems' EndFrame.
/// The window host then draws the frame and runs the immediate-mode GUI pass.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;
    private static readonly List<Action> StaticResets = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly SystemPhases _phases = new();
    private readonly ConcurrentQueue<AsyncOperation> _doneOperations = new();
    private bool _disposed;
    private FileLogSink? _fileSink;

    // The throw is kept out of the getter, so the getter is inlined: time and input read it everywhere.
    public static EngineRuntime Current => _current ?? NoneRunning();

    [DoesNotReturn]
    private static EngineRuntime NoneRunning() =>
        throw new InvalidOperationException("No engine runtime is running; create a host first");

    public static bool TryGetCurrent(out EngineRuntime runtime)
    {
        runtime = _current!;
        return runtime != null;
    }

    /// <summary>
    /// Registers a reset of static state (singletons) that runs whenever a new runtime starts,
    /// so one process can host several runtimes one after another (tests).
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    public EngineRuntime(RuntimeOptions options)
    {
        Options = options;
        if (_current != null && !_current._disposed) _current.Dispose();
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var reset in resets) reset();

        _current = this;
        Clock = options.Clock;
        TimeState = new TimeState();
        TimeState.LastClock = Clock.Now;
        TimeState.RealTime = Clock.Now;
        DataFolder = new DataFolder(options.DataPath);
        if (options.LogFileName != null)
        {
            _fileSink = new FileLogSink(Path.Combine(DataFolder.Root, options.LogFileName));
            Log.AddSink(_fileSink);
        }
        Preferences = new PreferenceStore(Path.Combine(DataFolder.Root, "prefs.json"));
        Web = new WebClient();
        Links = options.Links ?? new RecordingLinkOpener();
        Reachability = options.Reachability ?? new FixedReachability();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        SceneManager = new SceneManager(this, options.Scenes);
    }

    public RuntimeOptions Options { get; }
    public IClock Clock { get; }
    public TimeState TimeState { get; }
    public DataFolder DataFolder { get; }
    public PreferenceStore Preferences { get; }
    public WebClient Web { get; }
    public ILinkOpener Links { get; set; }
    public IReachability Reachability { get; set; }
    public ScreenInfo ScreenInfo { get; } = new();
    /// <summary>The input devices; the window host replaces the scripted default.</summary>
    public IInputSource InputSource { get; set; } = new ScriptedInput();
    public int TargetFrameRate { get; set; } = -1;
    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    internal bool IsEnded => _disposed;
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal SceneManager SceneManager { get; }

    /// <summary>Number of components enabled on active objects.</summary>
    public int ActiveComponentCount => Lifecycle.ActiveComponentCount;
    /// <summary>Number of routines still running.</summary>
    public int RunningRoutineCount => Routines.Count;
    public int ObjectCount(bool includeInactive = true) => SceneManager.AllObjects(includeInactive).Count();

    // ---------- systems ----------

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        _phases.Add(system);
        SystemsVersion++;
        return system;
    }

    /// <summary>Bumped whenever a system is added, so what is found among them can be kept until then.</summary>
    internal int SystemsVersion { get; private set; }

    /// <summary>The systems in the order they were added (hosts find the overlay painters here).</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of this type, created on first use.</summary>
    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem =>
        GetSystem<T>() ?? AddSystem(create());

    // ---------- the frame ----------

    public void Frame()
    {
        if (_disposed) return;
        // Read once: a frame is traced whole or not at all.
        bool track = EngineDiagnostics.TrackAllocations;
        var time = TimeState;
        time.BeginFrame(Clock.Now);

        long before = track ? EngineDiagnostics.Bytes() : 0;
        SceneManager.ProcessPending();
        if (track) EngineDiagnostics.Report(typeof(SceneManager), FramePhase.Scenes, before);
        DrainOperations(track);
        if (track) before = EngineDiagnostics.Bytes();
        try { InputSource.BeginFrame(); }
        catch (Exception e) { Log.Error($"Input failed: {e.Message}"); }
        if (track) EngineDiagnostics.Report(InputSource.GetType(), FramePhase.Input, before);

        RunSystems(_phases.EarlyFrame, FramePhase.EarlyFrame, track);
        Lifecycle.RunStarts(track);

        int maxSteps = Math.Max(1, (int)Math.Ceiling(time.MaximumDeltaTime / time.FixedDeltaTime));
        int steps = 0;
        while (time.FixedAccumulator >= time.FixedDeltaTime && steps < maxSteps)
        {
            time.FixedAccumulator -= time.FixedDeltaTime;
            steps++;
            time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedStep(track);
                float dt = time.FixedDeltaTime;
                // By index: a contact call may add a system (the first particle effect of a run
                // brings the render world), which would break an enumerator mid-step.
                var stepping = _phases.FixedStep;
                for (int i = 0; i < stepping.Count; i++)
                {
                    var s = stepping[i];
                    if (track) before = EngineDiagnostics.Bytes();
                    GuardFixed(s, dt);
                    if (track) EngineDiagnostics.Report(s.GetType(), FramePhase.SystemFixedStep, before);
                }
                Routines.Tick(fixedPass: true, track);
            }
            finally { time.InFixedStep = false; }
            Lifecycle.RunStarts(track);
        }
        if (steps == maxSteps && time.FixedAccumulator > time.FixedDeltaTime) time.FixedAccumulator = 0;

        Lifecycle.RunStarts(track);
        Lifecycle.RunUpdate(track);
        Routines.Tick(fixedPass: false, track);
        RunSystems(_phases.AfterUpdate, FramePhase.AfterUpdate, track);
        Lifecycle.RunLateUpdate(track);
        if (track) before = EngineDiagnostics.Bytes();
        Lifecycle.ProcessDestroys();
        if (track) EngineDiagnostics.Report(typeof(Lifecycle), FramePhase.Destroys, before);
        DrainOperations(track);
        RunSystems(_phases.EndFrame, FramePhase.EndFrame, track);
        if (track) before = EngineDiagnostics.Bytes();
        Lifecycle.Compact();
        if (track) EngineDiagnostics.Report(typeof(Lifecycle), FramePhase.Compact, before);
    }

    /// <summary>One phase's systems, by index: a call may add a system, which joins this pass.</summary>
    private static void RunSystems(List<IEngineSystem> systems, FramePhase phase, bool track)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (!track) { GuardPhase(s, phase); continue; }
            long before = EngineDiagnostics.Bytes();
            GuardPhase(s, phase);
            EngineDiagnostics.Report(s.GetType(), phase, before);
        }
    }

    /// <summary>The immediate-mode GUI pass; the window host calls it while drawing.</summary>
    public void GuiPass() => Lifecycle.RunGui();

    internal void NotifyOperationDone(AsyncOperation op) => _doneOperations.Enqueue(op);

    private void DrainOperations(bool track)
    {
        while (_doneOperations.TryDequeue(out var op))
        {
            long before = track ? EngineDiagnostics.Bytes() : 0;
            op.RaiseCompleted();
            if (track) EngineDiagnostics.Report(op.GetType(), FramePhase.Operations, before);
        }
    }

    private static void Guard(IEngineSystem s, Action<IEngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }

    // A call site per phase (no delegate): each sees only the few systems taking part in it.
    private static void GuardPhase(IEngineSystem s, FramePhase phase)
    {
        try
        {
            switch (phase)
            {
                case FramePhase.EarlyFrame: s.EarlyFrame(); break;
                case FramePhase.AfterUpdate: s.AfterUpdate(); break;
                default: s.EndFrame(); break;
            }
        }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }

    private static void GuardFixed(IEngineSystem s, float dt)
    {
        try { s.FixedStep(dt); }
        catch (Exception e) { Log.Error($"{s.GetType().Name}.FixedStep failed: {e}"); }
    }

    // ---------- application events ----------

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast(static c => c.Hooks.Pause, c => c.CallOnApplicationPause(paused));
    }

    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Lifecycle.Broadcast(static c => c.Hooks.Focus, c => c.CallOnApplicationFocus(focused));
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the runtime: quit calls, preferences saved, every object destroyed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Lifecycle.Broadcast(static c => c.Hooks.Quit, static c => c.CallOnApplicationQuit());
        try { Preferences.Save(); }
        catch (Exception e) { Log.Error($"Preferences could not be saved at exit: {e.Message}"); }
        try { SceneManager.TeardownAll(); }
        catch (Exception e) { Log.Error($"Teardown failed: {e}"); }
        foreach (var s in _systems) Guard(s, static x => x.Shutdown());
        _systems.Clear();
        _phases.Clear();
        SystemsVersion++;
        Web.Dispose();
        Preferences.Dispose();
        _disposed = true;
        if (_fileSink != null) { Log.RemoveSink(_fileSink); _fileSink = null; }
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
