using System.Text;

namespace Lumeno.SelfCrossPromo;

/// <summary>
/// A promoted app's store id, as a descriptor gives it. The id names the app's cached icon and
/// goes into its store link, so only plain package-style ids are accepted: ASCII letters,
/// digits, '.', '_' and '-', of sensible length, without "..". Anything else (path separators,
/// absolute paths, control characters, absurd lengths) is refused rather than repaired.
/// </summary>
public static class StoreId
{
    public const int MaxLength = 150;

    /// <summary>Null when <paramref name="id"/> is usable; otherwise why not.</summary>
    public static string? Problem(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "is missing";
        if (id.Length > MaxLength) return $"is longer than {MaxLength} characters";
        foreach (char c in id)
        {
            if (char.IsControl(c)) return "holds a control character";
            if (c is '/' or '\\') return "holds a path separator";
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return "holds a character a store id never has";
        }
        if (id.Contains("..", StringComparison.Ordinal)) return "holds \"..\"";
        if (id[0] == '.') return "starts with a dot";
        return null;
    }

    public static bool IsValid(string? id) => Problem(id) == null;

    /// <summary>The id as it may appear in a log line: control characters escaped, length capped.</summary>
    public static string ForLog(string? id) => PromoText.ForLog(id);
}

/// <summary>Text helpers for outside data.</summary>
public static class PromoText
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Decodes UTF-8 strictly (a leading byte-order mark is dropped); false with the reason when the bytes are not valid UTF-8.</summary>
    public static bool TryDecodeUtf8(byte[] bytes, out string text, out string error)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try
        {
            text = StrictUtf8.GetString(span);
            error = "";
            return true;
        }
        catch (DecoderFallbackException e)
        {
            text = "";
            error = "the descriptor is not valid UTF-8 text (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>Quoted, with control characters escaped and at most 80 characters shown.</summary>
    public static string ForLog(string? text)
    {
        if (text == null) return "(none)";
        var sb = new StringBuilder("\"");
        foreach (char c in text.Length > 80 ? text[..80] : text)
        {
            if (char.IsControl(c)) sb.Append($"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        sb.Append('"');
        if (text.Length > 80) sb.Append($"... ({text.Length} characters)");
        return sb.ToString();
    }
}
