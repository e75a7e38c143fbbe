namespace Engine;

/// <summary>Frame counts and timings of a window run, on real time.</summary>
public sealed class FrameStats
{
    private double _first = double.NaN, _last;

    private double _update, _draw, _present;

    public int Frames { get; private set; }
    /// <summary>Mean milliseconds per frame in the runtime's frame (game logic, UI layout).</summary>
    public double UpdateMilliseconds => Frames > 0 ? _update / Frames * 1000 : 0;
    /// <summary>Mean milliseconds per frame building and submitting the drawing.</summary>
    public double DrawMilliseconds => Frames > 0 ? _draw / Frames * 1000 : 0;
    /// <summary>Mean milliseconds per frame showing it (the GPU finishing, the frame-rate wait).</summary>
    public double PresentMilliseconds => Frames > 0 ? _present / Frames * 1000 : 0;
    public double LongestFrameSeconds { get; private set; }
    /// <summary>Seconds between the first and the last frame counted.</summary>
    public double Seconds => double.IsNaN(_first) ? 0 : _last - _first;
    public double FramesPerSecond => Seconds > 0 ? (Frames - 1) / Seconds : 0;

    internal void Count(double now, double update, double draw, double present)
    {
        _update += update; _draw += draw; _present += present;
        if (double.IsNaN(_first)) _first = now;
        else LongestFrameSeconds = Math.Max(LongestFrameSeconds, now - _last);
        _last = now;
        Frames++;
    }

    public void Reset()
    {
        _first = double.NaN;
        Frames = 0;
        LongestFrameSeconds = 0;
        _update = _draw = _present = 0;
    }

    public override string ToString() => $"{Frames} frames in {Seconds:0.00} s: {FramesPerSecond:0.0} fps, longest frame {LongestFrameSeconds * 1000:0.0} ms";
}
