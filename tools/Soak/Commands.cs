/*
 * Runs one long test campaign chosen by the first argument and turns its outcome into an exit
 * code: 0 for no failures, 1 for failures, 2 for a command line it can't use. Run hands the
 * remaining arguments to Options, and each command then asks for its options by name with its own
 * defaults. The campaigns work in one folder, made before the switch and removed in the finally
 * block unless --keep is given. What they return carries lists of failures, and these alone decide
 * between 0 and 1.
 */
using System.Globalization;
using Soak.Kills;

namespace Soak;

/// <summary>The command line of the long runs. Every command prints its figures and exits 0 only when nothing failed.</summary>
public static class Commands
{
    public const string Usage = """
        usage: dotnet run --project tools/Soak -c Release -- COMMAND [options]

          kills    [--count 500] [--lanes 6] [--seed N]
                   kill the playing game at random moments and check the store after each kill
          disk     full disk and read-only data folder: old files kept, errors logged, writes resume
          network  [--stall 30] [--timeout 20] [--verbose]
                   remote-config fetch against refused, stalled, truncated, 404/500, oversized, redirect-loop servers
          hostile  every remote parameter with every kind of wrong value, through the real fetch
          mutate   [--count 10000] [--seed N]
                   mutated promotion descriptors and icons through download, cache and remote value
          soak     [--hours 4] [--report-minutes 30]
                   cycle the screens and the ad flows on a simulated clock; counts must stay flat

        common options: --dir DIR (work folder, default a new one under /tmp), --keep (leave it)
        """;

