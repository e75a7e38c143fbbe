namespace Engine;

/// <summary>
/// The persistent-data folder. Every name is relative to <see cref="Root"/>; a name that would
/// leave the folder is refused. STUB: contract only.
/// </summary>
public sealed class DataFolder
{
    public string Root { get; }
    public DataFolder(string root) { Root = Path.GetFullPath(root); Directory.CreateDirectory(Root); }

    public static DataFolder Current => EngineRuntime.Current.DataFolder;

    /// <summary>The full path for a relative name, or null when the name leaves the folder or is unusable.</summary>
    public string? Resolve(string relativeName) => Path.Combine(Root, relativeName);
    public bool Exists(string relativeName) => File.Exists(Resolve(relativeName));
    public string? ReadText(string relativeName) => Exists(relativeName) ? File.ReadAllText(Resolve(relativeName)!) : null;
    public byte[]? ReadBytes(string relativeName) => Exists(relativeName) ? File.ReadAllBytes(Resolve(relativeName)!) : null;
    public bool WriteText(string relativeName, string text) { File.WriteAllText(Resolve(relativeName)!, text); return true; }
    public bool WriteBytes(string relativeName, byte[] bytes) { File.WriteAllBytes(Resolve(relativeName)!, bytes); return true; }
    public bool Delete(string relativeName) { File.Delete(Resolve(relativeName)!); return true; }
}
