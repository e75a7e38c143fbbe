using System.Security.Cryptography;
using System.Text;

namespace ServiceEmulator;

/// <summary>
/// The files served from the root folder. A request path maps to a file below the root only:
/// "..", backslashes, hidden names and anything resolving outside the root are not served.
/// In JSON files "{{base}}" stands for the emulator's own address, so descriptors can point at
/// icons on whatever port it runs.
/// </summary>
public sealed class SampleFiles
{
    public const string BasePlaceholder = "{{base}}";
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly string _root;

    public SampleFiles(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _root = Root + Path.DirectorySeparatorChar;
    }

    public string Root { get; }

    /// <summary>The full path for a request path, or null when it is not one the emulator serves.</summary>
    public string? Resolve(string requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/' || requestPath.Contains('\\')) return null;
        var segments = requestPath[1..].Split('/');
        if (segments.Any(s => s.Length == 0 || s.StartsWith('.') || s.Any(char.IsControl))) return null;
        var full = Path.GetFullPath(Path.Combine(Root, Path.Combine(segments)));
        if (!full.StartsWith(_root, StringComparison.Ordinal) || !File.Exists(full)) return null;
        return new FileInfo(full).Length <= MaxFileBytes ? full : null;
    }

    /// <summary>The body to send for a file, with the base address filled into JSON.</summary>
    public static byte[] Body(string fullPath, string baseUrl)
    {
        var bytes = File.ReadAllBytes(fullPath);
        if (!fullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return bytes;
        var text = Encoding.UTF8.GetString(bytes);
        return text.Contains(BasePlaceholder, StringComparison.Ordinal)
            ? Encoding.UTF8.GetBytes(text.Replace(BasePlaceholder, baseUrl, StringComparison.Ordinal))
            : bytes;
    }

    public static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };

    public static string ETag(byte[] body) => "\"" + Convert.ToHexString(SHA256.HashData(body).AsSpan(0, 12)).ToLowerInvariant() + "\"";
}
