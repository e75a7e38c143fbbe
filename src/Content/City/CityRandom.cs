namespace Content.City;

/// <summary>
/// A small seeded generator (SplitMix64) whose sequence is fixed for ever, unlike a seeded
/// System.Random, so a level's city stays the same across runtime versions.
/// </summary>
internal sealed class CityRandom
{
    private ulong _state;

    public CityRandom(int seed) => _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform integer in [0, count).</summary>
    public int Next(int count) => count <= 0 ? 0 : (int)(NextULong() % (ulong)count);

    public bool Chance(float p) => NextFloat() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    /// <summary>A fresh generator for one part of the city, so that parts do not shift each other's numbers.</summary>
    public CityRandom Fork(int salt) => new((int)(NextULong() >> 33) ^ salt);
}
