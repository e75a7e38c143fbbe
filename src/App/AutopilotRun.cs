using Content.Autopilot;
using Engine;

namespace App;

/// <summary>
/// The headless autopilot run: plays the chosen levels in order from the data folder with the
/// autopilot driving, prints one line per level and exits 0 only when every level was completed.
/// </summary>
public static class AutopilotRun
{
    /// <summary>
    /// In the window: the autopilot takes the wheel of every chase that opens, over the real
    /// devices (which keep working for the menus); with levels given, the first one is played.
    /// </summary>
    public static void PrepareWindow(EngineRuntime runtime, IReadOnlyList<int>? levels)
    {
        var pad = AutopilotRunner.Install(runtime);
        AutopilotScenes.DriveEveryChase(pad);
        if (levels is { Count: > 0 }) Preferences.SetInt(ProgressKeys.LevelNumber, levels[0]);
    }

    public static int Run(SceneRegistry registry, string dataDir, IReadOnlyList<int> levels)
    {
        var clock = new ManualClock();
        using var runtime = new EngineRuntime(new RuntimeOptions { DataPath = dataDir, Clock = clock, Scenes = registry });
        Log.Info($"Autopilot run: levels {string.Join(", ", levels)}, data in {runtime.DataFolder.Root}");
        var pad = AutopilotRunner.Install(runtime);
        double frame = 1.0 / HeadlessRun.FramesPerSecond;
        var runner = new AutopilotRunner(() => { clock.Advance(frame); runtime.Frame(); }, () => clock.Now, pad);
        if (float.TryParse(Environment.GetEnvironmentVariable("POLICECHASE_AUTOPILOT_TRACE"), System.Globalization.CultureInfo.InvariantCulture, out float trace)) runner.TraceSeconds = trace;
        var results = runner.PlayLevels(levels, r => Console.WriteLine(r.ToString()));
        int completed = results.Count(r => r.Completed);
        Console.WriteLine($"Autopilot: {completed} of {results.Count} levels completed");
        return completed == results.Count ? 0 : 1;
    }
}
