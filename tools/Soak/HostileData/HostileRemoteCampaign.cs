using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvant.Ads;
using Corvant.Quality;
using Corvant.RemoteData;
using Engine;
using ServiceEmulator;
using Soak.Network;

namespace Soak.HostileData;

/// <summary>One template of hostile values, and what the launch that fetched it showed.</summary>
public sealed record HostileRemoteResult(string Case, int Parameters, int Rejected, IReadOnlyList<string> Failures)
{
    public override string ToString() =>
        $"{Case,-28} {Parameters,2} parameters, {Rejected,2} rejected (default kept)" + (Failures.Count == 0 ? "" : $"  FAILED: {string.Join("; ", Failures.Take(4))}");
}

/// <summary>
/// Serves Remote Config templates whose values are of every wrong kind — empty, blank, huge and
/// negative numbers, NaN and infinities, "1e309", non-ASCII text, JSON fragments and JSON values
/// that are not text, strings of a megabyte — and launches the service layer with advertising on
/// against each. Every parameter must end with a value of its own kind: the remote one where it
/// converts, else the default with the error line of its kind logged. The consumers (ads
/// controller, country tier, memory advisor, cross promotion) then run a simulated minute with
/// ads asked for; nothing may throw and the real-time queue must stay small.
/// </summary>
public static class HostileRemoteCampaign
{
    public const int MegabyteChars = 1_000_000;
    private const int QueueBound = 200;

    /// <summary>Values given as JSON text.</summary>
    public static readonly (string Name, string Text)[] TextValues =
    [
        ("empty", ""), ("blank", "   "), ("tabs and newlines", "\t\r\n"),
        ("huge integer", "99999999999999999999999"), ("huge negative", "-99999999999999999999999"),
        ("long max + 1", "9223372036854775808"), ("negative", "-5"), ("negative fraction", "-0.5"), ("zero", "0"),
        ("NaN", "NaN"), ("Infinity", "Infinity"), ("-Infinity", "-Infinity"), ("1e309", "1e309"), ("-1e309", "-1e309"),
        ("1e308", "1e308"), ("hex", "0x1F"), ("comma decimal", " 1,5 "), ("thousands", "1,234.5"), ("currency", "$5"),
        ("parentheses", "(7)"), ("arabic digits", "\u0661\u0662\u0663"), ("fullwidth", "\uFF11\uFF12"), ("emoji", "\U0001F693\U0001F6A8"),
        ("accents", "\u00E9t\u00E9"), ("right-to-left mark", "\u202E12"), ("zero-width", "\u200B5"), ("NUL", "a\u0000b"),
        ("JSON object", "{\"a\":1}"), ("JSON array", "[1,2"), ("JSON string", "\"quoted\""), ("null word", "null"),
        ("true upper", "TRUE"), ("yes", "yes"), ("maybe", "maybe"), ("format string", "{0}{1}%s%n"),
        ("path", "../../../etc/passwd"), ("file address", "file:///etc/passwd"), ("script address", "javascript:alert(1)"),
        ("refused address", "http://127.0.0.1:1/x.json"), ("comma list", ",,,"), ("long list", string.Join(",", Enumerable.Range(0, 5000))),
    ];

    /// <summary>Values given as JSON values of other kinds; the service keeps their JSON text.</summary>
    public static readonly (string Name, string Json)[] JsonValues =
    [
        ("JSON number", "12345678901234567890123"), ("JSON 1e309", "1e309"), ("JSON -0", "-0"), ("JSON true", "true"),
        ("JSON object value", "{\"a\":[1,{\"b\":null}]}"), ("JSON array value", "[1,2,3]"), ("JSON null", "null"),
    ];

