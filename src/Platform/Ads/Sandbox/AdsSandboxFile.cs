/*
 * Turns an optional JSON file into the AdsSandbox that scripts start-up, loads and timings of the
 * ads service. LoadOrDefault finds and reads the file, then Parse deserialises it into private
 * DTOs and copies the usable values over a sandbox that already holds the defaults. ToScript and
 * NonNegative check single entries and answer null for "leave the default alone". AdsSdk.Sandbox
 * calls LoadOrDefault on first use and keeps the result, so later edits to the file have no effect
 * on a running service.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Platform.Ads;

/// <summary>
/// Reads the optional sandbox file "ads-sandbox.json" from the data folder. Every field is optional:
/// <code>
/// {
///   "initializationSeconds": 0.3, "defaultLatencySeconds": 0.5,
///   "failureLimit": 3, "failureWindowSeconds": 15,
///   "interstitialCloseDelaySeconds": 4, "rewardedVideoSeconds": 15,
///   "adapters": { "com.google.ads.mediation.applovin.AppLovinMediationAdapter": { "ready": true, "description": "" } },
///   "units": {
///     "unit-id": { "outcome": "fill" | "noFill" | "error", "errorCode": 2, "message": "Network error.",
///                  "latencySeconds": 1.5, "rewardType": "coins", "rewardAmount": 10,
///                  "next": [ { "outcome": "noFill" } ] }
///   }
/// }
/// </code>
/// A damaged file or a bad value is reported in the log and replaced by the default.
/// </summary>
public static class AdsSandboxFile
{
    public const string FileName = "ads-sandbox.json";
    private const long MaxBytes = 256 * 1024;

    /// <summary>
    /// Case-insensitive matching is what binds the file's camelCase names to the Pascal-case DTO
    /// properties; without it they would be skipped silently and the defaults would stay.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The sandbox from the data folder's file, or the defaults when there is none.</summary>
    public static AdsSandbox LoadOrDefault(DataFolder folder)
    {
        try
        {
            var path = folder.Resolve(FileName);
            // A path the folder cannot resolve is treated like an absent file: defaults, with no
            // log entry.
            if (path == null || !File.Exists(path)) return new AdsSandbox();
            // Checked before reading so that an oversized file is never loaded into memory;
            // exactly 262144 bytes still passes.
            if (new FileInfo(path).Length > MaxBytes)
            {
                Log.Warning($"Ads sandbox: {FileName} is larger than {MaxBytes / 1024} KB; using the defaults");
                return new AdsSandbox();
            }
            var sandbox = Parse(File.ReadAllText(path));
            Log.Info($"Ads sandbox: read {FileName}");
            // Malformed JSON does not reach this method's catch, because Parse handles it and
            // returns the defaults.
            return sandbox;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ads sandbox: {FileName} could not be read ({e.Message}); using the defaults");
            return new AdsSandbox();
        }
    }

    /// <summary>Builds a sandbox from JSON text; bad parts are logged and left at their defaults.</summary>
    public static AdsSandbox Parse(string json)
    {
        var sandbox = new AdsSandbox();
        FileDto? dto;
        // Deserialisation finishes before anything is copied, so one value of the wrong type, such
        // as text for failureLimit, discards the whole file, while an out-of-range number loses
        // only its own field.
        try { dto = JsonSerializer.Deserialize<FileDto>(json, Options); }
        catch (JsonException e)
        {
            Log.Warning($"Ads sandbox: {FileName} is not valid ({e.Message}); using the defaults");
            return sandbox;
        }
        // The JSON text "null" is valid and deserialises to no object.
        if (dto == null) return sandbox;

        if (NonNegative(dto.InitializationSeconds, "initializationSeconds") is { } init) sandbox.InitializationSeconds = init;
        if (NonNegative(dto.DefaultLatencySeconds, "defaultLatencySeconds") is { } lat) sandbox.DefaultLatencySeconds = lat;
        if (NonNegative(dto.FailureWindowSeconds, "failureWindowSeconds") is { } win) sandbox.FailureWindowSeconds = win;
        if (NonNegative(dto.InterstitialCloseDelaySeconds, "interstitialCloseDelaySeconds") is { } close) sandbox.InterstitialCloseDelaySeconds = close;
        if (NonNegative(dto.RewardedVideoSeconds, "rewardedVideoSeconds") is { } video) sandbox.RewardedVideoSeconds = video;
        if (dto.FailureLimit is { } limit)
        {
            if (limit >= 1) sandbox.FailureLimit = limit;
            else Log.Warning($"Ads sandbox: failureLimit {limit} must be 1 or more; keeping {sandbox.FailureLimit}");
        }

        if (dto.Adapters != null)
            foreach (var (name, a) in dto.Adapters)
            {
                if (string.IsNullOrEmpty(name) || a == null) continue;
                // Entries merge into the built-in adapters by exact name but replace the whole
                // status: one that gives only a description becomes NotReady with latency 0.
                sandbox.Adapters[name] = new AdapterStatus(a.Ready ? AdapterState.Ready : AdapterState.NotReady, a.Description ?? "", 0);
            }

        if (dto.Units != null)
            foreach (var (unitId, u) in dto.Units)
            {
                if (string.IsNullOrEmpty(unitId) || u == null) continue;
                var unit = sandbox.Unit(unitId);
                // A null script keeps the unit's Default, which is an immediate choice of fill at
                // the sandbox's latency.
                if (ToScript(u, unitId) is { } script) unit.Default = script;
                if (!string.IsNullOrEmpty(u.RewardType)) unit.RewardType = u.RewardType;
                if (u.RewardAmount is { } amount && amount >= 0 && double.IsFinite(amount)) unit.RewardAmount = amount;
                if (u.Next != null)
                    foreach (var n in u.Next)
                        if (n != null && ToScript(n, unitId) is { } once) unit.Then(once);
            }
        return sandbox;
    }

    private static LoadScript? ToScript(ScriptDto s, string unitId)
    {
        double? latency = NonNegative(s.LatencySeconds, $"latencySeconds of unit '{unitId}'");
        switch (s.Outcome?.Trim().ToLowerInvariant())
        {
            case null:
                // A latency alone means a fill after that delay; an entry with neither yields no
                // script, so within "next" it takes no turn.
                return s.LatencySeconds != null ? LoadScript.Fill(latency) : null;
            case "fill":
                return LoadScript.Fill(latency);
            case "nofill":
                return LoadScript.NoFill(latency);
            case "error":
                // A null message is filled in from the code by AdsSdk when the load is answered.
                return LoadScript.Error(s.ErrorCode ?? LoadErrorCode.InternalError, s.Message, latency);
            default:
                Log.Warning($"Ads sandbox: unit '{unitId}' has unknown outcome '{s.Outcome}'; expected fill, noFill or error");
                return null;
        }
    }

    private static double? NonNegative(double? value, string field)
    {
        if (value is not { } v) return null;
        // NaN fails the comparison, but positive infinity passes it and needs the second test.
        if (v >= 0 && double.IsFinite(v)) return v;
        Log.Warning($"Ads sandbox: {field} {v} must be 0 or more; keeping the default");
        return null;
    }

    /// <summary>
    /// Nullable fields tell an absent value from an explicit 0, which is valid for the seconds
    /// fields.
    /// </summary>
    private sealed class FileDto
    {
        public double? InitializationSeconds { get; set; }
        public double? DefaultLatencySeconds { get; set; }
        public int? FailureLimit { get; set; }
        public double? FailureWindowSeconds { get; set; }
        public double? InterstitialCloseDelaySeconds { get; set; }
        public double? RewardedVideoSeconds { get; set; }
        public Dictionary<string, AdapterDto?>? Adapters { get; set; }
        public Dictionary<string, UnitDto?>? Units { get; set; }
    }

    private sealed class AdapterDto
    {
        public bool Ready { get; set; }
        public string? Description { get; set; }
    }

    /// <summary>
    /// Left unsealed because UnitDto extends it: a unit's own fields describe its Default, and
    /// ToScript reads both kinds.
    /// </summary>
    private class ScriptDto
    {
        public string? Outcome { get; set; }
        public int? ErrorCode { get; set; }
        public string? Message { get; set; }
        public double? LatencySeconds { get; set; }
    }

    private sealed class UnitDto : ScriptDto
    {
        public string? RewardType { get; set; }
        public double? RewardAmount { get; set; }
        public List<ScriptDto?>? Next { get; set; }
    }
}
