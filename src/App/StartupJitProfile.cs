using System.Runtime;

namespace App;

/// <summary>
/// The runtime's multicore JIT for a window start: each start records which methods it compiled
/// into a profile in the data folder, and the next start of the same scene compiles those on
/// other cores ahead of the main thread, which then mostly finds its code ready (the first menu
/// of a `dotnet run` build waits far less for the compiler). A missing, stale or damaged profile
/// only costs that head start.
/// </summary>
public static class StartupJitProfile
{
    public const string Extension = ".jitprofile";

    /// <summary>The profile's file name for starts that open <paramref name="scene"/>.</summary>
    public static string FileName(string scene)
    {
        var safe = new string(scene.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
        return "startup-" + safe + Extension;
    }

    /// <summary>Starts recording (and, when a profile is there, compiling ahead). False when the folder cannot be used.</summary>
    public static bool Start(string dataDir, string scene)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(FileName(scene));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
