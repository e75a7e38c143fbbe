using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>
/// Settings of the desktop stand-ins for the Firebase services and the Android device: read from
/// "platform-settings.json" in the data folder, then overridden by POLICECHASE_* environment
/// variables. A bad value is logged and its default kept; nothing here stops the game.
/// </summary>
public sealed record PlatformSettings
{
    public const string FileName = "platform-settings.json";
    private const long MaxFileBytes = 64 * 1024;

    /// <summary>Address of the Remote Config template (GET); empty: no fetch, defaults are served.</summary>
    public string RemoteConfigUrl { get; init; } = "";
    /// <summary>How long one template download may take.</summary>
    public double RemoteConfigTimeoutSeconds { get; init; } = 20;
    /// <summary>Interval of the background check behind the real-time update listener.</summary>
    public double RemoteConfigPollSeconds { get; init; } = 300;
    /// <summary>Address that receives analytics batches (POST); empty: events stay in the local log.</summary>
    public string AnalyticsUploadUrl { get; init; } = "";
    /// <summary>Events collected before a batch is written.</summary>
    public int AnalyticsBatchSize { get; init; } = 20;
    /// <summary>Longest time an event waits before its batch is written.</summary>
    public double AnalyticsFlushSeconds { get; init; } = 30;
    /// <summary>Two-letter country of the SIM and the network (lower case); empty: unknown.</summary>
    public string Country { get; init; } = "";
    /// <summary>The heap limit reported to the memory advisor, in MiB (a phone's per-app heap limit).</summary>
    public long HeapLimitMB { get; init; } = 1024;
    /// <summary>Address of the more-apps descriptor for a development build; empty: the page's own setting.</summary>
    public string MoreAppsUrl { get; init; } = "";

    private static PlatformSettings? _current;

    static PlatformSettings()
    {
        EngineRuntime.RegisterStaticReset(() => _current = null);
    }

    /// <summary>The settings of the running game, loaded on first use; tests may replace them.</summary>
    public static PlatformSettings Current
    {
        get => _current ??= Load(DataFolder.Current, Environment.GetEnvironmentVariable);
        set => _current = value;
    }

    /// <summary>Reads the settings file (if any) and the environment (<paramref name="env"/> looks a variable up).</summary>
    public static PlatformSettings Load(DataFolder? folder, Func<string, string?> env)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (folder != null) ReadFile(folder, values);
        foreach (var field in Fields)
        {
            string? v = env(field.EnvName);
            if (v != null) values[field.JsonName] = v;
        }

        var s = new PlatformSettings();
        foreach (var field in Fields)
        {
            if (!values.TryGetValue(field.JsonName, out var text)) continue;
            var parsed = field.Apply(s, text.Trim());
            if (parsed == null)
            {
                // Addresses may carry keys or passwords: they are not repeated in the log.
                string shown = field.IsAddress ? "(address)" : $"\"{Shorten(text)}\"";
                Log.Warning($"Platform settings: {field.JsonName} = {shown} is not valid ({field.Rule}); the default is used");
            }
            else s = parsed;
        }
        return s;
    }

    private static void ReadFile(DataFolder folder, Dictionary<string, string> values)
    {
        string? text;
        try
        {
            var path = folder.Resolve(FileName);
            if (path == null || !File.Exists(path)) return;
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                Log.Warning($"Platform settings: {FileName} is larger than {MaxFileBytes} bytes; it is ignored");
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e)
        {
            Log.Warning($"Platform settings: {FileName} cannot be read ({e.Message}); defaults are used");
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Platform settings: {FileName} is not a JSON object; defaults are used");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Fields.Any(f => f.JsonName == p.Name))
                {
                    Log.Warning($"Platform settings: unknown setting \"{Shorten(p.Name)}\" in {FileName} is ignored");
                    continue;
                }
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Platform settings: {FileName} is not valid JSON ({e.Message}); defaults are used");
        }
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";

    // ---------- the fields, their names and rules ----------

    private sealed record Field(string JsonName, string EnvName, string Rule, Func<PlatformSettings, string, PlatformSettings?> Apply)
    {
        public bool IsAddress => JsonName.EndsWith("Url", StringComparison.Ordinal);
    }

    private static readonly Field[] Fields =
    {
        new("remoteConfigUrl", "POLICECHASE_REMOTE_CONFIG_URL", "an https address, or http on this machine",
            (s, v) => CheckUrl(v) is { } u ? s with { RemoteConfigUrl = u } : null),
        new("remoteConfigTimeoutSeconds", "POLICECHASE_REMOTE_CONFIG_TIMEOUT_SECONDS", "seconds from 1 to 300",
            (s, v) => Number(v, 1, 300) is { } n ? s with { RemoteConfigTimeoutSeconds = n } : null),
        new("remoteConfigPollSeconds", "POLICECHASE_REMOTE_CONFIG_POLL_SECONDS", "seconds from 5 to 86400",
            (s, v) => Number(v, 5, 86400) is { } n ? s with { RemoteConfigPollSeconds = n } : null),
        new("analyticsUploadUrl", "POLICECHASE_ANALYTICS_UPLOAD_URL", "an https address, or http on this machine",
            (s, v) => CheckUrl(v) is { } u ? s with { AnalyticsUploadUrl = u } : null),
        new("analyticsBatchSize", "POLICECHASE_ANALYTICS_BATCH_SIZE", "a whole number from 1 to 500",
            (s, v) => Number(v, 1, 500) is { } n && n == Math.Floor(n) ? s with { AnalyticsBatchSize = (int)n } : null),
        new("analyticsFlushSeconds", "POLICECHASE_ANALYTICS_FLUSH_SECONDS", "seconds from 1 to 3600",
            (s, v) => Number(v, 1, 3600) is { } n ? s with { AnalyticsFlushSeconds = n } : null),
        new("country", "POLICECHASE_COUNTRY", "two letters, or empty",
            (s, v) => CheckCountry(v) is { } c ? s with { Country = c } : null),
        new("heapLimitMB", "POLICECHASE_HEAP_LIMIT_MB", "a whole number of MiB from 64 to 65536",
            (s, v) => Number(v, 64, 65536) is { } n && n == Math.Floor(n) ? s with { HeapLimitMB = (long)n } : null),
        new("moreAppsUrl", "POLICECHASE_MORE_APPS_URL", "an https address, or http on this machine",
            (s, v) => CheckUrl(v) is { } u ? s with { MoreAppsUrl = u } : null),
    };

    private static double? Number(string text, double min, double max) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;

    private static string? CheckCountry(string text)
    {
        if (text.Length == 0) return "";
        return text.Length == 2 && text.All(char.IsAsciiLetter) ? text.ToLowerInvariant() : null;
    }

    /// <summary>
    /// An address the stand-ins may call: https anywhere, plain http only to this machine
    /// (a local test server), so nothing is sent in the clear over a network.
    /// </summary>
    public static string? CheckUrl(string text)
    {
        if (text.Length == 0) return "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return null;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.AbsoluteUri;
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) return uri.AbsoluteUri;
        return null;
    }
}
