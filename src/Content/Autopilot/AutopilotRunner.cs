using Content.Gameplay;
using Engine;

namespace Content.Autopilot;

/// <summary>
/// Plays levels one after another with the autopilot at the wheel: for each, it stores the level
/// as the one chosen (as the level selection does), opens the gameplay scene, lets the autopilot
/// drive until the completion or the failure panel shows, and notes the result. The caller owns
/// the frame loop and passes one step of it.
/// </summary>
public sealed class AutopilotRunner
{
    private readonly Action _frame;
    private readonly Func<double> _simulatedTime;

    /// <param name="frame">Advances the game by one frame.</param>
    /// <param name="simulatedTime">The game's clock (real time since start-up).</param>
    /// <param name="pad">The virtual gamepad laid over the runtime's input source.</param>
    public AutopilotRunner(Action frame, Func<double> simulatedTime, AutopilotGamepad pad)
    {
        _frame = frame;
        _simulatedTime = simulatedTime;
        Pad = pad;
    }

    public AutopilotGamepad Pad { get; }
    /// <summary>Seconds between the autopilot's log lines about what it does (0: none).</summary>
    public float TraceSeconds { get; set; }
    /// <summary>The garage's vehicle to drive ("VehicleNo"); null: the one stored.</summary>
    public int? Vehicle { get; set; }
    /// <summary>Plays other chases in the same districts (see <see cref="ChaseVariation"/>); 0: as designed.</summary>
    public int ChaseSeed { get; set; }
    /// <summary>False: the autopilot is not put at the wheel, and the car stands still.</summary>
    public bool Drive { get; set; } = true;

    /// <summary>Lays the autopilot's gamepad over a runtime's input source (once) and returns it.</summary>
    public static AutopilotGamepad Install(EngineRuntime runtime)
    {
        if (runtime.InputSource is AutopilotGamepad existing) return existing;
        var pad = new AutopilotGamepad(runtime.InputSource);
        runtime.InputSource = pad;
        return pad;
    }

    public List<LevelResult> PlayLevels(IEnumerable<int> levels, Action<LevelResult>? onResult = null)
    {
        var results = new List<LevelResult>();
        foreach (int level in levels)
        {
            var result = PlayLevel(level);
            results.Add(result);
            onResult?.Invoke(result);
        }
        return results;
    }

    public LevelResult PlayLevel(int level)
    {
        var design = LevelDesigns.ForLevel(level);
        Preferences.SetInt(ProgressKeys.LevelNumber, level);
        if (Vehicle is int vehicle) Preferences.SetInt(ProgressKeys.VehicleNo, vehicle);
        ChaseVariation.Seed = ChaseSeed;
        Time.Scale = 1f;
        Scenes.Load(SceneNames.Gameplay);
        _frame();
        double started = _simulatedTime();
        double limit = design.TimeSeconds + 15.0;
        AutopilotDriver? driver = null;
        while (true)
        {
            _frame();
            var run = GamePlay.instance;
            if (run == null)
            {
                if (_simulatedTime() - started > limit) return new LevelResult(level, design.Name, false, 0, design.TimeSeconds, 0, (float)limit);
                continue;
            }
            if (Drive && (driver == null || !driver.IsAlive()))
                driver = run.SceneObject.GetComponent<AutopilotDriver>() ?? run.SceneObject.AddComponent<AutopilotDriver>(d => { d.pad = Pad; d.traceSeconds = TraceSeconds; });
            bool done = run.completepannel != null && run.completepannel.ActiveSelf;
            bool failed = run.failpannel != null && run.failpannel.ActiveSelf;
            if (done || failed || _simulatedTime() - started > limit)
            {
                int hits = Detection.Instance?.counter ?? 0;
                Pad.Driving = false;
                Time.Scale = 1f;
                return new LevelResult(level, design.Name, done, run.timevalue, design.TimeSeconds, hits, (float)(_simulatedTime() - started));
            }
        }
    }
}
