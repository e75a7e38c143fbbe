/*
 * Reads Linux's /proc/loadavg anew on each call, as text for a report or as a number, and turns an
 * unreadable file into "unknown" or NaN instead of failing the benchmark.
 */
using System.Globalization;

namespace BenchCommon;

/// <summary>The machine's load, printed beside every result: the machine is shared.</summary>
public static class MachineLoad
{
    public static string Describe()
    {
        string load = "unknown";
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            // The first three fields are the averages over 1, 5 and 15 minutes.
            if (parts.Length >= 3) load = $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return $"load average {load} on {Environment.ProcessorCount} cores";
    }

    /// <summary>One-minute load average, NaN when unknown.</summary>
    public static double OneMinute()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return double.NaN; }
    }
}
