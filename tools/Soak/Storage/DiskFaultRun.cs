/*
 * Checks how the player's storage behaves when writes fail, by driving a separate player process
 * through a line protocol and inspecting its files from outside. Run starts the player, waits for
 * "holding", checks the files and the log, sends "release", waits for "recovered", checks again
 * and sends "exit". Failed checks are collected as text and the run goes on; only a player that
 * misses one of the two waits ends it early, through Broken. The store is judged from a copy,
 * compared with the progress the player printed.
 */
using System.Diagnostics;
using ChaosPlayer;
using Engine;
using Soak.Kills;

namespace Soak.Storage;

/// <summary>What a storage-fault run found; <see cref="Failures"/> is empty when every check held.</summary>
public sealed record DiskFaultReport(string Fault, string Via, IReadOnlyList<string> Failures, IReadOnlyList<string> Notes)
{
    public override string ToString() =>
        $"{Fault} by {Via}: {(Failures.Count == 0 ? "passed" : Failures.Count + " failures")}; " + string.Join("; ", Notes);
}

/// <summary>
/// Plays, then makes the data folder's writes fail (full disk, read-only), and checks while the
/// fault holds that the store's file is still the last completed write, no temporary file is left,
/// a cache file written through the data folder kept its old contents, and each failure was
/// logged as an error (the store once per failure streak); then lets writes work again and checks
/// that the store catches up by itself.
/// </summary>
public static class DiskFaultRun
{
    /// <summary>
    /// The probe starts a process and attempts a real mount, so its answer is computed on first use
    /// and then kept for the life of this process.
    /// </summary>
    private static readonly Lazy<string?> TmpfsProblem = new(ProbeTmpfs);

    /// <summary>Null when a tmpfs can be mounted in a private namespace here; else why not.</summary>
    public static string? TmpfsUnavailable => TmpfsProblem.Value;

    /// <summary>How each fault is made here: on a private tmpfs when possible, else the fallback.</summary>
    public static string ViaFor(string fault) =>
        TmpfsUnavailable == null ? "tmpfs" : fault == "full" ? "rlimit" : "chmod";

