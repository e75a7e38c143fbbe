using System.Text;

namespace Engine;

/// <summary>
/// The persistent-data folder. Every name is relative to <see cref="Root"/>, with forward
/// slashes between subfolders; a name that would leave the folder (absolute, "..", a link out)
/// or that the file system could misread is refused with a warning. Writes replace files
/// atomically. No member throws: failures return false or null and are logged.
/// </summary>
public sealed class DataFolder
{
    public const long DefaultMaxReadBytes = 32L * 1024 * 1024;

    private readonly string _rootWithSeparator;

    public DataFolder(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        try { Directory.CreateDirectory(Root); }
        catch (Exception e) { Log.Error($"Data folder {Root} cannot be created: {e.Message}"); }
    }

    public string Root { get; }

    public static DataFolder Current => EngineRuntime.Current.DataFolder;

    /// <summary>The full path for a relative name, or null (with a warning) when the name is refused.</summary>
    public string? Resolve(string relativeName)
    {
        string? problem = DataFileName.Problem(relativeName);
        string? full = null;
        if (problem == null)
        {
            full = Path.GetFullPath(Path.Combine(Root, relativeName));
            if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal)) problem = "the name leaves the data folder";
            else if (PassesThroughLink(relativeName)) problem = "the name passes through a link";
        }
        if (problem == null) return full;
        Log.Warning($"Data folder: refused the name \"{DataFileName.ForLog(relativeName)}\": {problem}");
        return null;
    }

    public bool Exists(string relativeName)
    {
        var path = Resolve(relativeName);
        return path != null && File.Exists(path);
    }

    /// <summary>The file's text (UTF-8), or null when it is missing, refused, unreadable or larger than <paramref name="maxBytes"/>.</summary>
    public string? ReadText(string relativeName, long maxBytes = DefaultMaxReadBytes)
    {
        var bytes = ReadBytes(relativeName, maxBytes);
        if (bytes == null) return null;
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The file's bytes, or null when it is missing, refused, unreadable or larger than <paramref name="maxBytes"/>.</summary>
    public byte[]? ReadBytes(string relativeName, long maxBytes = DefaultMaxReadBytes)
    {
        var path = Resolve(relativeName);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            if (length > maxBytes)
            {
                Log.Warning($"Data folder: {DataFileName.ForLog(relativeName)} is {length} bytes, over the limit of {maxBytes}; not read");
                return null;
            }
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e)
        {
            Log.Warning($"Data folder: {DataFileName.ForLog(relativeName)} cannot be read: {e.Message}");
            return null;
        }
    }

    public bool WriteText(string relativeName, string text)
    {
        if (text == null)
        {
            Log.Warning($"Data folder: no text given for {DataFileName.ForLog(relativeName)}; nothing written");
            return false;
        }
        return WriteBytes(relativeName, new UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>Replaces the file atomically (subfolders are created); false when refused or failed.</summary>
    public bool WriteBytes(string relativeName, byte[] bytes)
    {
        var path = Resolve(relativeName);
        if (path == null) return false;
        if (bytes == null)
        {
            Log.Warning($"Data folder: no bytes given for {DataFileName.ForLog(relativeName)}; nothing written");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Directory.Exists(path)) throw new IOException("a folder of that name exists");
            AtomicFile.Replace(path, bytes, AtomicFile.UniqueTempPath(path));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Data folder: {DataFileName.ForLog(relativeName)} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes a file. True when it is gone afterwards (also when it was never there).</summary>
    public bool Delete(string relativeName)
    {
        var path = Resolve(relativeName);
        if (path == null) return false;
        try
        {
            if (Directory.Exists(path))
            {
                Log.Warning($"Data folder: {DataFileName.ForLog(relativeName)} is a folder; not deleted");
                return false;
            }
            File.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Data folder: {DataFileName.ForLog(relativeName)} cannot be deleted: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The files directly in <paramref name="subfolder"/> ("" for the root), as relative names that
    /// the other members accept, sorted. Temporary files of unfinished writes are left out.
    /// </summary>
    public IReadOnlyList<string> List(string subfolder = "")
    {
        string folder;
        string prefix;
        if (string.IsNullOrEmpty(subfolder))
        {
            folder = Root;
            prefix = "";
        }
        else
        {
            var trimmed = subfolder.TrimEnd('/');
            var resolved = Resolve(trimmed);
            if (resolved == null) return Array.Empty<string>();
            folder = resolved;
            prefix = trimmed + "/";
        }
        try
        {
            if (!Directory.Exists(folder)) return Array.Empty<string>();
            return new DirectoryInfo(folder).EnumerateFiles()
                .Where(f => !f.Attributes.HasFlag(FileAttributes.ReparsePoint) && !AtomicFile.IsTempName(f.Name))
                .Select(f => prefix + f.Name)
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e)
        {
            Log.Warning($"Data folder: {DataFileName.ForLog(subfolder)} cannot be listed: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>True when an existing part of the path below the root is a symbolic link (it could point anywhere).</summary>
    private bool PassesThroughLink(string relativeName)
    {
        string path = Root;
        foreach (var segment in relativeName.Split('/'))
        {
            path = Path.Combine(path, segment);
            var attributes = new FileInfo(path).Attributes;
            if ((int)attributes == -1) return false; // does not exist: nothing further can exist below it
            if (attributes.HasFlag(FileAttributes.ReparsePoint)) return true;
        }
        return false;
    }
}
