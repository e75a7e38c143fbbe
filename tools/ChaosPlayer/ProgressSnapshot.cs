using System.Globalization;
using System.Text.Json;
using Engine;

namespace ChaosPlayer;

/// <summary>
/// The chase game's progress keys as they stand in a store, each value encoded with its kind
/// ("i:12", "f:3F800000" with the float's bits, "s:text") so that two snapshots compare exactly.
/// Keys of other subsystems (ads counters, launch counter) are left out: the player does not
/// drive them and cannot say when they change.
/// </summary>
public static class ProgressSnapshot
{
    private static readonly HashSet<string> FixedKeys = new(StringComparer.Ordinal)
    {
        "levelnumber", "levelComplete", "Score", "VehicleNo", "timetaken", "music", "volume", "Setting", "Controller",
    };

    public const string JeepUnlockPrefix = "jeepunlock";

    public static bool IsProgressKey(string key) =>
        FixedKeys.Contains(key)
        || (key.Length > JeepUnlockPrefix.Length && key.StartsWith(JeepUnlockPrefix, StringComparison.Ordinal)
            && key.AsSpan(JeepUnlockPrefix.Length).IndexOfAnyExceptInRange('0', '9') < 0);

    public static SortedDictionary<string, string> Of(PreferenceStore store)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            if (!IsProgressKey(key)) continue;
            result[key] = store.KindOf(key) switch
            {
                PreferenceKind.Int => "i:" + store.GetInt(key).ToString(CultureInfo.InvariantCulture),
                PreferenceKind.Float => "f:" + BitConverter.SingleToInt32Bits(store.GetFloat(key)).ToString("X8", CultureInfo.InvariantCulture),
                _ => "s:" + store.GetString(key),
            };
        }
        return result;
    }

    public static string ToJson(SortedDictionary<string, string> snapshot) => JsonSerializer.Serialize(snapshot);

    public static SortedDictionary<string, string> FromJson(string json) =>
        new(JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? new(), StringComparer.Ordinal);

    /// <summary>Keys whose value differs (added, removed or changed) between two snapshots.</summary>
    public static SortedSet<string> ChangedKeys(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (k, v) in a) if (!b.TryGetValue(k, out var o) || o != v) keys.Add(k);
        foreach (var k in b.Keys) if (!a.ContainsKey(k)) keys.Add(k);
        return keys;
    }
}
