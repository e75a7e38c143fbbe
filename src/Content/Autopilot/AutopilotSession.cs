using Engine;

namespace Content.Autopilot;

/// <summary>What an autopilot session plays and how.</summary>
public sealed record AutopilotOptions
{
    /// <summary>The garage's vehicle to drive ("VehicleNo"); null: the one stored.</summary>
    public int? Vehicle { get; init; }
    /// <summary>Other chases in the same districts; 0: as designed.</summary>
    public int ChaseSeed { get; init; }
    /// <summary>Seconds between log lines about what the autopilot does (0: none).</summary>
    public float TraceSeconds { get; init; }
    /// <summary>False: nobody touches the controls (the police car stands where the level puts it).</summary>
    public bool Drive { get; init; } = true;
}

/// <summary>
/// A headless session of the game on a simulated clock at 60 frames a second, with the
/// autopilot at the wheel of the chosen levels in turn: the command line's autopilot run and the
/// tests both play through this.
/// </summary>
public static class AutopilotSession
{
    public const double FramesPerSecond = 60;

    public static List<LevelResult> Play(SceneRegistry registry, string dataDir, IReadOnlyList<int> levels,
        AutopilotOptions? options = null, Action<LevelResult>? onResult = null)
    {
        var o = options ?? new AutopilotOptions();
        var clock = new ManualClock();
        using var runtime = new EngineRuntime(new RuntimeOptions { DataPath = dataDir, Clock = clock, Scenes = registry });
        Log.Info($"Autopilot run: levels {string.Join(", ", levels)}" +
                 (o.Vehicle is int v ? $", vehicle {v}" : "") + (o.ChaseSeed != 0 ? $", chase seed {o.ChaseSeed}" : "") +
                 (o.Drive ? "" : ", nobody driving") + $", data in {runtime.DataFolder.Root}");
        var pad = AutopilotRunner.Install(runtime);
        double frame = 1.0 / FramesPerSecond;
        var runner = new AutopilotRunner(() => { clock.Advance(frame); runtime.Frame(); }, () => clock.Now, pad)
        {
            Vehicle = o.Vehicle,
            ChaseSeed = o.ChaseSeed,
            TraceSeconds = o.TraceSeconds,
            Drive = o.Drive,
        };
        return runner.PlayLevels(levels, onResult);
    }
}