    public static int Run(string[] args)
    {
        // Both cases print the usage, but a missing command counts as an error (2) while asking
        // for help succeeds (0).
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var options = Options.Parse(args.Skip(1));
        if (options.Error != null)
        {
            Console.Error.WriteLine(options.Error);
            return 2;
        }
        // Part of a fresh GUID in the default name keeps runs started side by side out of each
        // other's folders.
        string work = options.Text("dir") ?? Path.Combine(Path.GetTempPath(), "policechase-soak-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        Console.WriteLine($"work folder: {work}");
        try
        {
            switch (args[0])
            {
                case "kills":
                    // Lanes default to the processor count, at most 6. Without --seed, the low 20
                    // bits of the tick count give a seed from 0 to 1,048,575, never a negative
                    // one.
                    var kills = KillCampaign.Run(options.Int("count", 500), options.Int("lanes", Math.Min(6, Environment.ProcessorCount)),
                        options.Int("seed", Environment.TickCount & 0xFFFFF), work, Console.WriteLine);
                    Console.WriteLine(kills);
                    foreach (var f in kills.Failures) Console.WriteLine("FAIL " + f);
                    return kills.Failures.Count == 0 ? 0 : 1;
                case "disk":
                    // A reason here is only reported; both faults below still run.
                    if (Storage.DiskFaultRun.TmpfsUnavailable is { } why) Console.WriteLine("no private tmpfs (" + why + "): using the fallbacks");
                    bool allPassed = true;
                    foreach (var fault in new[] { "full", "readonly" })
                    {
                        var disk = Storage.DiskFaultRun.Run(fault, Storage.DiskFaultRun.ViaFor(fault), work);
                        Console.WriteLine(disk);
                        foreach (var f in disk.Failures) Console.WriteLine("FAIL " + f);
                        // The result is accumulated, so a failure with "full" doesn't keep
                        // "readonly" from running and isn't lost when that one passes.
                        allPassed &= disk.Failures.Count == 0;
                    }
                    return allPassed ? 0 : 1;
                case "network":
                    var results = Network.NetworkFaultCampaign.Run(options.Number("stall", 30), options.Number("timeout", 20), work, Console.WriteLine);
                    if (options.Flag("verbose"))
                        foreach (var r in results) foreach (var line in r.Logged) Console.WriteLine($"  {r.Fault}: {line}");
                    // Counts launches, not failures: a launch with three failures adds one.
                    int failed = results.Count(r => r.Failures.Count > 0);
                    Console.WriteLine($"{results.Count} launches, {failed} with failures; longest frame with requests in flight: {results.Max(r => r.Frames.MaxInFlightMs):0.0} ms");
                    return failed == 0 ? 0 : 1;
                case "hostile":
                    var hostile = HostileData.HostileRemoteCampaign.Run(work, megabyteForEveryParameter: true, Console.WriteLine);
                    int bad = hostile.Count(r => r.Failures.Count > 0);
                    Console.WriteLine($"{hostile.Count} templates of hostile values, {hostile.Sum(r => r.Rejected)} values rejected with their default kept, {bad} with failures");
                    return bad == 0 ? 0 : 1;
                case "mutate":
                    var mutation = HostileData.MutationCampaign.Run(options.Int("count", 10_000), options.Int("seed", Environment.TickCount & 0xFFFFF), work, Console.WriteLine);
                    Console.WriteLine(mutation);
                    foreach (var f in mutation.Failures) Console.WriteLine("FAIL " + f);
                    return mutation.Failures.Count == 0 ? 0 : 1;
                case "soak":
                    // The using block disposes the soak before the finally block deletes the work
                    // folder its data lives in. The seed defaults to 1 here, not to the clock as
                    // for kills and mutate.
                    using (var soak = new Soak.ScreenSoak(Path.Combine(work, "data"), options.Int("seed", 1)))
                    {
                        var report = soak.Run(TimeSpan.FromHours(options.Number("hours", 4)), Console.WriteLine, options.Number("report-minutes", 30));
                        Console.WriteLine(report);
                        Console.WriteLine("start: " + report.Start);
                        Console.WriteLine("end:   " + report.End);
                        foreach (var e in report.FirstErrors) Console.WriteLine("error line: " + e);
                        foreach (var f in report.Failures) Console.WriteLine("FAIL " + f);
                        return report.Failures.Count == 0 ? 0 : 1;
                    }
                default:
                    Console.Error.WriteLine($"unknown command '{args[0]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        finally
        {
            // Runs after every return above and also when a campaign throws. A folder named with
            // --dir is deleted too, with all its contents. A failed delete is swallowed so that it
            // can't replace the exit code.
            if (!options.Flag("keep")) try { Directory.Delete(work, true); } catch { /* a child may still hold a file */ }
        }
    }
}

/// <summary>"--name value" and "--flag" options.</summary>
public sealed class Options
{
    /// <summary>
    /// A null value marks an option given without one. Names are case-sensitive and stored without
    /// their dashes.
    /// </summary>
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Null when parsing succeeded. The first misplaced argument sets it and ends parsing, so check
    /// it before reading options.
    /// </summary>
    public string? Error { get; private set; }

    public static Options Parse(IEnumerable<string> args)
    {
        var o = new Options();
        var list = args.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].StartsWith("--", StringComparison.Ordinal)) { o.Error = $"unexpected argument '{list[i]}'"; break; }
            string name = list[i][2..];
            // The next argument is taken as the value unless it starts with two dashes, so "--seed
            // -5" stores "-5", while "--keep --count 10" leaves keep without a value and gives
            // count "10".
            bool hasValue = i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal);
            // The increment steps over the value so the loop doesn't report it as unexpected. A
            // repeated option keeps its last value.
            o._values[name] = hasValue ? list[++i] : null;
        }
        return o;
    }

    public bool Flag(string name) => _values.ContainsKey(name);
    /// <summary>
    /// Null both for an absent option and for one without a value; Flag tells the two apart.
    /// </summary>
    public string? Text(string name) => _values.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// The fallback also covers text that isn't a whole number or doesn't fit an int, so "--count
    /// 1.5" runs with the default and gives no error.
    /// </summary>
    public int Int(string name, int fallback) =>
        Text(name) is { } v && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>
    /// Takes a decimal point or an exponent whatever the machine's culture: "0.5" is read, "0,5"
    /// yields the fallback.
    /// </summary>
    public double Number(string name, double fallback) =>
        Text(name) is { } v && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
