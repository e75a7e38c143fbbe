/*
 * Runs lanes in parallel, each starting a player process on its own folder, killing it and
 * checking the store left behind, over and over. The snapshot read after one kill becomes the
 * baseline for the next run in that lane, so runs within a lane must stay in order. KillOnce
 * drives one run and leaves the comparison to KilledRunCheck.Verify; Run adds the results up under
 * a lock. Opening stores is serialised across lanes, because the errors are gathered through the
 * process-wide log.
 */
using System.Diagnostics;
using ChaosPlayer;
using Engine;

namespace Soak.Kills;

/// <summary>Figures of a kill campaign.</summary>
public sealed record KillReport(int Kills, int Lanes, int Seed, int ActionsSaved, int KilledBeforeReady, int NewerThanReported,
                                int OpenedFromBackup, TimeSpan Elapsed, IReadOnlyList<string> Failures)
{
    public override string ToString() =>
        $"{Kills} kills in {Lanes} lanes (seed {Seed}) in {Elapsed.TotalSeconds:0.0} s: {ActionsSaved} completed writes checked, " +
        $"{KilledBeforeReady} kills during start-up, {NewerThanReported} stores newer than the last report, " +
        $"{OpenedFromBackup} opened from the last good copy, {Failures.Count} failures";
}

/// <summary>
/// Kills players (SIGKILL) at random moments, each lane on its own data folder and one after the
/// other, and after every kill opens the store the way the next start does and checks it.
/// </summary>
public static class KillCampaign
{
    /// <summary>
    /// Held from adding the log sink until its removal. Without it, one lane's capture would also
    /// pick up lines logged while another lane opens its store, and blame the wrong run.
    /// </summary>
    private static readonly object VerifyGate = new();

    /// <summary>
    /// The lane folders under workDir should hold no earlier progress: the first run compares what
    /// the player opened with an empty snapshot. The progress callback runs on lane threads while
    /// the totals are locked, so a slow one holds up the other lanes.
    /// </summary>
    public static KillReport Run(int kills, int lanes, int seed, string workDir, Action<string>? progress = null)
    {
        lanes = Math.Clamp(lanes, 1, Math.Max(1, kills));
        var watch = Stopwatch.StartNew();
        var failures = new List<string>();
        int saved = 0, early = 0, newer = 0, fromBackup = 0, done = 0;

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            string dir = Path.Combine(workDir, "lane" + lane);
            Directory.CreateDirectory(dir);
            var rng = new Random(HashCode.Combine(seed, lane));
            var before = new SortedDictionary<string, string>(StringComparer.Ordinal);
            // The first lanes take the remainder: 10 kills in 4 lanes give shares of 3, 3, 2 and
            // 2.
            int share = kills / lanes + (lane < kills % lanes ? 1 : 0);
            for (int run = 1; run <= share; run++)
            {
                var r = KillOnce(dir, rng, before);
                // The failures list doubles as the lock for the counters, which the lanes share.
                lock (failures)
                {
                    saved += r.Verdict.LastSaved;
                    if (r.BeforeReady) early++;
                    if (r.Verdict.NewerThanLastSaved) newer++;
                    if (r.FromBackup) fromBackup++;
                    if (r.Verdict.Failure != null) failures.Add($"lane {lane} run {run} (player seed {r.Seed}): {r.Verdict.Failure}");
                    done++;
                    if (done % 50 == 0) progress?.Invoke($"{done} kills, {failures.Count} failures");
                }
                if (r.Verdict.Failure != null) break; // the next runs would only repeat it
                before = r.OnDisk;
            }
        });
        // Reports the runs made, which is fewer than requested when a lane stopped at a failure.
        return new KillReport(done, lanes, seed, saved, early, newer, fromBackup, watch.Elapsed, failures);
    }

    private sealed record RunResult(KilledRunVerdict Verdict, SortedDictionary<string, string> OnDisk, bool BeforeReady, bool FromBackup, int Seed);

    private static RunResult KillOnce(string dir, Random rng, SortedDictionary<string, string> before)
    {
        int seed = rng.Next();
        bool duringStartUp = rng.Next(100) < 15;
        using var child = ChildProcess.Player("play", dir, seed.ToString());
        if (duringStartUp) Thread.Sleep(rng.Next(0, 700));
        else
        {
            if (!child.WaitForLine(l => l == PlayerLine.Ready, TimeSpan.FromSeconds(60)))
                return Broken("the player never got ready", child, before, seed);
            Thread.Sleep(rng.Next(0, 800));
        }
        // Read from the output rather than from the draw above, since a short start-up can reach
        // ready before the random sleep ends.
        bool ready = child.Output.Contains(PlayerLine.Ready);
        // Must come before the kill, after which an exit of the player's own could not be told
        // from ours.
        if (child.HasExited) return Broken($"the player ended by itself with code {child.ExitCode}", child, before, seed);
        child.Kill();

        var (onDisk, openErrors, fromBackup) = OpenLikeTheNextStart(dir);
        // Errors on opening fail the run outright, with no comparison and 0 saved actions.
        var verdict = openErrors.Count > 0
            ? new KilledRunVerdict("opening the store logged errors: " + string.Join(" | ", openErrors), 0, false)
            : KilledRunCheck.Verify(before, child.Output, onDisk);
        var undeclared = child.Errors.FirstOrDefault(e => e.StartsWith("undeclared", StringComparison.Ordinal) || e.StartsWith("crash", StringComparison.Ordinal));
        // A store failure takes precedence; the player's own report only fails a run that
        // otherwise passed.
        if (undeclared != null && verdict.Failure == null) verdict = verdict with { Failure = "the player reported: " + undeclared };
        return new RunResult(verdict, onDisk, !ready, fromBackup, seed);
    }

    /// <summary>
    /// Hands back the old baseline without opening the store; the lane stops on the failure, so no
    /// later run uses it.
    /// </summary>
    private static RunResult Broken(string why, ChildProcess child, SortedDictionary<string, string> before, int seed)
    {
        child.Kill();
        string errors = string.Join(" | ", child.Errors.TakeLast(5));
        return new RunResult(new KilledRunVerdict($"{why}; its last errors: {errors}", 0, false), before, false, false, seed);
    }

    /// <summary>Opens the store as the game's next start would, and reads the progress and the errors it logged.</summary>
    public static (SortedDictionary<string, string> Progress, List<string> Errors, bool FromBackup) OpenLikeTheNextStart(string dir)
    {
        lock (VerifyGate)
        {
            var capture = new CaptureLogSink();
            Log.AddSink(capture);
            try
            {
                using var store = new PreferenceStore(Path.Combine(dir, "prefs.json"));
                var progress = ProgressSnapshot.Of(store);
                // Copied to a list here, before the store is disposed, so only errors from opening
                // and reading count.
                var errors = capture.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
                bool fromBackup = capture.Lines.Any(l => l.Text.Contains("last good copy", StringComparison.Ordinal));
                return (progress, errors, fromBackup);
            }
            finally { Log.RemoveSink(capture); }
        }
    }
}