    public static List<HostileRemoteResult> Run(string workDir, bool megabyteForEveryParameter, Action<string>? progress = null)
    {
        var results = new List<HostileRemoteResult>();
        string root = Path.Combine(workDir, "served");
        Directory.CreateDirectory(root);
        var emulator = EmulatorServer.StartAsync(root).GetAwaiter().GetResult();
        try
        {
            var records = RemoteConfigDefaults.Create();
            var cases = new List<(string Name, Dictionary<string, string> Raw)>();
            foreach (var (name, text) in TextValues)
                cases.Add((name, records.ToDictionary(r => r.Key, _ => JsonSerializer.Serialize(text))));
            foreach (var (name, json) in JsonValues)
                cases.Add((name, records.ToDictionary(r => r.Key, _ => json)));
            // A megabyte in one parameter at a time: the template itself is capped at 1 MiB.
            var big = JsonSerializer.Serialize(new string('9', MegabyteChars));
            var bigTargets = megabyteForEveryParameter ? records : records.GroupBy(r => r.ParameterType).Select(g => g.First())
                .Concat(records.Where(r => r.ParameterName is RemoteConfigParameterName.T1Countries or RemoteConfigParameterName.MemAdvisorMB
                    or RemoteConfigParameterName.InterstitialAdTimes or RemoteConfigParameterName.CrossPromoJSON or RemoteConfigParameterName.AdmobInterstitialId))
                .Distinct();
            foreach (var r in bigTargets) cases.Add(("1 MB in " + r.Key, new Dictionary<string, string> { [r.Key] = big }));

            int n = 0;
            foreach (var (name, raw) in cases)
            {
                var result = Launch(name, raw, emulator, Path.Combine(workDir, "case" + n++), root);
                results.Add(result);
                progress?.Invoke(result.ToString());
            }
        }
        finally { emulator.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        return results;
    }

    private static HostileRemoteResult Launch(string name, Dictionary<string, string> raw, EmulatorServer emulator, string dataDir, string root)
    {
        var failures = new List<string>();
        var template = "{\"version\":\"1\",\"parameters\":{" + string.Join(",", raw.Select(kv => JsonSerializer.Serialize(kv.Key) + ":" + kv.Value)) + "}}";
        File.WriteAllBytes(Path.Combine(root, ServedContent.RemoteConfigPath.TrimStart('/')), Encoding.UTF8.GetBytes(template));
        int rejected = 0;
        using var game = new ServiceGame(dataDir, emulator.BaseUrl, remoteTimeoutSeconds: 10, TimeSpan.Zero, withAds: true);
        var stats = game.RunUntil(() => game.Config.IsLoaded && game.Remote.Info.LastFetchStatus != Platform.Firebase.LastFetchStatus.Pending
                                        && game.Log.Contains("Remote Config: fetched version"), maxWallSeconds: 20);
        if (stats.TimedOut) failures.Add("the template was never fetched and loaded: " + string.Join(" | ", game.Log.Texts.TakeLast(4)));

        var manager = game.Config;
        var lines = game.Log.Lines;
        foreach (var record in RemoteConfigDefaults.Create())
        {
            string? text = raw.TryGetValue(record.Key, out var json) ? StoredText(json) : null;
            var (expected, converts) = Expected(record, text);
            if (!converts) rejected++;
            object actual = record.ParameterType switch
            {
                RemoteConfigParameterType.String => manager.GetStringValue(record.ParameterName),
                RemoteConfigParameterType.Long => manager.GetLongValue(record.ParameterName),
                RemoteConfigParameterType.Double => manager.GetDoubleValue(record.ParameterName),
                _ => manager.GetBoolValue(record.ParameterName),
            };
            if (!Equals(actual, expected))
                failures.Add($"{record.ParameterName} is {Show(actual)}, expected {Show(expected)}");
            if (converts) continue;
            bool logged = record.ParameterType == RemoteConfigParameterType.Double
                ? lines.Any(l => l.Level == LogLevel.Error && l.Text == "Fail parse " + record.Key)
                : lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith($"Remote config error while parsing {record.ParameterName}, with value: ", StringComparison.Ordinal)
                                 && l.Text.Contains($" to type {record.ParameterType} exception:\n", StringComparison.Ordinal));
            if (!logged) failures.Add($"{record.ParameterName}: no error line for the rejected value");
        }

        // The consumers: a simulated minute with the networks made and ads asked for.
        ExerciseConsumers(game);
        foreach (var crash in game.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains("\n   at ", StringComparison.Ordinal)).Take(3))
            failures.Add("threw: " + First(crash.Text));
        if (On0TimeScaleHandler.QueuedCount > QueueBound) failures.Add($"{On0TimeScaleHandler.QueuedCount} actions wait in the real-time queue");
        return new HostileRemoteResult(name, 37, rejected, failures);
    }

    private static void ExerciseConsumers(ServiceGame game)
    {
        var ads = AdsController.Instance;
        for (int second = 0; second < 60; second++)
        {
            if (second % 10 == 2) ads.ShowInterstitial(_ => { });
            if (second % 10 == 6) ads.ShowRewardAd(_ => { });
            if (second % 20 == 9) _ = new AdsUtilties().GetContryGroup();
            game.Host.Step(60, 1f / 60f);
            Platform.Ads.AdsTestHooks.FinishShownAd();
            Thread.Sleep(1); // ad events arrive from the service's worker thread
        }
        _ = MemoryAdvisor.Instance.GetMemoryState(true);
        game.Host.Step(30, 1f / 60f);
    }

    /// <summary>The text the Remote Config service keeps for a JSON value: a string's contents, else the JSON itself; null for JSON null.</summary>
    private static string? StoredText(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.ValueKind switch
        {
            JsonValueKind.String => doc.RootElement.GetString(),
            JsonValueKind.Null => null,
            _ => doc.RootElement.GetRawText(),
        };
    }

    /// <summary>
    /// The value a parameter must end with, worked out apart from the code under test: text is
    /// kept as it is; whole numbers with an optional sign; decimals with a comma or a point (finite
    /// ones only); booleans from the service's words. Absent values serve the default.
    /// </summary>
    private static (object Value, bool Converts) Expected(RemoteConfigParameter record, string? text)
    {
        if (text == null) return (record.Value, true);
        switch (record.ParameterType)
        {
            case RemoteConfigParameterType.String:
                return (text, true);
            case RemoteConfigParameterType.Long:
                return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? (l, true) : (record.Value, false);
            case RemoteConfigParameterType.Double:
                var s = text.Replace(",", ".").Trim();
                return double.TryParse(s, NumberStyles.Any, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? (d, true) : (record.Value, false);
            default:
                string[] yes = ["1", "true", "t", "yes", "y", "on"], no = ["0", "false", "f", "no", "n", "off", ""];
                if (yes.Any(w => string.Equals(text, w, StringComparison.OrdinalIgnoreCase))) return (true, true);
                if (no.Any(w => string.Equals(text, w, StringComparison.OrdinalIgnoreCase))) return (false, true);
                return (record.Value, false);
        }
    }

    private static string Show(object v) => v is string s && s.Length > 40 ? $"\"{s[..40]}...\" ({s.Length} chars)" : v is string t ? $"\"{t}\"" : Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null";

    private static string First(string text) => text.Split('\n')[0];
}
