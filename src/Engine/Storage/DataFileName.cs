using System.Text;

namespace Engine;

/// <summary>
/// Rules for names inside the data folder: relative, forward-slash separated, every segment a
/// plain name. Names can come from downloaded data, so anything that could climb out of the
/// folder or confuse the file system is refused rather than repaired.
/// </summary>
internal static class DataFileName
{
    internal const int MaxNameLength = 1024;
    internal const int MaxSegmentBytes = 255;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Null when the name is usable; otherwise why not.</summary>
    internal static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "the name holds a control character";
            if (c == '\\') return "the name holds a backslash";
        }
        try { StrictUtf8.GetByteCount(name); }
        catch (EncoderFallbackException) { return "the name is not valid text"; }
        if (name[0] == '/' || Path.IsPathRooted(name)) return "the name is an absolute path";

        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) return "the name has an empty part";
            if (segment is "." or "..") return $"the name has a \"{segment}\" part";
            if (StrictUtf8.GetByteCount(segment) > MaxSegmentBytes) return $"a part of the name is longer than {MaxSegmentBytes} bytes";
        }
        if (AtomicFile.IsTempName(name[(name.LastIndexOf('/') + 1)..])) return "the name is reserved for temporary files";
        return null;
    }

    /// <summary>The name as it may appear in a log line: control characters escaped, length capped.</summary>
    internal static string ForLog(string? name)
    {
        if (name == null) return "(null)";
        var sb = new StringBuilder();
        foreach (char c in name.Length > 120 ? name[..120] : name)
        {
            if (char.IsControl(c)) sb.Append($"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        if (name.Length > 120) sb.Append($"... ({name.Length} characters)");
        return sb.ToString();
    }
}
