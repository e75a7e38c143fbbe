namespace Platform.Firebase;

/// <summary>
/// The analytics service's own limits on what it accepts: names of 1 to 40 letters, digits and
/// underscores that start with a letter and do not use a reserved prefix; at most 25 parameters;
/// string values up to 100 characters.
/// </summary>
public static class AnalyticsRules
{
    public const int MaxEventNameLength = 40;
    public const int MaxParameterNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxStringValueLength = 100;
    public static readonly IReadOnlyList<string> ReservedPrefixes = new[] { "firebase_", "google_", "ga_" };

    /// <summary>Why <paramref name="name"/> is refused as an event or parameter name, or null when it is fine.</summary>
    public static string? CheckName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > maxLength) return $"the name is longer than {maxLength} characters";
        if (!char.IsAsciiLetter(name[0])) return "the name does not start with a letter";
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return "the name may hold only letters, digits and underscores";
        foreach (var prefix in ReservedPrefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return $"the prefix \"{prefix}\" is reserved";
        return null;
    }

    /// <summary>Why a parameter value is refused, or null.</summary>
    public static string? CheckValue(object value) => value switch
    {
        string s when s.Length > MaxStringValueLength => $"the text is longer than {MaxStringValueLength} characters",
        string => null,
        long => null,
        double d when double.IsNaN(d) || double.IsInfinity(d) => "the number is not finite",
        double => null,
        _ => "the value is neither text nor a number",
    };
}
