using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A small seeded generator (SplitMix64) whose sequence is fixed for ever, unlike a seeded
/// System.Random, and several times cheaper per number than a seeded System.Random (which runs
/// its old subtractive generator behind a virtual call): particles draw several numbers per drop.
/// </summary>
public class SeededRandom
{
    private const ulong Gamma = 0x9E3779B97F4A7C15UL;

    private ulong _state;

    public SeededRandom(int seed) => _state = Gamma ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;

    /// <summary>
    /// The whole state: a loop drawing many numbers copies it into a local, draws through the
    /// static methods (the state stays in a register instead of going through memory for each
    /// number) and puts it back.
    /// </summary>
    internal ulong State { get => _state; set => _state = value; }

    public ulong NextULong() => NextULong(ref _state);

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => NextFloat(ref _state);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform integer in [0, count).</summary>
    public int Next(int count) => Next(ref _state, count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong NextULong(ref ulong state)
    {
        ulong z = state += Gamma;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    // The top 24 bits through int: exact, and cheaper than turning a ulong into a float.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float NextFloat(ref ulong state) => (int)(NextULong(ref state) >> 40) * (1f / (1 << 24));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Next(ref ulong state, int count) => count <= 0 ? 0 : (int)(NextULong(ref state) % (ulong)count);
}
