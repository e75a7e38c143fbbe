using System.Security.Cryptography;
using Corvant.RemoteData;
using Engine;
using Lumeno.MoreAppsPage;
using Lumeno.SelfCrossPromo;
using Platform.Firebase;
using ServiceEmulator;

namespace Soak.Network;

/// <summary>One fault against one launch: what it did to the frames, the caches and the fallbacks.</summary>
public sealed record NetworkFaultResult(string Fault, string Target, FrameStats Frames, TimeSpan Elapsed, IReadOnlyList<string> Failures)
{
    /// <summary>What the services logged about the failure (first line of each).</summary>
    public IReadOnlyList<string> Logged { get; init; } = [];

    public override string ToString() =>
        $"{Fault,-14} {Target,-11} {Elapsed.TotalSeconds,5:0.0} s  {Frames}" + (Failures.Count == 0 ? "" : $"  FAILED: {string.Join("; ", Failures)}");
}

/// <summary>
/// Launches the service layer against a loopback server that misbehaves: connections refused, a
/// stalled answer (longer than the Remote Config time-out), bodies cut short, 404 and 500, a
/// dropped connection, bodies far over the size caps, and a redirect loop. A first launch on a
/// working server fills the caches; every faulty launch starts from a copy of them. Checked:
/// no frame with requests in flight takes longer than <see cref="FrameStats.StallMs"/>, the cached
/// files stay byte for byte, and the fallbacks hold (the values activated before, the cached
/// promotion and more-apps list, the log lines of the failures).
/// </summary>
public static class NetworkFaultCampaign
{
    public static readonly string[] Faults = ["stall", "truncated", "404", "500", "dropped", "oversized", "refused", "redirect-loop"];
    private static readonly string[] EmulatorFaults = ["stall", "truncated", "404", "500", "dropped", "oversized"];
    private static readonly TimeSpan PastCacheAge = TimeSpan.FromMinutes(2);
    private const long OversizedBytes = 3 * 1024 * 1024;
    // The Remote Config stand-in's activated and fetched templates in the data folder.
    private const string RemoteActiveFile = "firebase_rc_active.json";
    private const string RemoteFetchedFile = "firebase_rc_fetched.json";

    /// <summary>Cache files of the seeded launch that a failing launch must leave as they were.</summary>
    private static bool IsCacheFile(string name) =>
        name == SelfCrossPromoUtils.SettingsFileName || name == Utils.SettingsFileName
        || name.StartsWith(SelfCrossPromoUtils.ImagePrefix, StringComparison.Ordinal) || name.StartsWith("MoreAppIcon_", StringComparison.Ordinal)
        || name == RemoteActiveFile || name == RemoteFetchedFile;

