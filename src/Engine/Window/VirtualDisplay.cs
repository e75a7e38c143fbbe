using System.Diagnostics;

namespace Engine;

/// <summary>
/// A private X display for tests and benchmarks on machines without a desktop: the one in
/// DISPLAY when set, else an Xvfb started here (it picks a free display number itself, so
/// parallel runs cannot collide) and stopped on dispose. <see cref="Unavailable"/> says why
/// there is none.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;

    private VirtualDisplay() { }

    /// <summary>The X display name (":99"), or null.</summary>
    public string? Display { get; private set; }
    public string? Unavailable { get; private set; }
    /// <summary>Points this process's DISPLAY at this display, so a window opened here appears on it.</summary>
    public void UseInThisProcess()
    {
        if (Display != null) NativeEnvironment.Set("DISPLAY", Display);
    }

    /// <summary>True when this object started the server.</summary>
    public bool Started => _xvfb != null;

    public static VirtualDisplay Open(int width = 1280, int height = 720)
    {
        var d = new VirtualDisplay();
        var existing = NativeEnvironment.Get("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { d.Display = existing; return d; }
        if (!OperatingSystem.IsLinux()) { d.Unavailable = "no DISPLAY (virtual displays are started on Linux only)"; return d; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { d.Unavailable = "no DISPLAY and no Xvfb on PATH (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0)"; return d; }
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Math.Max(320, width)}x{Math.Max(240, height)}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e) { d.Unavailable = $"Xvfb could not start: {e.Message}"; return d; }
        if (p == null) { d.Unavailable = "Xvfb could not start"; return d; }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int n) && !p.HasExited)
        {
            d._xvfb = p;
            d.Display = $":{n}";
            return d;
        }
        try { if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
        p.Dispose();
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
