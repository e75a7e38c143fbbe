namespace Platform.Traffic;

/// <summary>
/// The numbers a seeded <see cref="Random"/> gives, from a generator that can take a new seed in
/// place: a spare car's turns start from its number's seed when it joins traffic, and a new
/// <see cref="Random"/> there would allocate in the chase.
/// </summary>
public sealed class ReseedableRandom
{
    private const int Big = int.MaxValue;
    private const int Mixer = 161803398;
    private readonly int[] _state = new int[56];
    private int _next, _nextAhead;

    public ReseedableRandom(int seed) => Reseed(seed);

    /// <summary>Starts over as a new generator of this seed would.</summary>
    public void Reseed(int seed)
    {
        var s = _state;
        Array.Clear(s);
        int mj = Mixer - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        int mk = 1, ii = 0;
        for (int i = 1; i < 55; i++)
        {
            ii += 21;
            if (ii >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = s[ii];
        }
        for (int round = 1; round < 5; round++)
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += Big;
            }
        _next = 0;
        _nextAhead = 21;
    }

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble() => Sample() * (1.0 / Big);

    private int Sample()
    {
        int a = _next + 1, b = _nextAhead + 1;
        if (a >= 56) a = 1;
        if (b >= 56) b = 1;
        int r = _state[a] - _state[b];
        if (r == Big) r--;
        if (r < 0) r += Big;
        _state[a] = r;
        _next = a;
        _nextAhead = b;
        return r;
    }
}
