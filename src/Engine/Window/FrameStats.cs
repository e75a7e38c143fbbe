namespace Engine;

/// <summary>Frame counts and timings of a window run, on real time.</summary>
public sealed class FrameStats
{
    private double _first = double.NaN, _last;

    public int Frames { get; private set; }
    public double LongestFrameSeconds { get; private set; }
    /// <summary>Seconds between the first and the last frame counted.</summary>
    public double Seconds => double.IsNaN(_first) ? 0 : _last - _first;
    public double FramesPerSecond => Seconds > 0 ? (Frames - 1) / Seconds : 0;

    internal void Count(double now)
    {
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
    }

    public override string ToString() => $"{Frames} frames in {Seconds:0.00} s: {FramesPerSecond:0.0} fps, longest frame {LongestFrameSeconds * 1000:0.0} ms";
}
