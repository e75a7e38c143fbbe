/*
 * Starts a program, timestamps the lines from both of its output streams on one clock, and returns
 * once it has exited or been killed at the timeout. MarkerMs holds the time of the first line
 * containing the marker and stays NaN if none came, which is how a caller recognises a failed
 * start.
 */
using System.Diagnostics;

namespace StartupBench;

/// <summary>One start of a program: milliseconds from just before the process starts to each line it printed.</summary>
internal sealed class ChildRun
{
    public List<(double Ms, string Line)> Lines { get; } = new();
    public double MarkerMs { get; private set; } = double.NaN;
    public int ExitCode { get; private set; } = -1;

    /// <summary>
    /// Gives the first matching line's time, or NaN without a match.
    /// </summary>
    public double MsOf(string fragment)
    {
        foreach (var (ms, line) in Lines)
            if (line.Contains(fragment, StringComparison.Ordinal)) return ms;
        return double.NaN;
    }

    public static ChildRun Start(string exe, IEnumerable<string> args, string display, string marker, TimeSpan timeout)
    {
        var run = new ChildRun();
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(exe)!,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var watch = new Stopwatch();
        // The two streams' handlers can run at the same time on different threads, and both write
        // to run.
        var gate = new object();
        void OnLine(string? line)
        {
            if (line == null) return;
            // Read before taking the lock, so waiting for it adds nothing to the time.
            double ms = watch.Elapsed.TotalMilliseconds;
            lock (gate)
            {
                run.Lines.Add((ms, line));
                if (double.IsNaN(run.MarkerMs) && line.Contains(marker, StringComparison.Ordinal)) run.MarkerMs = ms;
            }
        }
        // Started before the process, so creating it is included.
        watch.Start();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{exe} did not start");
        p.OutputDataReceived += (_, e) => OnLine(e.Data);
        p.ErrorDataReceived += (_, e) => OnLine(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        p.WaitForExit(); // drains the redirected streams
        run.ExitCode = p.ExitCode;
        return run;
    }
}
