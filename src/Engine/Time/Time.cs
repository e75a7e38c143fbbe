namespace Engine;

/// <summary>
/// Frame time of the current runtime. Two clocks, named for what they mean:
/// scaled time follows <see cref="Scale"/> (0 stops it), real time does not.
/// All values are seconds.
/// </summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.TimeState;

    /// <summary>Multiplier of scaled time; 0 stops scaled waits, physics and fixed steps.</summary>
    public static float Scale
    {
        get => S.Scale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused; it must be 0 or more");
                return;
            }
            S.Scale = value;
        }
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed-rate step).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    /// <summary>Real seconds of this frame, capped like <see cref="DeltaTime"/>.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start-up.</summary>
    public static float TimeSinceStart => (float)S.ScaledTime;
    /// <summary>Real seconds since start-up, read at the start of the frame.</summary>
    public static float RealTimeSinceStartup => (float)S.RealTime;
    /// <summary>Real seconds since start-up in double precision.</summary>
    public static double RealTimeSinceStartupAsDouble => S.RealTime;
    /// <summary>Scaled seconds between fixed-rate steps.</summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = Math.Max(0.001f, value); }
    /// <summary>The longest real step one frame may take; a long stall is cut to this.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = Math.Max(0.001f, value); }
    /// <summary>Frames started since start-up.</summary>
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
}

/// <summary>The mutable time state one runtime owns.</summary>
public sealed class TimeState
{
    public float Scale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double ScaledTime;
    public double RealTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public bool InFixedStep;
    internal double FixedAccumulator;
    internal double LastClock = double.NaN;

    /// <summary>Drops the part of a fixed step left over from earlier frames.</summary>
    internal void RestartFixedSteps() => FixedAccumulator = 0;

    /// <summary>Begins a frame at clock reading <paramref name="now"/>.</summary>
    internal void BeginFrame(double now)
    {
        double raw = double.IsNaN(LastClock) ? 0 : Math.Max(0, now - LastClock);
        LastClock = now;
        float step = (float)Math.Min(raw, MaximumDeltaTime);
        // Real time follows the clock exactly so real-time waits stay true after a stall;
        // frame deltas are capped so one stall does not explode the simulation.
        RealTime = now;
        UnscaledDeltaTime = step;
        DeltaTime = step * Scale;
        ScaledTime += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }
}
