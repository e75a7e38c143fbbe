/*
 * Parse splits the text at commas, expands each entry in the order written and keeps duplicates;
 * the first bad entry drops the whole list, returning null with the reason in problem.
 */
using System.Globalization;

namespace App;

/// <summary>Reads a list of level numbers: single numbers and ranges separated by commas ("0-7", "3", "0,2,5-7").</summary>
public static class LevelList
{
    public static List<int>? Parse(string text, int min, int max, out string problem)
    {
        problem = "";
        var result = new List<int>();
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (raw.Length == 0) { problem = $"'{text}' has an empty entry"; return null; }
            var parts = raw.Split('-', StringSplitOptions.TrimEntries);
            // A single number has one part, which serves as both ends. "-3" splits into an empty
            // first part and is refused.
            if (parts.Length > 2 || !TryLevel(parts[0], min, max, out int from) || !TryLevel(parts[^1], min, max, out int to))
            {
                problem = $"'{raw}' is not a level number from {min} to {max} or a range of them";
                return null;
            }
            // Ranges may run downwards: "7-5" gives 7, 6, 5.
            int step = to >= from ? 1 : -1;
            for (int l = from; ; l += step)
            {
                result.Add(l);
                if (l == to) break;
            }
        }
        return result;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs are refused.
    /// </summary>
    private static bool TryLevel(string s, int min, int max, out int level) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level >= min && level <= max;
}
