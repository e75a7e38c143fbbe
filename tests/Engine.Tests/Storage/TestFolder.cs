namespace Engine.Tests.Storage;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "policechase-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch { /* left for the OS to clean */ }
    }
}

/// <summary>Captures log lines for the life of a test.</summary>
public sealed class LogScope : IDisposable
{
    public LogScope() { Log.AddSink(Capture); }
    public CaptureLogSink Capture { get; } = new();
    public IEnumerable<LogLine> Errors => Capture.Lines.Where(l => l.Level == LogLevel.Error);
    public void Dispose() => Log.RemoveSink(Capture);
}

/// <summary>
/// A fact that needs folder permissions to be enforced. Running as root they are not, so the
/// test is skipped with that reason (found by trying, not by asking who we are).
/// </summary>
public sealed class FactWhenPermissionsApplyAttribute : FactAttribute
{
    private static readonly Lazy<string?> SkipReason = new(Probe);

    public FactWhenPermissionsApplyAttribute()
    {
        if (SkipReason.Value != null) Skip = SkipReason.Value;
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "folder permissions are tested on Unix only";
        using var folder = new TestFolder();
        System.IO.File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            System.IO.File.WriteAllText(folder.File("probe"), "x");
            return "a read-only folder accepted a write (running as root?), so permissions cannot make writes fail here";
        }
        catch (UnauthorizedAccessException) { return null; }
        catch (IOException) { return null; }
    }
}
