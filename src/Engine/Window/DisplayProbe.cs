using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib 5.5 crashes the process when
/// its window layer finds no display, so the host asks the X server and the GL library first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// Null when a window can be opened, else why not. The probe's connection to the X server is
    /// handed back in <paramref name="held"/>: keep it open until the window is, for an X server
    /// with no other client (Xvfb) resets when the probe leaves, and a window layer connecting in
    /// that moment finds no display and takes the process down.
    /// </summary>
    public static string? WhyNoWindow(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = NativeEnvironment.Get("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display (DISPLAY is not set). Run under a desktop, with xvfb-run, or use --headless.";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "OpenGL is not installed (libGL.so.1 is missing: apt-get install libgl1-mesa-dri libglx-mesa0). Use --headless to run without a window.";
        NativeLibrary.Free(gl);
        try
        {
            var x = XOpenDisplay(display);
            if (x == IntPtr.Zero) return $"The display '{display}' cannot be opened. Use --headless to run without a window.";
            held = new Connection(x);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 libraries are missing (apt-get install libx11-6). Use --headless to run without a window.";
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
