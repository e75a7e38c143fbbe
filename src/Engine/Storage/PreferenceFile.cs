/*
 * Converts a set of typed preference values to JSON bytes and back. Serialize sorts the values and
 * lets WriteSection pick out one kind per section; TryParse checks the bytes, then TryReadRoot
 * walks the sections and TryReadValue converts each entry. A value's kind is not stored beside it
 * but follows from its section, so both directions must agree on the section names. No state is
 * kept between calls.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference file's JSON form:
/// <c>{"format":1,"int":{..},"float":{..},"string":{..}}</c>, keys sorted. Floats are written in
/// their shortest round-trip form, and NaN / Infinity / -Infinity as those strings, so every
/// float reads back bit for bit (except NaN payloads).
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// TryReadRoot accepts this number alone, so raising it makes files already saved unreadable
    /// unless the reader learns the older form too.
    /// </summary>
    internal const int FormatVersion = 1;
    private const string FormatKey = "format";
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // A local file, never embedded in HTML: keep keys and texts readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        // Ordinal order depends on neither culture nor the source's enumeration order, so equal
        // contents give equal bytes. The array is walked once per section.
        var sorted = values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
        var buffer = new ArrayBufferWriter<byte>(256 + sorted.Length * 32);
        // The writer holds back output until it is disposed, so the buffer may be read only after
        // this block.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber(FormatKey, FormatVersion);
            WriteSection(w, IntSection, sorted, PreferenceKind.Int);
            WriteSection(w, FloatSection, sorted, PreferenceKind.Float);
            WriteSection(w, StringSection, sorted, PreferenceKind.String);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, string name, KeyValuePair<string, PreferenceValue>[] values, PreferenceKind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, v) in values)
        {
            // Each call sees the values of all kinds and skips the others; a kind without values
            // still gets an empty object.
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PreferenceKind.Int: w.WriteNumber(key, v.Int); break;
                case PreferenceKind.Float:
                    // JSON has no number for NaN or the infinities and WriteNumber throws on them,
                    // hence the strings that TryReadValue turns back.
                    if (float.IsFinite(v.Float)) w.WriteNumber(key, v.Float);
                    else w.WriteString(key, float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString(key, v.String); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Reads a whole file's bytes; any deviation from the form above is an error, never a partial result.</summary>
    internal static bool TryParse(ReadOnlyMemory<byte> bytes, out Dictionary<string, PreferenceValue> values, out string error)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var span = bytes.Span;
        // The JSON parser rejects a byte order mark, so its three bytes are cut off first.
        if (span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Length == 0) { error = "the file is empty"; return false; }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { error = "not valid JSON: " + e.Message; return false; }
        catch (ArgumentException e) { error = "not valid text: " + e.Message; return false; }

        using (doc)
        {
            try { return TryReadRoot(doc.RootElement, values, out error); }
            catch (InvalidOperationException e) { error = "not valid text: " + e.Message; return false; }
        }
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, PreferenceValue> values, out string error)
    {
        if (root.ValueKind != JsonValueKind.Object) { error = $"expected a JSON object, found {root.ValueKind}"; return false; }
        // The kind is tested first because TryGetInt32 throws on anything but a number. The lookup
        // works wherever "format" stands in the object; 1.5 is refused.
        if (!root.TryGetProperty(FormatKey, out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out int version))
        { error = "no \"format\" number"; return false; }
        if (version != FormatVersion) { error = $"unknown format {version}"; return false; }

        foreach (var section in root.EnumerateObject())
        {
            PreferenceKind kind;
            switch (section.Name)
            {
                case FormatKey: continue;
                case IntSection: kind = PreferenceKind.Int; break;
                case FloatSection: kind = PreferenceKind.Float; break;
                case StringSection: kind = PreferenceKind.String; break;
                default: error = $"unknown section \"{section.Name}\""; return false;
            }
            if (section.Value.ValueKind != JsonValueKind.Object) { error = $"section \"{section.Name}\" is not an object"; return false; }
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, kind, out var value))
                { error = $"key \"{entry.Name}\" in \"{section.Name}\" holds {entry.Value.ValueKind}"; return false; }
                // A key has one kind across the file: "a" under both int and float is an error.
                // Repeated within one section, the later value wins.
                if (values.TryGetValue(entry.Name, out var earlier) && earlier.Kind != kind)
                { error = $"key \"{entry.Name}\" appears with two kinds"; return false; }
                values[entry.Name] = value;
            }
        }
        error = "";
        return true;
    }

    private static bool TryReadValue(JsonElement e, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.Int:
                // Refuses fractions and numbers outside 32 bits, such as 2147483648, rather than
                // rounding or wrapping them.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
                value = PreferenceValue.Of(i);
                return true;
            case PreferenceKind.Float:
                if (e.ValueKind == JsonValueKind.Number)
                {
                    // A number too large for a float, such as 1e39, can come back as infinity;
                    // only the strings below may stand for that.
                    if (!e.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
                    value = PreferenceValue.Of(f);
                    return true;
                }
                if (e.ValueKind != JsonValueKind.String) return false;
                float special;
                switch (e.GetString())
                {
                    case "NaN": special = float.NaN; break;
                    case "Infinity": special = float.PositiveInfinity; break;
                    case "-Infinity": special = float.NegativeInfinity; break;
                    default: return false;
                }
                value = PreferenceValue.Of(special);
                return true;
            default:
                // Also refuses a JSON null, so GetString cannot return null below.
                if (e.ValueKind != JsonValueKind.String) return false;
                value = PreferenceValue.Of(e.GetString()!);
                return true;
        }
    }
}
