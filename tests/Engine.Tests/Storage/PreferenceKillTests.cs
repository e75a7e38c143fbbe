/*
 * Starts a separate writer process on one preference file, kills it after a random delay, and
 * compares what is left with a model of the write plan. Writer and test share WritePlan, so the
 * round counter in the store tells the test which content to expect. The file and the PlanModel
 * live through all the runs, so damage or loss from one kill would carry into the next. A store
 * passes when it holds at least the last round reported as saved and equals a whole round, or a
 * whole round plus the first steps of the next.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using PrefsWriter;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// Kills a writing process at random moments (SIGKILL: no clean-up runs) and checks that the
/// store it leaves behind opens cleanly and holds everything up to its last completed Save.
/// PREFS_KILLS sets the number of kills (default 30) for longer runs.
/// </summary>
public partial class PreferenceKillTests
{
    private readonly ITestOutputHelper _output;
    public PreferenceKillTests(ITestOutputHelper output) { _output = output; }

    /// <summary>
    /// The closing semicolon proves that the line is complete. If a kill cuts "saved 123;" down to
    /// "saved 12", the pattern rejects it instead of reporting round 12.
    /// </summary>
    [GeneratedRegex(@"^saved (\d+);$")]
    private static partial Regex SavedLine();

    /// <summary>The exact content the plan gives after a number of whole rounds, kept up to date as rounds grow.</summary>
    private sealed class PlanModel
    {
        public Dictionary<string, PreferenceValueModel> Values { get; } = new(StringComparer.Ordinal);
        public int Rounds { get; private set; }

        /// <summary>
        /// Applies just the rounds not yet applied: from 5, AdvanceTo(8) runs 6, 7 and 8. A smaller
        /// number changes nothing, so a store that fell back behind an earlier run is compared with
        /// the later state and does not pass as its own older round.
        /// </summary>
        public void AdvanceTo(int rounds)
        {
            for (int i = Rounds + 1; i <= rounds; i++) foreach (var step in WritePlan.Round(i)) Apply(Values, step);
            Rounds = Math.Max(Rounds, rounds);
        }

        public static void Apply(Dictionary<string, PreferenceValueModel> values, PlanStep step)
        {
            switch (step)
            {
                case SetIntStep s: values[s.Key] = new(PreferenceKind.Int, s.Value); break;
                // Floats are kept as their bits, here and in Read, so that 0 and -0, which are
                // equal as floats, count as different.
                case SetFloatStep s: values[s.Key] = new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(s.Value)); break;
                case SetStringStep s: values[s.Key] = new(PreferenceKind.String, s.Value); break;
                case DeleteStep s: values.Remove(s.Key); break;
            }
        }
    }

    private readonly record struct PreferenceValueModel(PreferenceKind Kind, object Value);

    private static Dictionary<string, PreferenceValueModel> Read(PreferenceStore store)
    {
        var result = new Dictionary<string, PreferenceValueModel>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            var kind = store.KindOf(key)!.Value;
            object value = kind switch
            {
                PreferenceKind.Int => store.GetInt(key),
                PreferenceKind.Float => BitConverter.SingleToInt32Bits(store.GetFloat(key)),
                _ => store.GetString(key),
            };
            result[key] = new(kind, value);
        }
        return result;
    }

    /// <summary>
    /// Equal counts plus every entry of one found in the other means the same key set. Value is a
    /// boxed object, so Equals is needed; == would compare references.
    /// </summary>
    private static bool Same(Dictionary<string, PreferenceValueModel> a, Dictionary<string, PreferenceValueModel> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v.Kind == p.Value.Kind && v.Value.Equals(p.Value.Value));

    /// <summary>True when the state is the plan after <paramref name="model"/>'s rounds plus some first steps of the next round.</summary>
    private static bool MatchesRoundOrPartOfNext(Dictionary<string, PreferenceValueModel> state, PlanModel model)
    {
        // Works on a copy because the trial steps must not leak into the model, which later runs
        // go on building from.
        var candidate = new Dictionary<string, PreferenceValueModel>(model.Values, StringComparer.Ordinal);
        if (Same(state, candidate)) return true;
        // Steps add up, with a comparison after each one, so only an unbroken run of first steps
        // is accepted. A state with step 3 but without the effect of step 2 fails.
        foreach (var step in WritePlan.Round(model.Rounds + 1))
        {
            PlanModel.Apply(candidate, step);
            if (Same(state, candidate)) return true;
        }
        return false;
    }

    [Fact]
    public void A_killed_writer_leaves_a_valid_store_with_every_saved_value()
    {
        // Unset, non-numeric, zero and negative settings all fall back to 30.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("PREFS_KILLS"), out var k) && k > 0 ? k : 30;
        string writerDll = typeof(WritePlan).Assembly.Location;
        using var folder = new TestFolder();
        string path = folder.File("prefs.json");
        var random = new Random(Environment.TickCount);
        var model = new PlanModel();
        int recoveredFromBackup = 0;

        for (int run = 1; run <= kills; run++)
        {
            // Declared inside the loop, so each run starts from 0 and has its own variable for the
            // output handler, which writes it from another thread.
            int lastSaved = 0;
            var firstSave = new ManualResetEventSlim();
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(writerDll);
            start.ArgumentList.Add(path);
            start.ArgumentList.Add(random.Next(1, 5).ToString());
            using var child = Process.Start(start)!;
            child.OutputDataReceived += (_, e) =>
            {
                var m = e.Data == null ? null : SavedLine().Match(e.Data);
                if (m is not { Success: true }) return;
                Volatile.Write(ref lastSaved, int.Parse(m.Groups[1].Value));
                firstSave.Set();
            };
            child.ErrorDataReceived += (_, e) => { if (e.Data != null) _output.WriteLine("writer: " + e.Data); };
            child.BeginOutputReadLine();
            // Both redirected streams are drained, since a full pipe would block the writer.
            child.BeginErrorReadLine();

            // Waiting for the first save keeps process start-up out of the random delay of 0 to
            // 119 ms, so the kill lands while rounds are being written.
            Assert.True(firstSave.Wait(TimeSpan.FromSeconds(30)), $"run {run}: the writer never saved");
            Thread.Sleep(random.Next(0, 120));
            child.Kill();
            // Without a timeout, WaitForExit also waits until the redirected output has been
            // handled, so lastSaved is final when it is read next.
            child.WaitForExit();
            int saved = Volatile.Read(ref lastSaved);

            using var log = new LogScope();
            using (var store = new PreferenceStore(path))
            {
                // A kill may cost the main file its place, which is only a warning, but must never
                // leave one that is reported as damaged.
                Assert.Empty(log.Errors);
                if (log.Capture.Contains("last good copy")) recoveredFromBackup++;
                int counter = store.GetInt(WritePlan.CounterKey);
                // The counter may be ahead of the reported round, because the writer can die after
                // a save and before its line gets out.
                Assert.True(counter >= saved, $"run {run}: the store holds round {counter}, but round {saved} was saved");
                model.AdvanceTo(counter);
                Assert.True(MatchesRoundOrPartOfNext(Read(store), model),
                    $"run {run}: the store is not the state of round {counter} (or part of the next)");
            }
        }

        _output.WriteLine($"{kills} kills, {recoveredFromBackup} recovered from the last good copy, {model.Rounds} rounds written");
    }
}
