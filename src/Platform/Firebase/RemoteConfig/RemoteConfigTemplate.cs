using System.Text.Json;

namespace Platform.Firebase;

/// <summary>
/// A set of remote values as fetched or activated: the server's version and ETag, when it was
/// fetched, and key -> text. The server sends
/// <c>{"version": "7", "parameters": {"key": "text", ...}}</c>; numbers and booleans are taken
/// as their JSON text, since the service keeps every value as text.
/// </summary>
internal sealed record RemoteConfigTemplate(string Version, string? ETag, DateTime FetchedAtUtc, IReadOnlyDictionary<string, string> Values)
{
    public const int MaxParameters = 2000;
    public const int MaxKeyLength = 256;

    /// <summary>Parses a server answer; null with <paramref name="error"/> when it is not a valid template.</summary>
    public static Dictionary<string, string>? ParseServerAnswer(string json, out string version, out string error)
    {
        version = "";
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the answer is not a JSON object"; return null; }
            if (root.TryGetProperty("version", out var v))
                version = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
            if (!root.TryGetProperty("parameters", out var p) || p.ValueKind != JsonValueKind.Object)
            {
                error = "the answer has no \"parameters\" object";
                return null;
            }
            return ReadValues(p, out error);
        }
        catch (JsonException e)
        {
            error = "the answer is not valid JSON: " + e.Message;
            return null;
        }
    }

    private static Dictionary<string, string>? ReadValues(JsonElement obj, out string error)
    {
        error = "";
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in obj.EnumerateObject())
        {
            if (e.Name.Length == 0 || e.Name.Length > MaxKeyLength) { error = "a key is empty or too long"; return null; }
            if (values.Count >= MaxParameters) { error = $"more than {MaxParameters} parameters"; return null; }
            switch (e.Value.ValueKind)
            {
                case JsonValueKind.Null: continue;
                case JsonValueKind.String: values[e.Name] = e.Value.GetString() ?? ""; break;
                default: values[e.Name] = e.Value.GetRawText(); break;
            }
        }
        return values;
    }

    // ---- the form kept on disk ----

    private sealed class Stored
    {
        public string Version { get; set; } = "";
        public string? ETag { get; set; }
        public DateTime FetchedAtUtc { get; set; }
        public Dictionary<string, string> Values { get; set; } = new();
    }

    public string ToJson() => JsonSerializer.Serialize(new Stored
    {
        Version = Version,
        ETag = ETag,
        FetchedAtUtc = FetchedAtUtc,
        Values = new Dictionary<string, string>(Values),
    });

    public static RemoteConfigTemplate? FromJson(string json)
    {
        var s = JsonSerializer.Deserialize<Stored>(json);
        if (s?.Values == null) return null;
        return new RemoteConfigTemplate(s.Version ?? "", s.ETag, DateTime.SpecifyKind(s.FetchedAtUtc, DateTimeKind.Utc),
            new Dictionary<string, string>(s.Values, StringComparer.Ordinal));
    }

    public bool SameValues(RemoteConfigTemplate other) =>
        Values.Count == other.Values.Count &&
        Values.All(kv => other.Values.TryGetValue(kv.Key, out var o) && o == kv.Value);

    /// <summary>Keys added, removed or changed between two sets of values.</summary>
    public static SortedSet<string> ChangedKeys(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> after)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var kv in after)
            if (!before.TryGetValue(kv.Key, out var old) || old != kv.Value) keys.Add(kv.Key);
        foreach (var k in before.Keys)
            if (!after.ContainsKey(k)) keys.Add(k);
        return keys;
    }
}