    /// <summary>
    /// Any via other than "tmpfs" is passed on to the player, which then gets the plain folder.
    /// Every check of the faulted state has to come before "release", because recovery rewrites the
    /// same files.
    /// </summary>
    public static DiskFaultReport Run(string fault, string via, string workDir)
    {
        var failures = new List<string>();
        var notes = new List<string>();
        string dir = Path.Combine(workDir, $"data-{fault}-{via}");
        Directory.CreateDirectory(dir);
        // The mask keeps the seed within 0 to 65535, even when TickCount has gone negative.
        int seed = Environment.TickCount & 0xFFFF;

        // With sh -c, the arguments after the script become $0 (the folder), $1 (the player), $2
        // (the fault) and $3 (the seed). Neither unshare without a fork option nor the shell's
        // exec changes the process id, so the id of the started process is also the player's,
        // which the /proc path below depends on.
        using var child = via == "tmpfs"
            ? ChildProcess.Start("unshare", ["-rm", "sh", "-c",
                "mount -t tmpfs -o size=1m tmpfs \"$0\" && exec dotnet \"$1\" fault \"$0\" \"$2\" tmpfs \"$3\"",
                dir, ChildProcess.PlayerDll, fault, seed.ToString()])
            : ChildProcess.Player("fault", dir, fault, via, seed.ToString());
        // The parent sees a private tmpfs through the player's own root.
        string view = via == "tmpfs" ? $"/proc/{child.Id}/root{Path.GetFullPath(dir)}" : dir;

        if (!child.WaitForLine(l => l == "holding", TimeSpan.FromSeconds(90)))
            return Broken("the player never reached the fault", child, fault, via);
        var output = child.Output;
        notes.Add(output.FirstOrDefault(l => l.StartsWith("fault ", StringComparison.Ordinal))?[6..] ?? "no fault line");

        // ---- while the fault holds ----
        int faultAt = output.ToList().FindIndex(l => l.StartsWith("fault ", StringComparison.Ordinal));
        // Without a fault line faultAt is -1: this list is then empty, and the run is reported as
        // having written nothing before the fault.
        var beforeFault = output.Take(faultAt).ToList();
        var lastSaved = LastSavedSnapshot(beforeFault);
        if (lastSaved == null) failures.Add("nothing was written before the fault");
        var writesUnderFault = output.Skip(faultAt).Select(PlayerLine.Parse).Where(l => l?.Kind is "saved" or "failed").ToList();
        // No write attempt at all is a failure too, since the fault would then have gone untested.
        if (writesUnderFault.Count == 0 || writesUnderFault.Any(l => l!.Kind == "saved"))
            failures.Add($"writes under the fault did not fail: {string.Join(", ", writesUnderFault.Select(l => l!.Kind + " " + l.Number))}");

        var (onDisk, openErrors) = ReadStoreCopy(view, workDir);
        if (openErrors.Count > 0) failures.Add("the store's file under the fault does not open cleanly: " + string.Join(" | ", openErrors));
        else if (lastSaved != null && ProgressSnapshot.ChangedKeys(lastSaved, onDisk) is { Count: > 0 } changed)
            failures.Add($"under the fault the store's file is not the last completed write (differs in {string.Join(", ", changed)})");
        // Only the top level of the data folder is searched, not its subfolders.
        var leftovers = Directory.EnumerateFiles(view).Select(Path.GetFileName).Where(n => n!.StartsWith(".~", StringComparison.Ordinal)).ToList();
        if (leftovers.Count > 0) failures.Add("temporary files are left: " + string.Join(", ", leftovers));

        // The cache file's text carries a generation: 1 is expected to survive the fault, 2 is the
        // write that must fail, and 3 must be there after recovery.
        string cachePath = Path.Combine(view, FaultFiles.CacheFile);
        string? cache = File.Exists(cachePath) ? File.ReadAllText(cachePath) : null;
        if (!output.Contains("cache-write 2 false")) failures.Add("the cache write under the fault did not report failure");
        if (cache != FaultFiles.CacheText(1)) failures.Add($"the cache file under the fault holds {cache ?? "nothing"}, not its first generation");

        var errors = child.Errors;
        int storeErrors = errors.Count(e => e.StartsWith("log Error Preferences could not be written", StringComparison.Ordinal));
        // Zero would mean a silent failure, and two or more that retries within the streak are
        // logged again.
        if (storeErrors != 1) failures.Add($"the store logged {storeErrors} write errors for one failure streak (expected 1)");
        if (!errors.Any(e => e.StartsWith("log Error Data folder: cache/sample.json cannot be written", StringComparison.Ordinal)))
            failures.Add("the failed cache write was not logged as an error");
        notes.Add("logged: " + (errors.FirstOrDefault(e => e.StartsWith("log Error Preferences", StringComparison.Ordinal)) ?? "nothing"));

        // ---- after the fault ----
        child.Send("release");
        if (!child.WaitForLine(l => l == "recovered", TimeSpan.FromSeconds(60)))
            return Broken("the player did not recover", child, fault, via, failures);
        output = child.Output;
        // Only the final outcome counts: failed, failed, saved passes, while saved, failed does
        // not.
        var last = output.Select(PlayerLine.Parse).Last(l => l?.Kind is "saved" or "failed")!;
        if (last.Kind != "saved") failures.Add("the store did not catch up once writes worked again");
        // Comparing with the newest "done" progress, not the newest "saved" one, catches a store
        // that recovered but wrote an older state.
        var finalDone = output.Select(PlayerLine.Parse).Last(l => l?.Kind == "done")!;
        var (recovered, recoveredErrors) = ReadStoreCopy(view, workDir);
        if (recoveredErrors.Count > 0) failures.Add("the store's file after the fault does not open cleanly: " + string.Join(" | ", recoveredErrors));
        else if (ProgressSnapshot.ChangedKeys(ProgressSnapshot.FromJson(finalDone.Payload), recovered) is { Count: > 0 } stale)
            failures.Add($"after the fault the store's file lacks the newest progress (differs in {string.Join(", ", stale)})");
        cache = File.Exists(cachePath) ? File.ReadAllText(cachePath) : null;
        if (cache != FaultFiles.CacheText(3)) failures.Add($"the cache file after the fault holds {cache ?? "nothing"}");

        // A private tmpfs goes away with the player's namespace, so everything read through view
        // must be read before this.
        child.Send("exit");
        if (!child.WaitForExit(TimeSpan.FromSeconds(20))) failures.Add("the player did not end");
        else if (child.ExitCode != 0) failures.Add($"the player ended with code {child.ExitCode}");
        return new DiskFaultReport(fault, via, failures, notes);
    }

