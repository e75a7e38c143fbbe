namespace Platform.Vehicles;

/// <summary>
/// Compares a distance with a limit on its square, leaving out the square root, with the answer
/// <c>MathF.Sqrt(squared)</c> compared with the limit gives, to the bit: the bound is the least
/// float whose rounded root passes, and the rounded root never falls as its argument grows. The
/// squares compared are squared lengths: never negative (NaN fails both ways, as its root does).
/// The cars' pictures compare a distance every frame, and the root was a long wait in each.
/// </summary>
internal static class RootBound
{
    /// <summary>The bound b with <c>MathF.Sqrt(s) &gt; limit</c> exactly when <c>s &gt;= b</c> (NaN: never).</summary>
    public static float Above(float limit) => Least(limit, strict: true);

    /// <summary>The bound b with <c>MathF.Sqrt(s) &lt; limit</c> exactly when <c>s &lt; b</c> (NaN: never).</summary>
    public static float Below(float limit) => Least(limit, strict: false);

    // The least x whose root is above the limit (strict) or at least the limit.
    private static float Least(float limit, bool strict)
    {
        bool Passes(float x) => strict ? MathF.Sqrt(x) > limit : MathF.Sqrt(x) >= limit;
        if (float.IsNaN(limit) || !Passes(float.PositiveInfinity)) return float.NaN;
        // Every square's root passes.
        if (Passes(0f)) return 0f;
        // Within a few steps of the limit's square: the root is rounded to the nearest float.
        float x = limit * limit;
        while (!Passes(x)) x = MathF.BitIncrement(x);
        while (x > 0f && Passes(MathF.BitDecrement(x))) x = MathF.BitDecrement(x);
        return x;
    }
}
