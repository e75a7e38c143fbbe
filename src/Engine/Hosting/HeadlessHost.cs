namespace Engine;

/// <summary>
/// The frame loop without a window, on a manual clock: for tests, benchmarks and --headless.
/// Every step advances the clock by one frame and runs that frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataPath;

    public HeadlessHost(SceneRegistry? scenes = null, string? dataPath = null, bool captureLog = true, string? logFileName = null)
    {
        if (dataPath == null)
        {
            _ownedDataPath = Path.Combine(Path.GetTempPath(), "policechase-headless-" + Guid.NewGuid().ToString("N"));
            dataPath = _ownedDataPath;
        }
        Clock = new ManualClock();
        if (captureLog) { LogCapture = new CaptureLogSink(); Log.AddSink(LogCapture); }
        Runtime = new EngineRuntime(new RuntimeOptions
        {
            DataPath = dataPath,
            Clock = Clock,
            Scenes = scenes ?? new SceneRegistry(),
            LogFileName = logFileName,
        });
    }

    public EngineRuntime Runtime { get; }
    public ManualClock Clock { get; }
    /// <summary>Lines logged while this host runs (null when capture was turned off).</summary>
    public CaptureLogSink? LogCapture { get; }
    public string DataPath => Runtime.DataFolder.Root;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> real seconds each.</summary>
    public void Step(int frames = 1, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(frameSeconds);
            Runtime.Frame();
        }
    }

    /// <summary>Advances real time by <paramref name="seconds"/> at <paramref name="fps"/> frames per second.</summary>
    public void AdvanceRealTime(double seconds, double fps = 60)
    {
        double frame = 1.0 / fps;
        double end = Clock.Now + seconds;
        while (Clock.Now + frame <= end + 1e-9)
        {
            Clock.Advance(frame);
            Runtime.Frame();
        }
        if (end - Clock.Now > 1e-9)
        {
            Clock.Now = end;
            Runtime.Frame();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of real time pass.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double fps = 60)
    {
        double frame = 1.0 / fps;
        double end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end - 1e-9) return false;
            Clock.Advance(frame);
            Runtime.Frame();
        }
        return true;
    }

    /// <summary>Loads a scene and runs the frame in which it is built.</summary>
    public Scene LoadScene(string name, LoadMode mode = LoadMode.Single)
    {
        Scenes.Load(name, mode);
        Step();
        return Scenes.GetSceneByName(name) ?? throw new InvalidOperationException($"Scene '{name}' did not load");
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (LogCapture != null) Log.RemoveSink(LogCapture);
        if (_ownedDataPath != null)
        {
            try { Directory.Delete(_ownedDataPath, recursive: true); } catch { }
        }
    }
}
