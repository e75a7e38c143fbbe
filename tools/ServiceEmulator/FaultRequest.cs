/*
 * Checks fault settings and turns them into FaultRule values, from a JSON object in Parse or from
 * flag text through SplitFlag and ApplyFail. Both routes share ApplyFail, so a failure is spelled
 * alike in each. Bad input raises FormatException, which the callers turn into an error line or a
 * 400 answer.
 */
using System.Globalization;
using System.Text.Json;

namespace ServiceEmulator;

/// <summary>Fault rules as the command line and the control endpoint give them.</summary>
public static class FaultRequest
{
    /// <summary>A rule from the control endpoint's JSON object.</summary>
    public static (string Path, FaultRule Rule) Parse(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a fault is a JSON object");
        if (!e.TryGetProperty("path", out var p) || p.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.GetString()))
            throw new FormatException("a fault needs a \"path\"");
        // Members left out keep the rule's defaults, and unknown names are ignored.
        var rule = new FaultRule();
        if (e.TryGetProperty("slowMs", out var slow)) rule = rule with { SlowMs = Whole(slow, "slowMs", 0, 600_000) };
        if (e.TryGetProperty("truncate", out var cut)) rule = rule with { TruncateAt = Whole(cut, "truncate", 0, int.MaxValue) };
        if (e.TryGetProperty("flood", out var flood)) rule = rule with { FloodBytes = WholeLong(flood, "flood") };
        if (e.TryGetProperty("fail", out var fail))
        {
            // Takes the raw text of anything but a string, so 503 and "503" both work while null
            // or true is refused by ApplyFail.
            var text = fail.ValueKind == JsonValueKind.String ? fail.GetString() ?? "" : fail.GetRawText();
            rule = ApplyFail(rule, text);
        }
        return (p.GetString()!, rule);
    }

    /// <summary>"drop" closes the connection; a number from 400 to 599 is answered as that status.</summary>
    public static FaultRule ApplyFail(FaultRule rule, string text)
    {
        if (text.Equals("drop", StringComparison.OrdinalIgnoreCase)) return rule with { Drop = true };
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int status) && status is >= 400 and <= 599)
            return rule with { FailStatus = status };
        throw new FormatException($"fail must be \"drop\" or a status from 400 to 599, not \"{text}\"");
    }

    /// <summary>Splits "PATH=VALUE" of a command-line flag.</summary>
    public static (string Path, string Value) SplitFlag(string flag, string text)
    {
        // Splits at the last equals sign, so the path may contain one: "/a=b.json=40" gives
        // "/a=b.json" and "40". An empty path or value is refused.
        int eq = text.LastIndexOf('=');
        if (eq <= 0 || eq == text.Length - 1) throw new FormatException($"{flag} takes PATH=VALUE, not \"{text}\"");
        return (text[..eq], text[(eq + 1)..]);
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws InvalidOperationException on a
    /// non-number, which the callers do not catch. A fraction such as 1.5 is refused.
    /// </summary>
    private static int Whole(JsonElement v, string name, int min, int max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max
            ? n : throw new FormatException($"\"{name}\" must be a whole number from {min} to {max}");

    /// <summary>
    /// The upper bound, 1L &lt;&lt; 40, is 1 TiB.
    /// </summary>
    private static long WholeLong(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) && n >= 0 && n <= 1L << 40
            ? n : throw new FormatException($"\"{name}\" must be a whole number of bytes");
}
