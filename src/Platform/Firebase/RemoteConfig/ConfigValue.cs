using System.Globalization;

namespace Platform.Firebase;

/// <summary>Where a served value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor registered as a default: empty text, 0, false.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>
/// One Remote Config value. Values are stored as text; the typed readers parse it the way the
/// service does and throw <see cref="FormatException"/> on text that does not parse.
/// </summary>
public readonly struct ConfigValue
{
    private static readonly string[] TrueWords = { "1", "true", "t", "yes", "y", "on" };
    private static readonly string[] FalseWords = { "0", "false", "f", "no", "n", "off", "" };

    public ConfigValue(string text, ValueSource source)
    {
        StringValue = text ?? "";
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    public long LongValue
    {
        get
        {
            if (Source == ValueSource.StaticValue) return 0;
            if (long.TryParse(StringValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
            throw new FormatException($"\"{StringValue}\" cannot be read as a 64-bit integer.");
        }
    }

    public double DoubleValue
    {
        get
        {
            if (Source == ValueSource.StaticValue) return 0;
            if (double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
            throw new FormatException($"\"{StringValue}\" cannot be read as a number.");
        }
    }

    public bool BooleanValue
    {
        get
        {
            if (Source == ValueSource.StaticValue) return false;
            foreach (var w in TrueWords) if (string.Equals(StringValue, w, StringComparison.OrdinalIgnoreCase)) return true;
            foreach (var w in FalseWords) if (string.Equals(StringValue, w, StringComparison.OrdinalIgnoreCase)) return false;
            throw new FormatException($"\"{StringValue}\" cannot be read as a boolean.");
        }
    }

    public override string ToString() => StringValue;

    /// <summary>The text under which a default is registered: invariant numbers, lower-case booleans.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
