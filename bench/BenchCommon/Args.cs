/*
 * Looks options up by exact name in the raw argument array and takes the next element as the
 * value, whatever it is.
 */
using System.Globalization;

namespace BenchCommon;

/// <summary>"--name value" options with fallbacks.</summary>
public sealed class Args
{
    private readonly string[] _args;

    public Args(string[] args) => _args = args;

    public bool Has(string name) => Array.IndexOf(_args, name) >= 0;

    public string? String(string name)
    {
        int i = Array.IndexOf(_args, name);
        return i >= 0 && i + 1 < _args.Length ? _args[i + 1] : null;
    }

    /// <summary>
    /// A missing, unreadable, zero or negative value gives the fallback, so 0 cannot be passed on
    /// purpose.
    /// </summary>
    public int Int(string name, int fallback) =>
        int.TryParse(String(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    public double Double(string name, double fallback) =>
        double.TryParse(String(name), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 ? v : fallback;
}
