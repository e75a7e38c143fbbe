namespace Engine;

/// <summary>
/// Which pairs of the 32 collision layers (<see cref="SceneObject.Layer"/>) may touch.
/// All pairs collide until told otherwise; the matrix is symmetric.
/// </summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;
    private readonly uint[] _collides = new uint[LayerCount];

    public LayerMatrix()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>Bumped at every change, so systems that copy the matrix can tell.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// No pair is ignored: every pair collides, so the broad phase need not read either side's
    /// layer (it asks for every overlapping pair of every step).
    /// </summary>
    public bool AllCollide { get; private set; } = true;

    public void SetIgnore(int a, int b, bool ignore)
    {
        if (!Valid(a) || !Valid(b))
        {
            Log.Warning($"Layer collision setting for layers {a} and {b} refused: layers are 0..{LayerCount - 1}");
            return;
        }
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        AllCollide = Array.TrueForAll(_collides, static row => row == uint.MaxValue);
        Version++;
    }

    public bool IsIgnored(int a, int b) => Valid(a) && Valid(b) && (_collides[a] & (1u << b)) == 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with, as a bit mask.</summary>
    public uint CollidesWith(int layer) => Valid(layer) ? _collides[layer] : uint.MaxValue;

    /// <summary>True when objects on these layers may touch; out-of-range layers act like layer 0.</summary>
    public bool Collide(int a, int b)
    {
        if ((uint)a >= LayerCount) a = 0;
        if ((uint)b >= LayerCount) b = 0;
        return (_collides[a] & (1u << b)) != 0;
    }

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>; out-of-range layers act like layer 0.</summary>
    public static bool InMask(int layer, int mask)
    {
        if ((uint)layer >= LayerCount) layer = 0;
        return (mask & (1 << layer)) != 0;
    }

    private static bool Valid(int layer) => (uint)layer < LayerCount;
}
