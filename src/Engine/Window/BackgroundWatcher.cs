using Raylib_cs;

namespace Engine;

/// <summary>
/// Turns the window losing focus or being minimised into the application going to the
/// background (paused, unfocused), and coming back into the reverse.
/// </summary>
internal sealed class BackgroundWatcher
{
    private bool _everFocused, _inBackground;

    public void Update(EngineRuntime runtime)
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        if (focused) _everFocused = true;
        // Some displays never give a new window focus (a bare X server); only a loss counts then.
        bool background = minimised || (!focused && _everFocused);
        if (background == _inBackground) return;
        _inBackground = background;
        Log.Info(background ? "Window left: the application goes to the background" : "Window back: the application comes to the foreground");
        runtime.SetFocus(!background);
        runtime.SetPaused(background);
    }
}
