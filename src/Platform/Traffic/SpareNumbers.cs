namespace Platform.Traffic;

/// <summary>
/// The numbers spare traffic cars are made with. A spare stands in only for a car of its own look,
/// so every look gets spares in proportion to how often the chase's coming numbers give it, and at
/// least <see cref="MinPerLook"/>: numbers in a row often share a look, and so do cars destroyed together.
/// </summary>
public static class SpareNumbers
{
    public const int MinPerLook = 2;
    // The numbers a long chase gives its new and reused cars after the first traffic.
    private const int Sample = 128;
    // How far past the first number a look's spares are looked for.
    private const int SearchLimit = 100_000;

    /// <param name="count">Spares wanted in all; each look's share rounds up, so a few more may come.</param>
    /// <param name="first">The first number spares may take.</param>
    /// <param name="lookOf">The look a car of a number gets; null when all cars look alike.</param>
    /// <param name="coming">The next number traffic gives, where the looks' shares are counted from.</param>
    public static List<int> Pick(int count, int first, Func<int, int>? lookOf, int coming = 1)
    {
        var picked = new List<int>(Math.Max(count, 0));
        if (count <= 0) return picked;
        if (lookOf == null)
        {
            for (int k = 0; k < count; k++) picked.Add(first + k);
            return picked;
        }
        var seen = new Dictionary<int, int>();
        for (int n = coming; n < coming + Sample; n++)
        {
            int look = lookOf(n);
            seen[look] = seen.GetValueOrDefault(look) + 1;
        }
        var left = new Dictionary<int, int>();
        int wanted = 0;
        foreach (var (look, times) in seen)
        {
            int quota = Math.Max(MinPerLook, (int)MathF.Ceiling(count * times / (float)Sample));
            left[look] = quota;
            wanted += quota;
        }
        for (int n = first; picked.Count < wanted && n - first < SearchLimit; n++)
        {
            int look = lookOf(n);
            if (!left.TryGetValue(look, out int still) || still == 0) continue;
            left[look] = still - 1;
            picked.Add(n);
        }
        return picked;
    }
}
