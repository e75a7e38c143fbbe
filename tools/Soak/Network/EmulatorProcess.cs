using System.Text.RegularExpressions;

namespace Soak.Network;

/// <summary>
/// The service emulator as a program of its own, so that its buffers and pools are not counted
/// in the game's heap when a campaign measures it.
/// </summary>
public sealed partial class EmulatorProcess : IDisposable
{
    private readonly ChildProcess _child;

    public EmulatorProcess(string root)
    {
        string dll = typeof(ServiceEmulator.EmulatorServer).Assembly.Location;
        _child = ChildProcess.Start("dotnet", [dll, "--root", root, "--port", "0"]);
        string? line = null;
        if (!_child.WaitForLine(l => { if (Serving().IsMatch(l)) { line = l; return true; } return false; }, TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("the service emulator did not start: " + string.Join(" | ", _child.Errors.TakeLast(5)));
        BaseUrl = Serving().Match(line!).Groups[1].Value;
    }

    /// <summary>"http://127.0.0.1:port" (no trailing slash).</summary>
    public string BaseUrl { get; }

    [GeneratedRegex(@" on (http://127\.0\.0\.1:\d+)/")]
    private static partial Regex Serving();

    public void Dispose() => _child.Dispose();
}
