/*
 * Runs dotnet publish for the game and then for the bare window, each into its own subfolder, from
 * the repository root found above the running program. Both returns false when the root is missing
 * or a publish fails, after printing the reason.
 */
using System.Diagnostics;

namespace StartupBench;

/// <summary>Publishes the game and the bare window ahead-of-time compiled, the way a player gets them.</summary>
internal static class Publish
{
    public static bool Both(string folder, out string game, out string bare)
    {
        // The paths are set before anything can fail, so on false they may name files that do not
        // exist.
        game = Path.Combine(folder, "game", "PoliceChase");
        bare = Path.Combine(folder, "bare", "BareRaylib");
        var root = RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("--published: the repository (PoliceChase.slnx) was not found above " + AppContext.BaseDirectory);
            return false;
        }
        // A failed game publish skips the second one.
        return Run(root, Path.Combine("src", "App", "App.csproj"), Path.Combine(folder, "game"))
            && Run(root, Path.Combine("bench", "BareRaylib", "BareRaylib.csproj"), Path.Combine(folder, "bare"));
    }

    private static bool Run(string root, string project, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "--nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reads the output before waiting, and keeps it to print only on failure.
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"dotnet publish {project} failed:\n{text}");
        return false;
    }

    private static string? RepositoryRoot()
    {
        // Climbs one parent at a time until a folder holds the solution file, or ends with null
        // past the drive's root.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "PoliceChase.slnx"))) return d.FullName;
        return null;
    }
}
