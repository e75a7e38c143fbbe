/*
 * Starts the program through the dotnet host on a given X display, gathers both output streams
 * into one text and kills the program if it overruns its time.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Engine.Tests.Rendering.Window;

/// <summary>Runs the built game program as a child process and collects what it printed.</summary>
internal static class AppProcess
{
    /// <summary>
    /// The build stores the path in the test assembly's metadata; First throws if the key is
    /// missing.
    /// </summary>
    public static string AppAssembly =>
        typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "AppAssembly").Value!;

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(string display, IEnumerable<string> args, TimeSpan timeout)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppAssembly);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Both handlers run on other threads, hence the lock. Null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) output.AppendLine($"(killed after {timeout.TotalSeconds:0} s)");
            // -1 stands for a timeout, so callers see it as a failed run.
            return new Result(-1, output.ToString());
        }
        // The wait with a timeout can return before the last lines have arrived; this one also
        // waits for the output handlers.
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }
}
