using System.Text.Json;
using Engine;

namespace Platform.Firebase;

/// <summary>
/// The Remote Config state in the data folder: the fetched and the activated values and the
/// throttle. A damaged file is set aside as ".bad" and reported; the service then starts empty.
/// </summary>
internal sealed class RemoteConfigFiles
{
    public const string FetchedFile = "firebase_rc_fetched.json";
    public const string ActiveFile = "firebase_rc_active.json";
    public const string ThrottleFile = "firebase_rc_throttle.json";
    private const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly DataFolder _folder;
    private readonly object _gate = new();

    public RemoteConfigFiles(DataFolder folder) { _folder = folder; }

    public RemoteConfigTemplate? LoadTemplate(string name) => Load(name, RemoteConfigTemplate.FromJson);
    public FetchBackoff? LoadBackoff() => Load(ThrottleFile, FetchBackoff.FromJson);

    /// <summary>Replaces the file atomically; on failure the state is kept in memory only.</summary>
    public void Save(string name, string json)
    {
        lock (_gate)
        {
            if (!_folder.WriteText(name, json))
                Log.Warning($"Remote Config: {name} cannot be written; it is kept in memory only");
        }
    }

    private T? Load<T>(string name, Func<string, T?> parse) where T : class
    {
        lock (_gate)
        {
            string? path = _folder.Resolve(name);
            try
            {
                if (path == null || !File.Exists(path)) return null;
                if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException("the file is too large");
                return parse(File.ReadAllText(path)) ?? throw new InvalidDataException("the file is empty");
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
            {
                Log.Warning($"Remote Config: {name} is damaged ({e.Message}); it is set aside as {name}.bad");
                try { File.Move(path!, path + ".bad", overwrite: true); } catch { }
                return null;
            }
            catch (Exception e)
            {
                Log.Warning($"Remote Config: {name} cannot be read ({e.Message})");
                return null;
            }
        }
    }
}
