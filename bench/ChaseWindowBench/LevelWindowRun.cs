using BenchCommon;
using Content;
using Engine;

namespace ChaseWindowBench;

/// <summary>One level's figures in the window.</summary>
internal sealed record LevelFigures(int Level, int Frames, double Seconds, double Fps, double LongestMs,
    double UpdateMs, double DrawMs, double PresentMs, int DrawCalls, long PeakResident, bool EndedEarly);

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

    public LevelWindowRun(IReadOnlyList<int> levels, double seconds, int captures)
    {
        _levels = levels;
        _seconds = seconds;
        _captures = captures;
    }

    public List<LevelFigures> Results { get; } = new();
    public Dictionary<int, SceneCapture> Captures { get; } = new();

    public void OnFrame(WindowHost host)
    {
        double now = Time.RealTimeSinceStartupAsDouble;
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
            host.Stats.Reset();
            _drawCallSum = 0;
            _nextCapture = 0;
            return;
        }
        _drawCallSum += host.DrawCalls;
        double elapsed = now - _measureSince;
        int level = _levels[_index];
        if (_nextCapture < _captures && elapsed >= (_nextCapture + 0.5) * _seconds / _captures && chasing)
        {
            if (!Captures.TryGetValue(level, out var capture)) Captures[level] = capture = new SceneCapture();
            capture.Take(host.Runtime.ScreenInfo.Width, host.Runtime.ScreenInfo.Height);
            _nextCapture++;
        }
        if (elapsed < _seconds && !ended) return;
        var st = host.Stats;
        Results.Add(new LevelFigures(level, st.Frames, st.Seconds, st.FramesPerSecond, st.LongestFrameSeconds * 1000,
            st.UpdateMilliseconds, st.DrawMilliseconds, st.PresentMilliseconds,
            st.Frames > 0 ? (int)(_drawCallSum / st.Frames) : 0, ProcessMemory.PeakResident(), ended));
        Next();
    }

    private void Next()
    {
        _index++;
        _chaseSince = _measureSince = -1;
        if (_index >= _levels.Count) { Application.Quit(); return; }
        Preferences.SetInt(ProgressKeys.LevelNumber, _levels[_index]);
        Time.Scale = 1f;
        Scenes.Load(SceneNames.Gameplay);
    }
}
