using BenchCommon;
using Content;
using Engine;

namespace ChaseWindowBench;

/// <summary>One level's figures in the window.</summary>
internal sealed record LevelFigures(int Level, int Frames, double Seconds, double Fps, double LongestMs,
    double UpdateMs, double DrawMs, double PresentMs, int DrawCalls, long PeakResident, long Resident, long ManagedHeap, bool EndedEarly, RenderCounts Counts, double CpuMs);

/// <summary>
/// Plays the levels in turn in the window with the autopilot driving, and measures each chase
/// (after the intro, after a second of settling) for a given time, taking a few scene captures
/// along the way. Runs inside the window host's FrameShown, one step per frame.
/// </summary>
internal sealed class LevelWindowRun
{
    private const double Settle = 1.0;
    private readonly IReadOnlyList<int> _levels;
    private readonly double _seconds;
    private readonly int _captures;
    private int _index = -1;
    private double _chaseSince = -1, _measureSince = -1;
    private int _nextCapture;
    private long _drawCallSum;
    private RenderCounts _countSum;
    private TimeSpan _cpuFrom;

    public LevelWindowRun(IReadOnlyList<int> levels, double seconds, int captures, IReadOnlyCollection<string> without)
    {
        _levels = levels;
        _seconds = seconds;
        _captures = captures;
        _without = without;
    }

    private readonly IReadOnlyCollection<string> _without;

    /// <summary>Turns parts of the picture off to see what they cost: "ui", "minimap", "particles".</summary>
    private void TurnOff()
    {
        if (_without.Contains("ui"))
            foreach (var c in SceneObject.FindComponents<Engine.UI.Canvas>()) c.SceneObject.SetActive(false);
        if (_without.Contains("minimap"))
        {
            // The minimap camera lets its camera draw at each refresh: stop it first.
            foreach (var m in SceneObject.FindComponents<Platform.Minimap.MinimapCamera>()) m.Enabled = false;
            foreach (var c in RenderWorld.Current.Cameras.ToArray()) if (c.TargetTexture != null) c.Enabled = false;
        }
        if (_without.Contains("particles"))
            foreach (var p in RenderWorld.Current.ParticleSystems.ToArray()) p.Enabled = false;
    }

    public List<LevelFigures> Results { get; } = new();
    /// <summary>The process's peak resident memory over the stages ended so far: loads, chases and this bench's scene exports.</summary>
    public long RunPeak { get; private set; }
    /// <summary>Whether each level's peak is that of its chase alone (the kernel let the peak be reset).</summary>
    public bool PeakIsChase { get; private set; }
    /// <summary>Called after each level's measurement with what its camera drew (the game waits meanwhile).</summary>
    public Action<int, SceneCapture>? LevelMeasured { get; init; }
    /// <summary>Prints where the resident memory is after each level, and what the level's meshes and textures hold.</summary>
    public bool ShowMemoryMap { get; init; }
    /// <summary>Leaves full-screen ads on screen (the app-open ad then covers every chase).</summary>
    public bool KeepAds { get; init; }
    /// <summary>Full-screen ads closed so far.</summary>
    public int AdsClosed { get; private set; }
    /// <summary>A folder to write a PNG of each level's screen into, halfway through its measured chase.</summary>
    public string? ScreenshotFolder { get; init; }
    private bool _shot;
    /// <summary>Shows after each level which earlier levels are still reachable (none should be).</summary>
    public bool CheckRelease { get; init; }
    private readonly List<(int Level, WeakReference Run, WeakReference City)> _played = new();

