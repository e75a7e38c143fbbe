using System.Globalization;
using Content.Autopilot;
using Content.Gameplay;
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
    public static void PrepareWindow(EngineRuntime runtime, CommandLine cl)
    {
        var pad = AutopilotRunner.Install(runtime);
        AutopilotScenes.DriveEveryChase(pad);
        if (cl.Levels is { Count: > 0 }) Preferences.SetInt(ProgressKeys.LevelNumber, cl.Levels[0]);
        if (cl.Vehicle is int vehicle) Preferences.SetInt(ProgressKeys.VehicleNo, vehicle);
        ChaseVariation.Seed = cl.ChaseSeed ?? 0;
    }

    public static int Run(SceneRegistry registry, string dataDir, CommandLine cl)
    {
        var levels = cl.Levels ?? Enumerable.Range(0, LevelDesigns.Count).ToList();
        float.TryParse(Environment.GetEnvironmentVariable("POLICECHASE_AUTOPILOT_TRACE"), NumberStyles.Float, CultureInfo.InvariantCulture, out float trace);
        var options = new AutopilotOptions { Vehicle = cl.Vehicle, ChaseSeed = cl.ChaseSeed ?? 0, TraceSeconds = trace };
        var results = AutopilotSession.Play(registry, dataDir, levels, options, r => Console.WriteLine(r.ToString()));
        int completed = results.Count(r => r.Completed);
        Console.WriteLine($"Autopilot: {completed} of {results.Count} levels completed");
        return completed == results.Count ? 0 : 1;
    }
}