    /// <summary>
    /// Pairs each "saved" number with the progress its "done" line carried earlier. With done 4
    /// (A), done 5 (B), saved 4, the result is A, as 5 never reached the disk. A "saved" without an
    /// earlier "done" is ignored; null means no pair was found.
    /// </summary>
    private static SortedDictionary<string, string>? LastSavedSnapshot(IEnumerable<string> lines)
    {
        var done = new Dictionary<int, string>();
        string? saved = null;
        foreach (var line in lines.Select(PlayerLine.Parse))
        {
            if (line?.Kind == "done") done[line.Number] = line.Payload;
            if (line?.Kind == "saved" && done.TryGetValue(line.Number, out var p)) saved = p;
        }
        return saved == null ? null : ProgressSnapshot.FromJson(saved);
    }

    /// <summary>Copies the store's files out of the player's folder and opens the copy, as the next start would.</summary>
    private static (SortedDictionary<string, string>, List<string>) ReadStoreCopy(string view, string workDir)
    {
        // Opening a copy keeps any effect of opening away from the folder the running player still
        // uses.
        string copy = Path.Combine(workDir, "copy-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(copy);
        // A missing file is skipped, so the copy shows the same absence to the opening code.
        foreach (var name in new[] { "prefs.json", "prefs.json.bak" })
        {
            var from = Path.Combine(view, name);
            if (File.Exists(from)) File.Copy(from, Path.Combine(copy, name));
        }
        try { return KillCampaign.OpenLikeTheNextStart(copy) is var (p, e, _) ? (p, e) : default; }
        finally { try { Directory.Delete(copy, true); } catch { } }
    }

    /// <summary>
    /// Kills the player first, since it may be hanging, and adds the reason to any failures already
    /// gathered; the notes are not carried over.
    /// </summary>
    private static DiskFaultReport Broken(string why, ChildProcess child, string fault, string via, List<string>? failures = null)
    {
        child.Kill();
        var list = failures ?? new List<string>();
        list.Add($"{why}; its last lines: {string.Join(" | ", child.Output.TakeLast(3))}; errors: {string.Join(" | ", child.Errors.TakeLast(5))}");
        return new DiskFaultReport(fault, via, list, []);
    }

    /// <summary>
    /// Tries the same unshare flags and mount type as the real run, and touches a file to prove the
    /// mount is writable. Null means success; a missing unshare comes back as text, not as an
    /// exception. The mount ends with the shell's namespace, leaving an empty folder to delete.
    /// </summary>
    private static string? ProbeTmpfs()
    {
        if (!OperatingSystem.IsLinux()) return "private tmpfs mounts need Linux";
        string dir = Path.Combine(Path.GetTempPath(), "policechase-tmpfs-probe-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var start = new ProcessStartInfo("unshare") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-rm", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs \"$0\" && touch \"$0/x\"", dir }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            // Reading to the end before waiting keeps the child from blocking on a full error
            // pipe.
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "unshare -rm cannot mount a tmpfs here: " + err.Trim();
        }
        catch (Exception e) { return "unshare cannot run here: " + e.Message; }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
