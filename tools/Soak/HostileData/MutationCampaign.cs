/*
 * Stress-tests the handling of promotion descriptors and icons by feeding one long-lived game a
 * seeded stream of mutated ones. For each item, Run serves new icons, builds a descriptor, lets
 * Feed push it in by one of five paths, and waits in Idle until the game rests. Only then does it
 * read the log for exceptions and accepted descriptors, and it clears the log so that lines belong
 * to one item. After the loop come the checks on the whole run: stray files, heap growth and
 * changes elsewhere in the sandbox. Problems are gathered as text in the report rather than
 * thrown.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Corvant.RemoteData;
using Engine;
using Lumeno.MoreAppsPage;
using Lumeno.SelfCrossPromo;
using ServiceEmulator;
using Soak.Network;

namespace Soak.HostileData;

/// <summary>Figures of a mutation campaign.</summary>
public sealed record MutationReport(int Descriptors, int Icons, int Seed, IReadOnlyDictionary<string, int> ByPath, long HeapBefore, long HeapAfter,
                                    long WorkingSetBefore, long WorkingSetAfter, int CachesAccepted, TimeSpan Elapsed, IReadOnlyList<string> Failures)
{
    /// <summary>
    /// Byte counts are divided by 1,048,576 to give MiB. Failures are only counted here; the caller
    /// has to print the list itself.
    /// </summary>
    public override string ToString() =>
        $"{Descriptors} mutated descriptors and {Icons} mutated icons (seed {Seed}) in {Elapsed.TotalSeconds:0.0} s " +
        $"({string.Join(", ", ByPath.Select(kv => $"{kv.Value} {kv.Key}"))}); {CachesAccepted} accepted into a cache; " +
        $"managed heap {HeapBefore / 1048576.0:0.0} -> {HeapAfter / 1048576.0:0.0} MiB, working set {WorkingSetBefore / 1048576.0:0} -> {WorkingSetAfter / 1048576.0:0} MiB; " +
        $"{Failures.Count} failures";
}

/// <summary>
/// Feeds mutated cross-promotion and more-apps descriptors, and mutated icon bytes, through every
/// way they enter the game: the download (served by the emulator), the cache file, and the
/// remote value CrossPromoJSON; then shows the promotion panel, which decodes the cached icons.
/// The data folder sits three levels deep in a sandbox whose whole tree is compared before and
/// after: nothing may appear outside the data folder, nothing but the known cache names inside it;
/// no call may throw; the managed heap must come back to within <see cref="HeapBoundBytes"/>.
/// </summary>
public static class MutationCampaign
{
    /// <summary>
    /// Allowed growth between the collection at the end of the warm-up and the one after the game
    /// and the emulator are disposed.
    /// </summary>
    public const long HeapBoundBytes = 48L * 1024 * 1024;
    /// <summary>Items fed before the heap is first measured (they are also checked).</summary>
    public const int WarmUp = 40;

    public static MutationReport Run(int descriptors, int seed, string workDir, Action<string>? progress = null)
    {
        var watch = Stopwatch.StartNew();
        var failures = new List<string>();
        var byPath = new Dictionary<string, int>();
        string sandbox = Path.Combine(workDir, "sandbox");
        string served = Path.Combine(sandbox, "served");
        // From here a path climbing up to three levels, such as "../../../x", still lands inside
        // the sandbox, where TreeOutside can find it.
        string data = Path.Combine(sandbox, "a", "b", "data");
        Directory.CreateDirectory(data);
        ServedContent.Write(served, version: 1);
        var basePng = File.ReadAllBytes(Path.Combine(served, ServedContent.IconPath(0).TrimStart('/')));
        // Taken once the served files are written and before the game starts, so whatever the game
        // adds later shows up as a difference.
        var outsideBefore = TreeOutside(sandbox, data, served);

        var emulator = new EmulatorProcess(served);
        // Every mutation draws on this one seeded mutator, so adding, removing or reordering calls
        // to it changes what a given seed produces.
        var mutator = new Mutator(seed);
        int icons = 0, accepted = 0;
        long heapBefore = 0, workingBefore = 0;
        try
        {
            using var game = new ServiceGame(data, emulator.BaseUrl, remoteTimeoutSeconds: 5, TimeSpan.Zero);
            game.RunUntil(() => game.Config.IsLoaded && CrossPromoController.UpdatesChecked && MoreAppsHandler.UpdatesChecked && !game.InFlight, 20);
            // The resting number of routines isn't known yet, so int.MaxValue makes Idle look at
            // pending requests alone; the next line then records that number.
            Idle(game, routinesAtRest: int.MaxValue);
            int atRest = game.Host.Runtime.RunningRoutineCount;
            // Drops the lines of the launch, which would otherwise be counted against item 0.
            game.Log.Clear();

            for (int i = 0; i < descriptors + WarmUp; i++)
            {
                if (i == WarmUp)
                {
                    // Items 0 to 39 have been through by now, so memory that is claimed once on
                    // first use is already in this figure.
                    heapBefore = GC.GetTotalMemory(forceFullCollection: true);
                    workingBefore = Environment.WorkingSet;
                }
                // The launch served version 1, so item 0 carries 2 and each later item's base
                // descriptor is newer than the one before.
                int version = i + 2;
                for (int k = 0; k < ServedContent.AppCount; k++)
                {
                    // Each icon is mutated from the same good PNG, so damage doesn't pile up from
                    // item to item.
                    ServedContent.Put(served, ServedContent.IconPath(k), mutator.MutateIcon(basePng));
                    icons++;
                }
                // Of every ten items, 0 to 3 are cross-promo downloads, 4 a cache, 5 a remote
                // value, 6 to 8 more-apps downloads and 9 a cache. Item 17 gives 7, a more-apps
                // download.
                string path = (i % 10) switch
                {
                    < 4 => "cross-promo download",
                    4 => "cross-promo cache",
                    5 => "CrossPromoJSON value",
                    < 9 => "more-apps download",
                    _ => "more-apps cache",
                };
                bool crossPromo = !path.StartsWith("more-apps", StringComparison.Ordinal);
                string baseJson = crossPromo ? CrossPromoText(emulator.BaseUrl, version) : MoreAppsText(emulator.BaseUrl, version);
                // Some descriptors go in unmutated, so that the accepting path and the icon
                // downloads behind it are exercised as well as the rejecting one.
                byte[] bytes = mutator.Next(8) == 0 ? Encoding.UTF8.GetBytes(baseJson)
                    : mutator.MutateDescriptor(baseJson, crossPromo ? CrossPromoController.KEY_ANDROID : "AppsList-Android", "Id");
                // Warm-up items are counted here too, so a full run's figures add up to
                // descriptors + 40.
                byPath[path] = byPath.GetValueOrDefault(path) + 1;

                Feed(game, path, bytes, served);
                // Three and ten share no factor, so within 30 items the panel is reopened after
                // each of the ten path slots.
                if (i % 3 == 0)
                {
                    // Show the panel again: it picks an app and decodes its cached icon.
                    game.Panel.SceneObject.SetActive(false);
                    game.Panel.SceneObject.SetActive(true);
                }
                // Feed only starts the work; the log is complete for this item once the routines
                // and requests have finished.
                if (!Idle(game, atRest)) failures.Add($"item {i} ({path}) never came to rest; last lines: {string.Join(" | ", game.Log.Texts.TakeLast(3))}");
                // An error line holding a .NET stack trace frame means that an exception was
                // caught and logged.
                foreach (var line in game.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains("\n   at ", StringComparison.Ordinal)))
                    failures.Add($"item {i} ({path}) threw: {line.Text.Split('\n')[0]}");
                // Acceptance is read from the log: a first load from file is enough, while a
                // finished download counts only without a parsing error. An item adds one at most.
                if (game.Log.Contains("SelfCrossPromo: First time file load") || game.Log.Contains("MoreAppsPage: First time file load")
                    || game.Log.Lines.Any(l => l.Text.EndsWith("Descriptor downloaded", StringComparison.Ordinal)) && !game.Log.Contains("Error parsing downloaded descriptor"))
                    accepted++;
                game.Log.Clear();
                // One item can add several failures, so the list may end somewhat longer than 21.
                if (failures.Count > 20) break;
                if ((i + 1) % 1000 == 0) progress?.Invoke($"{i + 1 - WarmUp} descriptors, {failures.Count} failures");
            }
            var strays = StrayDataFiles(data);
            if (strays.Count > 0) failures.Add("unexpected files in the data folder: " + string.Join(", ", strays.Take(10)));
        }
        finally { emulator.Dispose(); }

        long heapAfter = GC.GetTotalMemory(forceFullCollection: true);
        if (heapAfter - heapBefore > HeapBoundBytes)
            failures.Add($"the managed heap grew by {(heapAfter - heapBefore) / 1048576.0:0.0} MiB");
        var outsideAfter = TreeOutside(sandbox, data, served);
        // Entries include file sizes, so a file that changed its size appears as new. Files that
        // vanished aren't reported.
        var appeared = outsideAfter.Except(outsideBefore).ToList();
        if (appeared.Count > 0) failures.Add("files appeared outside the data folder: " + string.Join(", ", appeared.Take(10)));
        return new MutationReport(descriptors, icons, seed, byPath, heapBefore, heapAfter, workingBefore, Environment.WorkingSet, accepted, watch.Elapsed, failures);
    }

    /// <summary>
    /// Puts one descriptor where its path would find it and calls the game code that reads it. It
    /// returns without waiting, so Idle must follow before results are read.
    /// </summary>
    private static void Feed(ServiceGame game, string path, byte[] bytes, string served)
    {
        var folder = game.Host.Runtime.DataFolder;
        // Bytes that aren't valid UTF-8 become replacement characters here, so only the remote
        // value gets repaired text; the other paths receive the raw bytes.
        string text = Encoding.UTF8.GetString(bytes);
        switch (path)
        {
            case "cross-promo download":
                ServedContent.Put(served, ServedContent.CrossPromoPath, bytes);
                game.Promo.checkForUpdates();
                break;
            case "cross-promo cache":
                folder.WriteBytes(SelfCrossPromoUtils.SettingsFileName, bytes);
                game.Promo.loadConfig(false);
                // A rejected file leaves no descriptor, and then there is nothing for the UI
                // routine to show.
                if (game.Promo._currentDesc != null) game.Promo.StartRoutine(game.Promo.updateUI(false, null));
                break;
            case "CrossPromoJSON value":
                // As a fetched remote value: the record the getters read.
                game.Config.defaultParameters.First(p => p.ParameterName == RemoteConfigParameterName.CrossPromoJSON).Value = text;
                game.Promo.DirectJSON();
                break;
            case "more-apps download":
                ServedContent.Put(served, ServedContent.MoreAppsPath, bytes);
                game.MoreApps.checkForUpdates();
                break;
            // Handles "more-apps cache". A new path name needs its own case, or it would end up
            // here.
            default:
                folder.WriteBytes(Utils.SettingsFileName, bytes);
                game.MoreApps.loadConfig();
                if (game.MoreApps._currentDesc != null) game.MoreApps.StartRoutine(game.MoreApps.updateUI(false));
                break;
        }
    }

    /// <summary>Frames until no request is in flight and only the resting routines run.</summary>
    private static bool Idle(ServiceGame game, int routinesAtRest)
    {
        // The limit is 30 seconds of real time, since requests are answered by another process
        // whatever the simulated clock says.
        var end = DateTime.UtcNow.AddSeconds(30);
        int quiet = 0;
        while (quiet < 3)
        {
            if (DateTime.UtcNow > end) return false;
            game.Host.Step(1, 1f / 60f);
            bool busy = game.Host.Runtime.Web.PendingCount > 0 || game.Host.Runtime.RunningRoutineCount > routinesAtRest;
            // Three quiet frames in a row are required, because a routine that has just ended may
            // be followed by new work in the next frame; a busy frame starts the count again.
            quiet = busy ? 0 : quiet + 1;
            // Gives up the time slice so that threads serving the request can run between frames.
            if (game.Host.Runtime.Web.PendingCount > 0) Thread.Sleep(0);
        }
        return true;
    }

    /// <summary>
    /// The member names become the JSON keys, so renaming one changes the descriptor. Icon
    /// addresses lead back to the emulator, which is how the mutated icons get downloaded.
    /// </summary>
    private static string CrossPromoText(string baseUrl, int version) => JsonSerializer.Serialize(new
    {
        Version = version,
        AppsAndroid = Enumerable.Range(0, ServedContent.AppCount).Select(i => new
        {
            title = ServedContent.AppTitle(i), icon = baseUrl + ServedContent.IconPath(i), Id = ServedContent.AppId(i), utm = "&x=" + i, showPlayImg = i % 2 == 0,
        }),
        RemoteAndroid = new { version },
    });

    /// <summary>
    /// A dictionary is used because "AppsList-Android", with its hyphen, can't be a C# member name.
    /// </summary>
    private static string MoreAppsText(string baseUrl, int version) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["Version"] = version,
        ["AppsList-Android"] = Enumerable.Range(0, ServedContent.AppCount).Select(i => new { AppTitle = ServedContent.AppTitle(i), IconUrl = baseUrl + ServedContent.IconPath(i), Id = ServedContent.AppId(i) }),
    });

    /// <summary>Every file and folder of the sandbox outside the data folder and the served folder, with its size.</summary>
    private static HashSet<string> TreeOutside(string sandbox, string data, string served)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(sandbox, "*", SearchOption.AllDirectories))
        {
            // The separator keeps the test from also skipping a sibling such as "data2", which has
            // the same beginning but lies outside.
            if (entry.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal) || entry == data) continue;
            if (entry.StartsWith(served + Path.DirectorySeparatorChar, StringComparison.Ordinal) || entry == served) continue;
            // A file is recorded as "a/x.txt 12", a folder as "a/b/", so a file that turns into a
            // folder also counts as a change.
            set.Add(Path.GetRelativePath(sandbox, entry) + (File.Exists(entry) ? " " + new FileInfo(entry).Length : "/"));
        }
        return set;
    }

    /// <summary>Anything in the data folder that is not one of the files the game keeps there.</summary>
    private static List<string> StrayDataFiles(string data)
    {
        var strays = new List<string>();
        // No subfolder is expected, so each one found is a stray.
        foreach (var dir in Directory.EnumerateDirectories(data)) strays.Add(Path.GetFileName(dir) + "/");
        foreach (var name in Directory.EnumerateFiles(data).Select(Path.GetFileName))
        {
            // Besides the fixed names, this admits set-aside copies of both descriptor files,
            // icons named by prefix, identifier and ".png", and names starting with "analytics".
            // The cut of four characters removes ".png", leaving a valid store id for cross
            // promotion or a whole number for more-apps. A new file kept by the game must be added
            // here.
            bool known = name is "prefs.json" or "prefs.json.bak" or "firebase_rc_active.json" or "firebase_rc_fetched.json" or "firebase_rc_throttle.json" or "corvant_plugin_prefs.json"
                or SelfCrossPromoUtils.SettingsFileName or Utils.SettingsFileName
                || name == SelfCrossPromoUtils.SettingsFileName + PromoCache.SetAsideSuffix || name == Utils.SettingsFileName + PromoCache.SetAsideSuffix
                || (name!.StartsWith(SelfCrossPromoUtils.ImagePrefix, StringComparison.Ordinal) && StoreId.IsValid(name[SelfCrossPromoUtils.ImagePrefix.Length..^4]) && name.EndsWith(".png", StringComparison.Ordinal))
                || (name.StartsWith(Utils.ImagePrefix, StringComparison.Ordinal) && int.TryParse(name[Utils.ImagePrefix.Length..^4], out _) && name.EndsWith(".png", StringComparison.Ordinal))
                || name.StartsWith("analytics", StringComparison.Ordinal);
            if (!known) strays.Add(name);
        }
        return strays;
    }
}
