/*
 * Keeps string, int and float values by key in one in-memory dictionary and stores them as a JSON
 * file. The first GetInstance call builds the single instance, whose constructor fills the
 * dictionary through Load. Getters and setters then touch only that dictionary, under one lock,
 * and Apply turns it into text with Serialize and writes it out. Changes made since the last Apply
 * are lost when the static reset drops the instance, because the next GetInstance loads from the
 * file again.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform.Android;

/// <summary>
/// The maker's plug-in store (its own key-value file, apart from the engine's preferences), kept
/// in <see cref="FileName"/> in the data folder. Changes are seen at once and written by
/// <see cref="Apply"/>. Reading a key as the wrong kind gives the default and a warning.
/// </summary>
public sealed class PluginPreferences
{
    public const string FileName = "corvant_plugin_prefs.json";
    private const long MaxFileBytes = 1024 * 1024;

    private static PluginPreferences? _instance;
    private readonly object _gate = new();
    private readonly DataFolder _folder;
    /// <summary>
    /// Holds only boxed int, float or non-null string values; the cast in Serialize's default case
    /// relies on this.
    /// </summary>
    private readonly Dictionary<string, object> _values;

    static PluginPreferences()
    {
        EngineRuntime.RegisterStaticReset(() => _instance = null);
    }

    private PluginPreferences(DataFolder folder)
    {
        _folder = folder;
        _values = Load(folder);
    }

    public static PluginPreferences GetInstance(Activity activity) => _instance ??= new PluginPreferences(DataFolder.Current);

    public string GetString(string key, string defaultValue) => Get(key, defaultValue);
    public int GetInt(string key, int defaultValue) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue);
    public bool Contains(string key) { lock (_gate) return _values.ContainsKey(key); }
    public void Remove(string key) { lock (_gate) _values.Remove(key); }
    public void Clear() { lock (_gate) _values.Clear(); }
    /// <summary>
    /// A null is stored as an empty string, so a later GetString returns "" and not the caller's
    /// default.
    /// </summary>
    public void PutString(string key, string value) { lock (_gate) _values[key] = value ?? ""; }
    public void PutInt(string key, int value) { lock (_gate) _values[key] = value; }
    public void PutFloat(string key, float value) { lock (_gate) _values[key] = value; }

    /// <summary>
    /// The type test is exact and converts nothing: after PutInt("a", 1), GetFloat("a", 5f) logs
    /// the warning and returns 5. A missing key returns the default silently.
    /// </summary>
    private T Get<T>(string key, T defaultValue)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v is T t) return t;
        }
        Log.Warning($"Plug-in store: \"{key}\" is not a {typeof(T).Name}; the default is used");
        return defaultValue;
    }

    /// <summary>Writes the store; the file is replaced atomically, so a crash leaves the old or the new one whole.</summary>
    public void Apply()
    {
        string json;
        // Only the snapshot is taken under the lock; the file is written after its release, so
        // readers and setters don't wait for the disk.
        lock (_gate) json = Serialize(_values);
        if (!_folder.WriteText(FileName, json)) Log.Warning($"Plug-in store: {FileName} cannot be written");
    }

    // Each value is kept with its kind: {"key": {"int": 1}}, {"key": {"float": 0.5}}, {"key": {"string": "x"}}.
    private static string Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since disposal flushes its last
        // bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    // Floats go out as JSON strings, for example "0.5", which also allows NaN and
                    // infinity, values a JSON number cannot hold. Load expects a string here too;
                    // a bare number would make it treat the file as damaged.
                    case float f: w.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", (string)value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static Dictionary<string, object> Load(DataFolder folder)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        string? path = folder.Resolve(FileName);
        try
        {
            if (path == null || !File.Exists(path)) return values;
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException("the file is too large");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // Only the first property of an entry counts. An empty object makes First throw
                // InvalidOperationException, which lands in the damaged-file branch below.
                var kind = entry.Value.EnumerateObject().First();
                values[entry.Name] = kind.Name switch
                {
                    "int" => kind.Value.GetInt32(),
                    "float" => float.Parse(kind.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                    "string" => kind.Value.GetString() ?? "",
                    _ => throw new InvalidDataException($"unknown kind \"{kind.Name}\""),
                };
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            Log.Warning($"Plug-in store: {FileName} is damaged ({e.Message}); it is set aside as {FileName}.bad and the store starts empty");
            try { File.Move(path!, path + ".bad", overwrite: true); } catch { }
            // A fresh dictionary discards entries read before the bad one, so a damaged file is
            // never half loaded.
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
        catch (Exception e)
        {
            Log.Warning($"Plug-in store: {FileName} cannot be read ({e.Message}); the store starts empty");
            return values;
        }
    }
}
