namespace Engine;

/// <summary>Smoothing of 3D edges (4x multisampling). Auto uses it when there seems to be a graphics card.</summary>
public enum Antialiasing { Auto, On, Off }

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Police Chase";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>Frames per second to aim for; 0 runs unlimited. Becomes <see cref="Application.TargetFrameRate"/>.</summary>
    public int TargetFrameRate { get; init; } = 60;
    /// <summary>Close after this many real seconds (null: run until closed).</summary>
    public double? RunSeconds { get; init; }
    /// <summary>Write a PNG of the window here at <see cref="RunSeconds"/> (1 s when not given), then close.</summary>
    public string? ScreenshotPath { get; init; }
    public Antialiasing Antialiasing { get; init; } = Antialiasing.Auto;
    /// <summary>Pass raylib's information lines to the log too.</summary>
    public bool VerboseGraphicsLog { get; init; }
    /// <summary>
    /// CPU work the first scene will want (code-drawn pictures, say), run on a worker thread
    /// while the window opens, once the runtime exists; it must not touch the window or GL.
    /// Its failure is logged and changes nothing else.
    /// </summary>
    public Action? WhileWindowOpens { get; init; }
}
