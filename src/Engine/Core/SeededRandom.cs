namespace Engine;

/// <summary>
/// A small seeded generator (SplitMix64) whose sequence is fixed for ever, unlike a seeded
/// System.Random, and several times cheaper per number than a seeded System.Random (which runs
/// its old subtractive generator behind a virtual call): particles draw several numbers per drop.
/// </summary>
public class SeededRandom
{
    private ulong _state;

    public SeededRandom(int seed) => _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    // The top 24 bits through int: exact, and cheaper than turning a ulong into a float.
    public float NextFloat() => (int)(NextULong() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform integer in [0, count).</summary>
    public int Next(int count) => count <= 0 ? 0 : (int)(NextULong() % (ulong)count);
}
