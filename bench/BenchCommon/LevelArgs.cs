/*
 * Expands comma-separated numbers and ranges in the order given, keeping duplicates: "0-2,2" gives
 * 0, 1, 2, 2. Unreadable parts and out-of-range levels are skipped, and a backward range such as
 * "3-1" adds nothing.
 */
namespace BenchCommon;

/// <summary>Level lists on the command line: "0-7", "3", "0,2,5" (indices 0 to 7).</summary>
public static class LevelArgs
{
    public static List<int> Parse(string text, int count = 8)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (!int.TryParse(ends[0], out int a)) continue;
            int z = ends.Length > 1 && int.TryParse(ends[1], out int b) ? b : a;
            for (int l = a; l <= z; l++) if (l >= 0 && l < count) list.Add(l);
        }
        return list;
    }
}
