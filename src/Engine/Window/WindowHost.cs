using Raylib_cs;

namespace Engine;

/// <summary>Raised when no window can be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>
/// The frame loop in a real window on the real clock. Each frame: keys of the host (F11), the
/// background state, screen size and frame rate, the runtime's frame, then drawing (cameras,
/// overlays, GUI pass). Closing the window quits; disposing the host ends the runtime, which
/// saves the preference store.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly WindowRenderer _renderer;
    private readonly BackgroundWatcher _background = new();
    private readonly ITextMeasurer _previousMeasurer;
    private int _appliedFrameRate = int.MinValue;
    private int _drawFailures;
    private bool _disposed;

    private static void OpenWindow(WindowOptions options)
    {
        bool msaa = options.Antialiasing switch
        {
            Antialiasing.On => true,
            Antialiasing.Off => false,
            _ => HasGpu(),
        };
        var flags = msaa ? ConfigFlags.Msaa4xHint : 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("The window could not be opened (no display or no OpenGL 3.3). Use --headless to run without one.");
    }

    public WindowHost(RuntimeOptions runtimeOptions, WindowOptions options)
    {
        _options = options;
        RaylibLog.Install(options.VerboseGraphicsLog);
        var why = DisplayProbe.WhyNoWindow(out var probe);
        if (why != null) throw new WindowUnavailableException(why);
        // The window takes a while to open (the GL context); the font's sizes are rasterised meanwhile.
        FontLibrary.RasteriseAhead();
        // The runtime (data folder, log file, preferences) needs no window either.
        var runtime = Task.Factory.StartNew(() => MakeRuntime(runtimeOptions, options.WhileWindowOpens),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            using (probe) OpenWindow(options);
        }
        catch
        {
            FontLibrary.DiscardAhead();
            try { runtime.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) { Log.Warning($"The runtime made while the window opened failed too: {e.Message}"); }
            throw;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) ToggleFullscreen();

        _renderer = new WindowRenderer();
        _previousMeasurer = TextMetrics.Current;
        TextMetrics.Current = _renderer.TextMeasurer;

        Runtime = runtime.GetAwaiter().GetResult();
        Runtime.InputSource = new RaylibInput();
        Runtime.TargetFrameRate = options.TargetFrameRate;
        RenderWorld.Of(Runtime);
        Runtime.AddSystem(new AudioSystem((IAudioBackend?)RaylibAudioBackend.TryStart() ?? new SilentAudioBackend()));
        UpdateScreen();
        Log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, OpenGL {Rlgl.GetVersion()}");
    }

    private static EngineRuntime MakeRuntime(RuntimeOptions runtimeOptions, Action? prepare)
    {
        var runtime = new EngineRuntime(runtimeOptions);
        try { prepare?.Invoke(); }
        catch (Exception e) { Log.Warning($"Preparing the first scene while the window opened failed: {e.Message}"); }
        return runtime;
    }

    public EngineRuntime Runtime { get; }
    public FrameStats Stats { get; } = new();
    /// <summary>Mesh draw calls of the last frame.</summary>
    public int DrawCalls => _renderer.DrawCalls;
    /// <summary>Texture, atlas and mesh uploads and render-target binds of the last frame.</summary>
    public RenderCounts RenderCounts => _renderer.Counts;
    /// <summary>The GPU copies of meshes and textures alive now (walks them: for benchmarks and checks, not each frame).</summary>
    public GpuCopyCounts LiveGpuCopies() => _renderer.LiveCopies();
    /// <summary>Raised after each frame is shown (benchmarks sample here).</summary>
    public event Action<WindowHost>? FrameShown;
    /// <summary>Where the screenshot went, once written.</summary>
    public string? ScreenshotWritten { get; private set; }
    private string? _screenshotAsked;

    /// <summary>Writes a PNG of the next frame drawn to <paramref name="path"/> (tools look at the screen mid-run with it).</summary>
    public void RequestScreenshot(string path) => _screenshotAsked = path;

    /// <summary>Opens <paramref name="scene"/> and runs frames until the window closes, the game quits or the time is up. Gives an exit code.</summary>
    public int Run(string scene)
    {
        Scenes.Load(scene);
        double? stopAt = _options.RunSeconds ?? (_options.ScreenshotPath != null ? 1.0 : null);
        bool screenshotFailed = false;
        while (!_disposed)
        {
            if (Raylib.WindowShouldClose())
            {
                Log.Info("Window closed");
                break;
            }
            if (Runtime.QuitRequested) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            _background.Update(Runtime);
            ApplyFrameRate();
            UpdateScreen();

            double t0 = Runtime.Clock.Now;
            Runtime.Frame();
            double t1 = Runtime.Clock.Now;

            bool last = stopAt.HasValue && Time.RealTimeSinceStartupAsDouble >= stopAt.Value;
            Raylib.BeginDrawing();
            try { _renderer.DrawFrame(Runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()); }
            catch (Exception e) { ReportDrawFailure(e); }
            if (last && _options.ScreenshotPath != null)
            {
                if (ScreenCapture.TrySavePng(_options.ScreenshotPath)) ScreenshotWritten = _options.ScreenshotPath;
                else screenshotFailed = true;
            }
            if (_screenshotAsked != null)
            {
                if (ScreenCapture.TrySavePng(_screenshotAsked)) ScreenshotWritten = _screenshotAsked;
                _screenshotAsked = null;
            }
            double t2 = Runtime.Clock.Now;
            Raylib.EndDrawing();
            double t3 = Runtime.Clock.Now;
            Stats.Count(t3, t1 - t0, t2 - t1, t3 - t2);
            FrameShown?.Invoke(this);
            // Sizes rasterised ahead that the first frame did not use are made again if a later screen asks.
            if (Stats.Frames == 1 && _renderer.TextMeasurer is FontLibrary fonts) fonts.ReleaseAhead();
            if (last) break;
        }
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>
    /// A guess whether OpenGL runs on a graphics card: multisampling is cheap there but costs a
    /// software renderer (Mesa's llvmpipe, as under Xvfb) a third of its frame rate.
    /// </summary>
    private static bool HasGpu()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (NativeEnvironment.Get("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0") return false;
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any(); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Switches between the window and borderless full screen on the current monitor.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Windowed");
    }

    /// <summary>A frame that cannot be drawn is logged (the first few times) and the game goes on.</summary>
    private void ReportDrawFailure(Exception e)
    {
        _drawFailures++;
        if (_drawFailures <= 3) Log.Error($"Drawing the frame failed: {e}");
        else if (_drawFailures == 4) Log.Error("Drawing keeps failing; further failures are not logged");
    }

    private void ApplyFrameRate()
    {
        int wanted = Runtime.TargetFrameRate;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        // -1 lets the host choose: 60. 0 runs as fast as possible.
        Raylib.SetTargetFPS(wanted < 0 ? 60 : wanted);
    }

    private void UpdateScreen()
    {
        var screen = Runtime.ScreenInfo;
        screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(monitor), px = Raylib.GetMonitorWidth(monitor);
        screen.Dpi = mm > 0 && px > 0 ? px / (mm / 25.4f) : 96f * Raylib.GetWindowScaleDPI().X;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Dispose();
        TextMetrics.Current = _previousMeasurer;
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
