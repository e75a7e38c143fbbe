using System.Diagnostics;

namespace Engine.Tests.Rendering.Window;

/// <summary>
/// An X display for window tests: the one in DISPLAY if set, else an Xvfb this object starts
/// and stops. <see cref="Unavailable"/> says why there is none.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;

    public string? Display { get; private set; }
    public string? Unavailable { get; private set; }

    public static VirtualDisplay Open(int width, int height)
    {
        var d = new VirtualDisplay();
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { d.Display = existing; return d; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { d.Unavailable = "no DISPLAY and no Xvfb on PATH (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0)"; return d; }
        for (int n = 90 + Environment.ProcessId % 50, tries = 0; tries < 5; n++, tries++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                d._xvfb = p;
                d.Display = $":{n}";
                return d;
            }
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
            p.Dispose();
        }
        d.Unavailable = "Xvfb did not start a display";
        return d;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
