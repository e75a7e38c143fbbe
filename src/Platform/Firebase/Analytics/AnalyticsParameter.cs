using System.Globalization;

namespace Platform.Firebase;

/// <summary>One parameter of an analytics event: a name with a text, 64-bit float or 64-bit integer value.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) { Name = name ?? ""; Value = value ?? ""; }
    public AnalyticsParameter(string name, double value) { Name = name ?? ""; Value = value; }
    public AnalyticsParameter(string name, long value) { Name = name ?? ""; Value = value; }

    public string Name { get; }
    /// <summary>A string, a double or a long.</summary>
    public object Value { get; }

    public override string ToString() => Value switch
    {
        double d => $"{Name}={d.ToString("R", CultureInfo.InvariantCulture)}",
        long l => $"{Name}={l.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{Value}\"",
    };
}
