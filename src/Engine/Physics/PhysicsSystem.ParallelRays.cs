using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// Several short rays the same way from nearby points (a car's wheels): one walk of the tree.
internal sealed partial class PhysicsSystem
{
    private readonly List<IDynamicTreeProxy> _rayCandidates = new();
    private readonly RayTargets _rayTargets = new();
    private readonly RayBundle.Scratch _rayScratch = new();

    /// <summary>
    /// Casts a ray from each origin along <paramref name="direction"/>, up to <paramref name="maxDistance"/>;
    /// hits[i] gets ray i's nearest hit. Gives a bit mask of the rays that hit. The tree is walked
    /// once for the box round all the rays and each ray is tested against the colliders found,
    /// instead of a walk per ray: the hits are those of one <see cref="Raycast"/> per origin.
    /// </summary>
    public int RaycastParallel(ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Span<RaycastHit> hits, RayNeighbourhood? near = null)
    {
        if (origins.Length > RayBundle.MaxRays || hits.Length < origins.Length)
            throw new ArgumentException($"Physics.RaycastParallel: at most 32 rays and a hit for each ({origins.Length} rays, {hits.Length} hits)");
        hits[..origins.Length].Clear();
        if (origins.Length == 0) return 0;
        if (float.IsPositiveInfinity(maxDistance))
        {
            // A box round endless rays holds the whole world: one cast each.
            int any = 0;
            for (int i = 0; i < origins.Length; i++)
                if (Raycast(origins[i], direction, maxDistance, layerMask, triggers, out hits[i])) any |= 1 << i;
            return any;
        }
        return CastAll(origins, direction, maxDistance, layerMask, triggers, hits, near, "Physics.RaycastParallel");
    }

    /// <summary>Finite rays from each origin, the colliders found once for all (in the tree or the neighbourhood).</summary>
    private int CastAll(ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Span<RaycastHit> hits, RayNeighbourhood? near, string what)
    {
        if (!ValidCast(origins[0], direction, maxDistance, what, out var dir)) return 0;
        var reach = dir * maxDistance;
        var min = Vector3.Min(origins[0], origins[0] + reach);
        var max = Vector3.Max(origins[0], origins[0] + reach);
        for (int i = 1; i < origins.Length; i++)
        {
            var o = origins[i];
            if (!PhysicsValues.Finite(o) && !PhysicsValues.Finite(o, what + " origin")) return 0;
            min = Vector3.Min(min, Vector3.Min(o, o + reach));
            max = Vector3.Max(max, Vector3.Max(o, o + reach));
        }
        BeginQuery(layerMask, triggers);
        var box = new JBoundingBox(min - new Vector3(BoxSlack), max + new Vector3(BoxSlack));
        if (near != null && origins.Length > 1) return CastBundleNear(origins, dir, maxDistance, hits, near, box.Min, box.Max);
        // Filtered once for all the rays.
        var targets = _rayTargets;
        targets.Clear();
        if (near == null) GatherInTree(in box, targets);
        else GatherNear(near, box.Min, box.Max, targets);

        int found = origins.Length == 1 ? CastOne(origins[0], dir, maxDistance, hits) : CastBundle(origins, dir, maxDistance, hits);
        targets.Clear();
        return found;
    }

    /// <summary>Several rays against the gathered colliders: each collider's box tested against four rays at once.</summary>
    private int CastBundle(ReadOnlySpan<Vector3> origins, Vector3 dir, float maxDistance, Span<RaycastHit> hits)
    {
        var rays = new RayBundle(origins, dir, maxDistance, _rayScratch);
        foreach (ref readonly var target in _rayTargets.AsSpan()) rays.Test(target.Shape, target.Owner, target.Min, target.Max);
        return rays.Finish(hits);
    }

    /// <summary>One ray against the gathered colliders.</summary>
    private int CastOne(Vector3 origin, Vector3 dir, float maxDistance, Span<RaycastHit> hits)
    {
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        bool slanted = float.IsFinite(inverse.X) && float.IsFinite(inverse.Y) && float.IsFinite(inverse.Z);
        JVector from = origin;
        JVector along = dir;
        float best = maxDistance;
        int nearest = -1;
        JVector nearestNormal = default;
        var list = _rayTargets.AsSpan();
        for (int c = 0; c < list.Length; c++)
        {
            ref readonly var target = ref list[c];
            // The shape lies in its box: a ray that misses the box within the best so far misses the shape.
            if (!Reaches(target.Min, target.Max, origin, inverse, slanted, best)) continue;
            if (!target.Shape.RayCast(from, along, out var normal, out float lambda)) continue;
            // Nearer than the best, and past the origin: a ray starting inside a collider does not hit it.
            if (!(lambda < best) || !(lambda > 0f)) continue;
            best = lambda;
            nearest = c;
            nearestNormal = normal;
        }
        if (nearest < 0) return 0;
        hits[0] = new RaycastHit(list[nearest].Owner, origin + dir * best, nearestNormal, best);
        return 1;
    }

    private void GatherInTree(in JBoundingBox box, RayTargets into)
    {
        var candidates = _rayCandidates;
        candidates.Clear();
        World.DynamicTree.Query(candidates, in box);
        for (int c = 0; c < candidates.Count; c++)
            if (OwnedShapes.OwnerOf(candidates[c]) is { } owner && Accepts(owner)) into.Add((RigidBodyShape)candidates[c], owner);
        candidates.Clear();
    }

    // Boxes are widened by this much in the quick tests, so rounding never drops a grazing hit.
    private const float BoxSlack = RayBundle.BoxSlack;

    /// <summary>Whether the ray enters the (slightly widened) box before <paramref name="within"/>.</summary>
    private static bool Reaches(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, bool slanted, float within)
    {
        Vector3 lo = min - new Vector3(BoxSlack), hi = max + new Vector3(BoxSlack);
        var t0 = (lo - origin) * inverse;
        var t1 = (hi - origin) * inverse;
        // The processor's own min and max (one instruction, not the NaN and signed-zero aware
        // sequence): with every inverse finite no product is NaN, an axis the ray runs along is
        // mended below whatever its products were, and a zero's sign never changes a comparison.
        var near = Vector3.MinNative(t0, t1);
        var far = Vector3.MaxNative(t0, t1);
        // An axis the ray runs along gives an infinite inverse: inside the slab or not at all.
        if (!slanted && !Mend(ref near, ref far, lo, hi, origin, inverse)) return false;
        float enter = float.MaxNative(0f, float.MaxNative(near.X, float.MaxNative(near.Y, near.Z)));
        float exit = float.MinNative(far.X, float.MinNative(far.Y, far.Z));
        return enter <= exit && enter <= within;
    }

    /// <summary>Axes the ray runs along: the whole line if the origin is within the slab; false if it is not.</summary>
    private static bool Mend(ref Vector3 near, ref Vector3 far, Vector3 lo, Vector3 hi, Vector3 origin, Vector3 inverse) =>
        MendAxis(inverse.X, origin.X, lo.X, hi.X, ref near.X, ref far.X)
        && MendAxis(inverse.Y, origin.Y, lo.Y, hi.Y, ref near.Y, ref far.Y)
        && MendAxis(inverse.Z, origin.Z, lo.Z, hi.Z, ref near.Z, ref far.Z);

    private static bool MendAxis(float inverse, float origin, float lo, float hi, ref float near, ref float far)
    {
        if (float.IsFinite(inverse)) return true;
        if (origin < lo || origin > hi) return false;
        near = float.NegativeInfinity;
        far = float.PositiveInfinity;
        return true;
    }
}
