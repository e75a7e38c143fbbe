namespace Reliability.Tests.Support;

/// <summary>Whether a folder without write permission refuses writes here (not for root).</summary>
public static class FolderPermissions
{
    private static readonly Lazy<string?> Probe = new(() =>
    {
        if (OperatingSystem.IsWindows()) return "folder permissions are tested on Unix only";
        using var folder = new ScratchFolder("perm");
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(System.IO.Path.Combine(folder.Path, "probe"), "x");
            return "a read-only folder accepted a write (running as root?)";
        }
        catch (UnauthorizedAccessException) { return null; }
        catch (IOException) { return null; }
        finally { File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    });

    /// <summary>Null when permissions are enforced; else why not.</summary>
    public static string? Unenforced => Probe.Value;
}
