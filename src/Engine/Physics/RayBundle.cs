using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Up to 32 finite rays the same way (a car's wheels), tested against one collider after another:
/// each collider's box is tested against four rays at once, and each ray keeps its nearest hit.
/// Every ray meets the colliders in the order they are given, as a cast of its own would.
/// </summary>
internal ref struct RayBundle
{
    // Boxes are widened by this much in the quick tests, so rounding never drops a grazing hit.
    internal const float BoxSlack = 1e-3f;
    public const int MaxRays = 32;

    /// <summary>Room for the most rays, reused by every cast of one world (casts do not nest).</summary>
    internal sealed class Scratch
    {
        // The origins' axes side by side and each ray's best distance, four rays to a row; the
        // rows' unused lanes have a best below zero, so no box test passes for them.
        public readonly float[] X = new float[MaxRays], Y = new float[MaxRays], Z = new float[MaxRays], Best = new float[MaxRays];
        public readonly Collider?[] Owners = new Collider?[MaxRays];
        public readonly JVector[] Normals = new JVector[MaxRays];
    }

    private readonly ReadOnlySpan<Vector3> _origins;
    private readonly Scratch _scratch;
    private readonly Vector3 _dir;
    private readonly JVector _along;
    private readonly Vector128<float> _inverseX, _inverseY, _inverseZ;
    // Axes the rays run along (an infinite inverse): inside the slab or not at all.
    private readonly bool _alongX, _alongY, _alongZ;
    private readonly int _rows;

    /// <param name="dir">The rays' direction, of length 1; the origins are finite.</param>
    public RayBundle(ReadOnlySpan<Vector3> origins, Vector3 dir, float maxDistance, Scratch scratch)
    {
        _origins = origins;
        _scratch = scratch;
        _dir = dir;
        _along = dir;
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        _inverseX = Vector128.Create(inverse.X);
        _inverseY = Vector128.Create(inverse.Y);
        _inverseZ = Vector128.Create(inverse.Z);
        _alongX = !float.IsFinite(inverse.X);
        _alongY = !float.IsFinite(inverse.Y);
        _alongZ = !float.IsFinite(inverse.Z);
        _rows = (origins.Length + 3) >> 2;
        int lanes = _rows << 2;
        for (int i = 0; i < lanes; i++)
        {
            bool ray = i < origins.Length;
            var o = ray ? origins[i] : default;
            scratch.X[i] = o.X;
            scratch.Y[i] = o.Y;
            scratch.Z[i] = o.Z;
            scratch.Best[i] = ray ? maxDistance : -1f;
        }
    }

    /// <summary>Each ray whose best so far the collider's box could beat is cast at its shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Test(RigidBodyShape shape, Collider owner, Vector3 min, Vector3 max)
    {
        Vector3 lo = min - new Vector3(BoxSlack), hi = max + new Vector3(BoxSlack);
        var best = _scratch.Best;
        for (int row = 0; row < _rows; row++)
        {
            int lanes = ReachingLanes(row << 2, lo, hi);
            while (lanes != 0)
            {
                int i = (row << 2) + BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                JVector from = _origins[i];
                if (!shape.RayCast(from, _along, out var normal, out float lambda)) continue;
                // Nearer than the best, and past the origin: a ray starting inside a collider does not hit it.
                if (!(lambda < best[i]) || !(lambda > 0f)) continue;
                best[i] = lambda;
                _scratch.Owners[i] = owner;
                _scratch.Normals[i] = normal;
            }
        }
    }

    /// <summary>Writes each ray's nearest hit (a miss clears nothing: the hits come cleared); gives the mask of the rays that hit.</summary>
    public readonly int Finish(Span<RaycastHit> hits)
    {
        int found = 0;
        var owners = _scratch.Owners;
        for (int i = 0; i < _origins.Length; i++)
        {
            if (owners[i] is not { } owner) continue;
            float best = _scratch.Best[i];
            hits[i] = new RaycastHit(owner, _origins[i] + _dir * best, _scratch.Normals[i], best);
            owners[i] = null;
            found |= 1 << i;
        }
        return found;
    }

    /// <summary>
    /// The rays of one row that enter the box before their best so far, as a mask of lanes. The
    /// processor's own min and max are used: with every inverse finite no product is NaN, the
    /// axes the rays run along are not taken from their products, and a zero's sign never changes
    /// a comparison.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly int ReachingLanes(int first, Vector3 lo, Vector3 hi)
    {
        var enter = Vector128<float>.Zero;
        var exit = Vector128.Create(float.PositiveInfinity);
        var outside = Vector128<float>.Zero;
        Slab(Vector128.LoadUnsafe(ref _scratch.X[first]), lo.X, hi.X, _inverseX, _alongX, ref enter, ref exit, ref outside);
        Slab(Vector128.LoadUnsafe(ref _scratch.Y[first]), lo.Y, hi.Y, _inverseY, _alongY, ref enter, ref exit, ref outside);
        Slab(Vector128.LoadUnsafe(ref _scratch.Z[first]), lo.Z, hi.Z, _inverseZ, _alongZ, ref enter, ref exit, ref outside);
        var best = Vector128.LoadUnsafe(ref _scratch.Best[first]);
        var reach = Vector128.LessThanOrEqual(enter, exit) & Vector128.LessThanOrEqual(enter, best);
        return (int)Vector128.AndNot(reach, outside).ExtractMostSignificantBits();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Slab(Vector128<float> origin, float lo, float hi, Vector128<float> inverse, bool along,
        ref Vector128<float> enter, ref Vector128<float> exit, ref Vector128<float> outside)
    {
        var low = Vector128.Create(lo);
        var high = Vector128.Create(hi);
        if (along)
        {
            outside |= Vector128.LessThan(origin, low) | Vector128.GreaterThan(origin, high);
            return;
        }
        var t0 = (low - origin) * inverse;
        var t1 = (high - origin) * inverse;
        enter = Vector128.MaxNative(enter, Vector128.MinNative(t0, t1));
        exit = Vector128.MinNative(exit, Vector128.MaxNative(t0, t1));
    }
}
