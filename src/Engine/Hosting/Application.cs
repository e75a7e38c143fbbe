namespace Engine;

/// <summary>Facts about the running application, and asking it to quit.</summary>
public static class Application
{
    private static EngineRuntime R => EngineRuntime.Current;

    public static string Identifier => R.Options.ApplicationId;
    public static string Version => R.Options.Version;
    public static string Platform => R.Options.PlatformName;
    public static string PersistentDataPath => R.DataFolder.Root;
    public static bool IsFocused => R.IsFocused;
    /// <summary>True while the application is in the background (minimised or without focus).</summary>
    public static bool IsPaused => R.IsPaused;
    public static bool IsQuitRequested => R.QuitRequested;

    /// <summary>Frames per second the host aims for; -1 lets it choose.</summary>
    public static int TargetFrameRate
    {
        get => R.TargetFrameRate;
        set => R.TargetFrameRate = value;
    }

    /// <summary>Asks the host to end after this frame; preferences are saved on the way out.</summary>
    public static void Quit() => R.RequestQuit();
}

/// <summary>Size of the drawing surface in pixels and its dots per inch.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.ScreenInfo.Width;
    public static int Height => EngineRuntime.Current.ScreenInfo.Height;
    public static float Dpi => EngineRuntime.Current.ScreenInfo.Dpi;
}

public sealed class ScreenInfo
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public float Dpi { get; set; } = 96f;
}
