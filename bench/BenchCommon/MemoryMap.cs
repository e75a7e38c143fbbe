/*
 * Walks smaps once, remembering the mapping named by the latest header line and adding each Rss
 * figure below it to that name's sum, then returns the largest sums first.
 */
using System.Globalization;

namespace BenchCommon;

/// <summary>Where a process's resident memory is, from /proc/self/smaps: mappings grouped by what backs them.</summary>
public static class MemoryMap
{
    public static List<(string What, long Bytes)> ResidentByMapping(int top = 12)
    {
        var sums = new Dictionary<string, long>();
        string current = "?";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                // Headers start with a hex address range. The dash matters, because attribute
                // lines such as "AnonHugePages:" also start with a hex digit.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // The sixth field is the backing path, absent for anonymous memory.
                    current = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anonymous]";
                    continue;
                }
                if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                var kb = line[4..].Trim().Split(' ')[0];
                if (long.TryParse(kb, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v))
                    sums[current] = sums.GetValueOrDefault(current) + v * 1024;
            }
        }
        catch (IOException) { }
        return sums.OrderByDescending(kv => kv.Value).Take(top).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
