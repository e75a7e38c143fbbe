using Engine;

namespace App;

/// <summary>Runs the game in a window on the real clock.</summary>
public static class WindowRun
{
    public static int Run(SceneRegistry registry, string scene, string dataDir, CommandLine cl)
    {
        // The menu's music is made while the window opens rather than while the first menu is built.
        if (scene != Content.SceneNames.Gameplay) Content.Audio.GameSounds.PrepareMenuMusic();
        WindowHost host;
        try
        {
            host = new WindowHost(
                new RuntimeOptions
                {
                    DataPath = dataDir,
                    Scenes = registry,
                    // A player's window opens links in the browser and knows the real network state.
                    Links = new SystemLinkOpener(LinkPolicy.AnyHttpsHost),
                    Reachability = new SystemReachability(),
                },
                new WindowOptions
                {
                    Width = cl.Width,
                    Height = cl.Height,
                    Fullscreen = cl.Fullscreen,
                    TargetFrameRate = cl.Fps,
                    RunSeconds = cl.Seconds,
                    ScreenshotPath = cl.Screenshot,
                    Antialiasing = cl.Msaa,
                    WhileWindowOpens = scene == Content.SceneNames.MainMenu ? () => Content.MainMenuScene.PrepareArt() : null,
                });
        }
        catch (WindowUnavailableException e)
        {
            Log.Error(e.Message);
            return 3;
        }
        using (host)
        {
            Log.Info($"Window run: scene '{scene}', data in {host.Runtime.DataFolder.Root}" +
                     (cl.Seconds.HasValue ? $", {cl.Seconds.Value:0.##} s" : ""));
            if (cl.Autopilot) AutopilotRun.PrepareWindow(host.Runtime, cl);
            ChaseMoment.Prepare(cl);
            int code = host.Run(scene);
            Log.Info($"Window run ended: {host.Stats}");
            return code;
        }
    }
}
