using System.Diagnostics;
using Engine;

namespace DriveBench;

/// <summary>Splits each window frame into the game's part (up to the end of the frame loop) and the drawing part.</summary>
internal sealed class FrameSplit : IEngineSystem
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart, _logicEnd;
    public double LogicMs, DrawMs;
    public int Frames;

    public void EarlyFrame() => _frameStart = _clock.Elapsed.TotalMilliseconds;
    public void EndFrame() => _logicEnd = _clock.Elapsed.TotalMilliseconds;

    /// <summary>Called when the frame has been shown.</summary>
    public void Shown()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_logicEnd <= _frameStart) return;
        LogicMs += _logicEnd - _frameStart;
        DrawMs += now - _logicEnd;
        Frames++;
    }

    public void Reset() { LogicMs = DrawMs = 0; Frames = 0; }
}