    private static void PrintMemoryMap(int level, WindowHost host)
    {
        Console.WriteLine($"resident memory after level {level + 1}, by mapping:");
        foreach (var (what, bytes) in MemoryMap.ResidentByMapping()) Console.WriteLine($"  {bytes / 1048576.0,8:F1} MiB  {what}");
        var meshes = RenderWorld.Current.Renderers.Select(r => r.Mesh).Where(m => m != null).Distinct().ToList();
        long vertices = meshes.Sum(m => (long)m!.VertexCount), indices = meshes.Sum(m => (long)m!.Indices.Length);
        var textures = RenderWorld.Current.Renderers.Select(r => r.SharedMaterial.MainTexture).Where(t => t != null).Distinct().ToList();
        Console.WriteLine("  " + NativeHeap.Describe());
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"  managed heap {gc.HeapSizeBytes / 1048576.0:F1} MiB, {gc.TotalCommittedBytes / 1048576.0:F1} MiB committed; {System.Diagnostics.Process.GetCurrentProcess().Threads.Count} threads");
        Console.WriteLine($"  {meshes.Count} meshes, {vertices} vertices, {indices / 3} triangles; {textures.Count} textures, {textures.Sum(t => (long)t!.Width * t.Height * 4) / 1048576.0:F1} MiB of pixels");
        Console.WriteLine($"  GPU copies: {host.LiveGpuCopies()}");
    }
    private SceneCapture _capture = new();
    private Corvant.CloseOnIdle? _watchdog;

    public void OnFrame(WindowHost host)
    {
        double now = Time.RealTimeSinceStartupAsDouble;
        // The ads controller caps the game at 30 frames per second, as on the phone; the
        // benchmark measures what the window can do, so it lifts the cap again.
        if (host.Runtime.TargetFrameRate != 0) host.Runtime.TargetFrameRate = 0;
        // Nobody touches the screen while the autopilot drives: keep the idle watchdog from closing the game.
        _watchdog ??= SceneObject.FindComponent<Corvant.CloseOnIdle>();
        if (_watchdog != null) _watchdog.lastInteractionTime = Time.RealTimeSinceStartup + Corvant.CloseOnIdle.idleCloseTime;
        // The app-open ad comes up as the game starts and would cover the whole chase: close it, and any
        // other full-screen ad, as a player would, so the chase's own screen is what is measured.
        if (!KeepAds && Platform.Ads.AdsTestHooks.CloseShownAd()) AdsClosed++;
        if (_index < 0) { Next(); return; }
        var run = GamePlay.instance;
        if (run == null) return;
        bool ended = run.levelEnded || (run.completepannel?.ActiveSelf ?? false) || (run.failpannel?.ActiveSelf ?? false);
        bool chasing = !ended && run.Tpvcamera != null && run.Tpvcamera.ActiveSelf && Time.Scale == 1f;
        if (_measureSince < 0)
        {
            if (!chasing) { _chaseSince = -1; return; }
            if (_chaseSince < 0) _chaseSince = now;
            if (now - _chaseSince < Settle) return;
            _measureSince = now;
            // The peak of each level is the chase's own: not the level's loading, nor the scene
            // export for the bare program after the last level (this bench's copies, not the game's).
            PeakIsChase = StagePeak("load and intro");
            TurnOff();
            host.Stats.Reset();
            _drawCallSum = 0;
            _countSum = default;
            _cpuFrom = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            _nextCapture = 0;
            return;
        }
        _drawCallSum += host.DrawCalls;
        _countSum += host.RenderCounts;
        double elapsed = now - _measureSince;
        int level = _levels[_index];
        if (_nextCapture < _captures && elapsed >= (_nextCapture + 0.5) * _seconds / _captures && chasing)
        {
            _capture.Take(run.Tpvcamera?.GetComponent<Camera>(), host.Runtime.ScreenInfo.Width, host.Runtime.ScreenInfo.Height);
            _nextCapture++;
        }
        if (ScreenshotFolder != null && !_shot && elapsed >= _seconds / 2 && chasing)
        {
            host.RequestScreenshot(Path.Combine(ScreenshotFolder, $"level{level + 1}.png"));
            _shot = true;
        }
        if (elapsed < _seconds && !ended) return;
        var st = host.Stats;
        Results.Add(new LevelFigures(level, st.Frames, st.Seconds, st.FramesPerSecond, st.LongestFrameSeconds * 1000,
            st.UpdateMilliseconds, st.DrawMilliseconds, st.PresentMilliseconds,
            st.Frames > 0 ? (int)(_drawCallSum / st.Frames) : 0, ProcessMemory.PeakResident(), ProcessMemory.Resident(),
            GC.GetGCMemoryInfo().HeapSizeBytes, ended, _countSum,
            (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - _cpuFrom).TotalMilliseconds / Math.Max(1, st.Frames)));
        if (ShowMemoryMap) PrintMemoryMap(level, host);
        if (CheckRelease)
        {
            // A left level's run and city must be unreachable once another level is loaded.
            _played.Add((level, new WeakReference(GamePlay.instance), new WeakReference(Content.Gameplay.DistrictStage.Current?.City)));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Console.WriteLine("  still reachable (G run, C city): " + string.Join(" ", _played.Select(w => $"{w.Level + 1}:{(w.Run.IsAlive ? "G" : "-")}{(w.City.IsAlive ? "C" : "-")}")));
        }
        if (_capture.Count > 0)
        {
            StagePeak("chase");
            LevelMeasured?.Invoke(level, _capture);
            StagePeak("scene export");
            // The bare program's window took the focus; give it back before the game notices.
            Raylib_cs.Raylib.SetWindowFocused();
        }
        _capture = new SceneCapture();
        Next();
    }

    /// <summary>
    /// Ends a stage of the run: its peak joins the run's, and is printed with --memory-map; the
    /// next stage's peak starts from the memory resident now. False when the kernel keeps the peak.
    /// </summary>
    private bool StagePeak(string stage)
    {
        long peak = ProcessMemory.PeakResident();
        RunPeak = Math.Max(RunPeak, peak);
        if (ShowMemoryMap) Console.WriteLine($"  peak of the {stage}: {ProcessMemory.MiB(peak)}");
        return ProcessMemory.ResetPeak();
    }

    private void Next()
    {
        _index++;
        _chaseSince = _measureSince = -1;
        _shot = false;
        if (_index >= _levels.Count) { Application.Quit(); return; }
        // Drop the last level's scene before the next loads, so peaks are one level's.
        Preferences.SetInt(ProgressKeys.LevelNumber, _levels[_index]);
        Time.Scale = 1f;
        Scenes.Load(SceneNames.Gameplay);
    }
}