    public static List<NetworkFaultResult> Run(double stallSeconds, double remoteTimeoutSeconds, string workDir, Action<string>? progress = null)
    {
        var results = new List<NetworkFaultResult>();
        string root = Path.Combine(workDir, "served");
        ServedContent.Write(root, version: 1);
        EmulatorServer? emulator = EmulatorServer.StartAsync(root).GetAwaiter().GetResult();
        int port = emulator.Port;
        string baseUrl = emulator.BaseUrl;
        try
        {
            string seed = Path.Combine(workDir, "seed");
            var seeded = Seed(seed, baseUrl, remoteTimeoutSeconds);
            results.Add(seeded);
            progress?.Invoke(seeded.ToString());
            if (seeded.Failures.Count > 0) return results;
            var cache = Hashes(seed);

            // Every service at once: the template, both descriptors (and so no icon is asked for).
            // The template is a new version, so that the server has a body to send (the cached
            // one would be answered "not modified").
            ServedContent.Write(root, version: 1, templateVersion: 2);
            foreach (var fault in Faults)
            {
                if (fault == "refused") { emulator!.DisposeAsync().AsTask().GetAwaiter().GetResult(); emulator = null; }
                using var loop = fault == "redirect-loop" ? new RedirectLoopServer(port) : null;
                if (emulator != null) SetFault(emulator.Faults, FaultTable.AnyPath, fault, stallSeconds);
                var r = FaultyLaunch(fault, "all", seed, Path.Combine(workDir, "all-" + fault), baseUrl, remoteTimeoutSeconds, stallSeconds, cache);
                emulator?.Faults.ClearAll();
                results.Add(r);
                progress?.Invoke(r.ToString());
            }

            // Only an icon: newer descriptors arrive, the first app's icon fails. Icons go through the same
            // web requests as the descriptors, so the emulator's faults stand for the others.
            emulator = EmulatorServer.StartAsync(root, port).GetAwaiter().GetResult();
            ServedContent.Write(root, version: 2);
            foreach (var fault in EmulatorFaults)
            {
                SetFault(emulator.Faults, ServedContent.IconPath(0), fault, stallSeconds);
                var r = IconFaultLaunch(fault, seed, Path.Combine(workDir, "icons-" + fault), baseUrl, remoteTimeoutSeconds, stallSeconds, cache);
                emulator.Faults.ClearAll();
                results.Add(r);
                progress?.Invoke(r.ToString());
            }
        }
        finally
        {
            emulator?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return results;
    }

    private static void SetFault(FaultTable table, string path, string fault, double stallSeconds)
    {
        var rule = fault switch
        {
            "stall" => new FaultRule { SlowMs = (int)(stallSeconds * 1000) },
            "truncated" => new FaultRule { TruncateAt = 20 },
            "404" => new FaultRule { FailStatus = 404 },
            "500" => new FaultRule { FailStatus = 500 },
            "dropped" => new FaultRule { Drop = true },
            "oversized" => new FaultRule { FloodBytes = OversizedBytes },
            _ => throw new ArgumentException(fault),
        };
        table.Set(path, rule);
    }

    // ---------- the launches ----------

    private static NetworkFaultResult Seed(string dir, string baseUrl, double timeout)
    {
        var failures = new List<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var game = new ServiceGame(dir, baseUrl, timeout, TimeSpan.Zero);
        var stats = game.RunUntil(() => Settled(game)
                                        && game.Config.GetDoubleValue(RemoteConfigParameterName.delayToShowFreq) == ServedContent.MarkerValue
                                        && game.Panel.mainPanel is { ActiveSelf: true } && MoreAppsCount(game) == ServedContent.AppCount,
            maxWallSeconds: 30);
        if (stats.TimedOut) failures.Add("the working server never filled the caches: " + Describe(game));
        var names = game.Host.Runtime.DataFolder.List();
        int icons = names.Count(n => n.StartsWith(SelfCrossPromoUtils.ImagePrefix, StringComparison.Ordinal));
        if (icons != ServedContent.AppCount) failures.Add($"{icons} cross-promotion icons cached, not {ServedContent.AppCount}");
        return new NetworkFaultResult("none (seed)", "all", stats, watch.Elapsed, failures);
    }

    private static NetworkFaultResult FaultyLaunch(string fault, string target, string seed, string dir, string baseUrl, double timeout,
                                                   double stallSeconds, Dictionary<string, string> cache)
    {
        CopyFolder(seed, dir);
        var failures = new List<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var stats = new FrameStats();
        IReadOnlyList<string> logged = [];
        using (var game = new ServiceGame(dir, baseUrl, timeout, PastCacheAge))
        {
            game.RunUntil(() => Settled(game), maxWallSeconds: stallSeconds + timeout + 30, stats);
            if (stats.TimedOut) failures.Add("the launch never settled: " + Describe(game));
            CheckFrames(stats, failures);

            // Remote Config: the values activated before, and listeners told as after a success.
            if (!game.Config.IsLoaded) failures.Add("remote configuration never completed its load");
            if (game.Config.GetDoubleValue(RemoteConfigParameterName.delayToShowFreq) != ServedContent.MarkerValue)
                failures.Add("the values activated before were lost");
            string? expectedLine = fault == "oversized" ? null : "aaa Fetch failed for unknown reason";
            if (expectedLine != null && !game.Log.Contains(expectedLine, LogLevel.Error)) failures.Add($"no \"{expectedLine}\" error");
            if (game.Log.Contains("aaa Latest Fetch call still pending.")) failures.Add("the failed fetch was reported as still pending");

            // Cross promotion and more-apps page: the cached ones, and the failure in the log.
            bool stalledOnly = fault == "stall" && stallSeconds < Lumeno.SelfCrossPromo.PromoLimits.DownloadTimeout.TotalSeconds;
            string promoLine = stalledOnly ? "SelfCrossPromo: Downloaded version is not new." : "SelfCrossPromo: descriptor download failed";
            string moreLine = stalledOnly ? "MoreAppsPage: Downloaded version is not new." : "MoreAppsPage: WWW error: ";
            if (!game.Log.Contains(promoLine)) failures.Add($"no \"{promoLine}\"");
            if (!game.Log.Contains(moreLine)) failures.Add($"no \"{moreLine}\"");
            if (game.Panel.mainPanel is not { ActiveSelf: true }) failures.Add("the promotion panel did not show the cached apps");
            if (MoreAppsCount(game) != ServedContent.AppCount) failures.Add($"the more-apps page lists {MoreAppsCount(game)} apps, not the {ServedContent.AppCount} cached");
            logged = Logged(game, "Remote Config: fetch failed", "aaa ", "SelfCrossPromo: descriptor download failed", "MoreAppsPage: WWW error");
        }
        CompareCache(cache, Hashes(dir), failures, except: null);
        return new NetworkFaultResult(fault, target, stats, watch.Elapsed, failures) { Logged = logged };
    }

    private static NetworkFaultResult IconFaultLaunch(string fault, string seed, string dir, string baseUrl, double timeout,
                                                      double stallSeconds, Dictionary<string, string> cache)
    {
        CopyFolder(seed, dir);
        var failures = new List<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var stats = new FrameStats();
        using (var game = new ServiceGame(dir, baseUrl, timeout, PastCacheAge))
        {
            game.RunUntil(() => Settled(game) && game.Log.Contains("SelfCrossPromo: Descriptor downloaded") && game.Log.Contains("MoreAppsPage: Descriptor downloaded"),
                maxWallSeconds: stallSeconds + timeout + 30, stats);
            if (stats.TimedOut) failures.Add("the launch never settled: " + Describe(game));
            CheckFrames(stats, failures);
            bool stalledOnly = fault == "stall" && stallSeconds < Lumeno.SelfCrossPromo.PromoLimits.DownloadTimeout.TotalSeconds;
            if (!stalledOnly)
            {
                foreach (var line in new[] { "SelfCrossPromo: Failded to load image", "MoreAppsPage: Failded to load image" })
                    if (!game.Log.Contains(line, LogLevel.Error)) failures.Add($"no \"{line}\" error");
            }
        }
        // The newer descriptors are kept (that is what a newer version does); the icons stay as they were.
        CompareCache(cache, Hashes(dir), failures, except: n => n == SelfCrossPromoUtils.SettingsFileName || n == Utils.SettingsFileName
                                                              || n == RemoteActiveFile || n == RemoteFetchedFile);
        return new NetworkFaultResult(fault, "icons", stats, watch.Elapsed, failures);
    }

    // ---------- checks ----------

    /// <summary>Remote Config loaded, both promotion downloads started, and no request in flight for a while.</summary>
    private static bool Settled(ServiceGame game)
    {
        if (!game.Config.IsLoaded || !CrossPromoController.UpdatesChecked || !MoreAppsHandler.UpdatesChecked || game.InFlight)
        {
            game.QuietFrames = 0;
            return false;
        }
        return ++game.QuietFrames >= 25;
    }

    private static IReadOnlyList<string> Logged(ServiceGame game, params string[] starts) =>
        starts.Select(s => game.Log.Texts.FirstOrDefault(t => t.StartsWith(s, StringComparison.Ordinal))).Where(t => t != null).Select(t => t!).ToList();

    private static int MoreAppsCount(ServiceGame game) => game.MoreApps.GetComponent<MoreAppsScrollController>()?.ItemCount ?? -1;

    private static void CheckFrames(FrameStats stats, List<string> failures)
    {
        if (stats.InFlightFrames == 0) failures.Add("no frame ran while requests were in flight");
        if (stats.StalledInFlight > 0)
            failures.Add($"{stats.StalledInFlight} frames with requests in flight took over {FrameStats.StallMs} ms (longest {stats.MaxInFlightMs:0} ms)");
    }

    private static void CompareCache(Dictionary<string, string> before, Dictionary<string, string> after, List<string> failures, Func<string, bool>? except)
    {
        foreach (var (name, hash) in before)
        {
            if (except?.Invoke(name) == true) continue;
            if (!after.TryGetValue(name, out var now)) failures.Add($"the cached {name} is gone");
            else if (now != hash) failures.Add($"the cached {name} changed");
        }
    }

    private static Dictionary<string, string> Hashes(string dir) =>
        Directory.EnumerateFiles(dir).Select(Path.GetFileName).Where(n => IsCacheFile(n!))
            .ToDictionary(n => n!, n => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(dir, n!)))));

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    private static string Describe(ServiceGame game) =>
        $"loaded {game.Config.IsLoaded}, fetch {game.Remote.Info.LastFetchStatus}, promo checked {CrossPromoController.UpdatesChecked}, " +
        $"more-apps checked {MoreAppsHandler.UpdatesChecked}, web pending {game.Host.Runtime.Web.PendingCount}; last lines: " +
        string.Join(" | ", game.Log.Texts.TakeLast(6));
}
