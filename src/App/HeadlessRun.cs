/*
 * Steps the engine by hand, advancing a manual clock by one sixtieth of a second before each
 * frame, until the game quits, Ctrl+C is pressed or the time is used up.
 */
using Engine;

namespace App;

/// <summary>Runs the game without a window on a simulated clock, as fast as possible.</summary>
public static class HeadlessRun
{
    public const double FramesPerSecond = 60;

    public static int Run(SceneRegistry registry, string scene, string dataDir, double? seconds, Action? prepare = null)
    {
        var clock = new ManualClock();
        using var runtime = new EngineRuntime(new RuntimeOptions { DataPath = dataDir, Clock = clock, Scenes = registry, Reachability = new SystemReachability() });
        Log.Info($"Headless run: scene '{scene}', data in {runtime.DataFolder.Root}" +
                 (seconds.HasValue ? $", {seconds.Value:0.##} s" : ", until the game quits"));
        using var stop = new CancellationTokenSource();
        // Cancelling the key press keeps the process alive, so the loop can end and the runtime is
        // disposed.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };

        // Must come before the load, so that scene handlers it registers also see the first scene.
        prepare?.Invoke();
        Scenes.Load(scene);
        double frame = 1.0 / FramesPerSecond;
        while (!runtime.QuitRequested && !stop.IsCancellationRequested)
        {
            // The small tolerance absorbs rounding in the summed frame times.
            if (seconds.HasValue && clock.Now + frame > seconds.Value + 1e-9) break;
            clock.Advance(frame);
            runtime.Frame();
        }
        Log.Info($"Headless run ended after {clock.Now:0.##} s ({Time.FrameCount} frames)");
        return 0;
    }
}
