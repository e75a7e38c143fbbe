using System.Diagnostics;
using System.Reflection;
using Content;
using Content.Autopilot;
using Engine;

namespace ChaseBench;

/// <summary>
/// Plays levels headless on the manual clock at 60 frames per second with the autopilot driving,
/// and times every frame of the chase (after the intro, before the end panels). A level that ends
/// before the measured time is up is started again; its loading and intro frames are not counted.
/// After each timed frame the bare world is brought to the game's state and stepped as many fixed
/// steps as the game took, also timed. The autopilot decides between frames (see
/// <see cref="DriveOutsideFrame"/>), so the timed frame is the game's alone.
/// </summary>
internal sealed class ChaseRun : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    private readonly ManualClock _clock = new();
    private readonly EngineRuntime _runtime;
    private readonly AutopilotGamepad _pad;
    private readonly bool _withBare;
    private BareMirror? _bare;

    public ChaseRun(string dataDir, bool withBare)
    {
        _withBare = withBare;
        _runtime = new EngineRuntime(new RuntimeOptions { DataPath = dataDir, Clock = _clock, Scenes = SceneCatalog.CreateRegistry() });
        _pad = AutopilotRunner.Install(_runtime);
        var counter = new SceneObject("Bench Step Counter");
        counter.AddComponent<StepCounter>();
        SceneObject.KeepAcrossScenes(counter);
    }

    public EngineRuntime Runtime => _runtime;
    public BareMirror? Bare => _bare;
    /// <summary>When set, the timed frames are reported to it (allocation types).</summary>
    public AllocationTypes? Allocations { get; set; }
    /// <summary>Leaves full-screen ads up instead of closing them as they come.</summary>
    public bool KeepAds { get; init; }

    /// <summary>Full-screen ads closed so far.</summary>
    public int AdsClosed { get; private set; }

    /// <summary>When set, the engine's traced calls of the timed frames are added to it.</summary>
    public AllocationSources? Sources { get; set; }

    /// <summary>One level: <paramref name="warmupSeconds"/> of chase untimed, then <paramref name="seconds"/> timed.</summary>
    public FrameSamples Measure(int level, double seconds, double warmupSeconds, Action<GamePlay>? inChase = null)
    {
        var samples = new FrameSamples();
        int warmupFrames = (int)Math.Round(warmupSeconds / FrameSeconds);
        int frames = (int)Math.Round(seconds / FrameSeconds);
        int chaseFrames = 0;
        double wantFrames = warmupFrames + frames;
        int loads = 0;
        bool loaded = false;
        long freq = Stopwatch.Frequency;
        while (chaseFrames < wantFrames)
        {
            if (!loaded)
            {
                if (loads > 0) samples.Restarts++;
                Preferences.SetInt(ProgressKeys.LevelNumber, level);
                Time.Scale = 1f;
                Scenes.Load(SceneNames.Gameplay);
                Step();
                loaded = true;
                loads++;
                // The bare world follows the new scene's bodies from scratch.
                _bare?.Dispose();
                _bare = _withBare ? new BareMirror(BareMirror.GameWorld(_runtime)) : null;
            }
            // The app-open ad comes up as the game starts and would sit over the whole chase: close it,
            // and any other full-screen ad, as a player would (outside the timed frame).
            if (!KeepAds && Platform.Ads.AdsTestHooks.CloseShownAd()) AdsClosed++;
            int stepsBefore = StepCounter.Steps;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            _clock.Advance(FrameSeconds);
            var from = Allocations != null ? DateTime.UtcNow : default;
            Sources?.BeginFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long compiledBefore = TieringWait.Compiled;
            long t0 = Stopwatch.GetTimestamp();
            _runtime.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long compiled = TieringWait.Compiled - compiledBefore;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var to = Allocations != null ? DateTime.UtcNow : default;
            int steps = StepCounter.Steps - stepsBefore;

            var run = GamePlay.instance;
            if (run == null) continue;
            var driver = run.SceneObject.GetComponent<AutopilotDriver>();
            if (driver == null)
            {
                // The autopilot plays the player's part: it drives from outside the timed frame,
                // as a person's hands would, so its own searches are not counted as the game's.
                driver = run.SceneObject.AddComponent<AutopilotDriver>(d => d.pad = _pad);
                driver.Enabled = false;
            }
            DriveOutsideFrame(driver);
            bool ended = run.levelEnded || (run.completepannel?.ActiveSelf ?? false) || (run.failpannel?.ActiveSelf ?? false);
            if (ended)
            {
                _pad.Driving = false;
                loaded = false;
                continue;
            }
            bool chasing = run.Tpvcamera != null && run.Tpvcamera.ActiveSelf && Time.Scale == 1f;
            if (!chasing) continue;
            inChase?.Invoke(run);

            double bareMs = double.NaN;
            long bareBytes = 0;
            if (_bare != null)
            {
                _bare.Sync();
                long bb = GC.GetAllocatedBytesForCurrentThread();
                long b0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < steps; i++) _bare.Step(Time.FixedDeltaTime);
                long b1 = Stopwatch.GetTimestamp();
                bareBytes = GC.GetAllocatedBytesForCurrentThread() - bb;
                bareMs = (b1 - b0) * 1000.0 / freq;
            }
            chaseFrames++;
            if (chaseFrames <= warmupFrames) continue;
            Allocations?.Frame(from, to);
            Sources?.Keep(bytes);
            samples.GameMs.Add((t1 - t0) * 1000.0 / freq);
            samples.Bytes.Add(bytes);
            if (_bare != null) { samples.BareMs.Add(bareMs); samples.BareBytes.Add(bareBytes); }
            samples.Steps += steps;
            samples.Compiled += compiled;
            samples.Gen0 += GC.CollectionCount(0) - g0;
            samples.Gen1 += GC.CollectionCount(1) - g1;
            samples.Gen2 += GC.CollectionCount(2) - g2;
        }
        _pad.Driving = false;
        return samples;
    }

    private static readonly Action<AutopilotDriver> DriverUpdate = typeof(AutopilotDriver)
        .GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Action<AutopilotDriver>>();

    /// <summary>The autopilot's per-frame decision, made between frames; the pad hands it to the next frame's input.</summary>
    private static void DriveOutsideFrame(AutopilotDriver driver) => DriverUpdate(driver);

    private void Step()
    {
        _clock.Advance(FrameSeconds);
        _runtime.Frame();
    }

    public void Dispose()
    {
        _bare?.Dispose();
        _runtime.Dispose();
    }
}
