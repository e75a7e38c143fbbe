/*
 * Casts a ray or a sphere to the nearest hit, and lists the colliders that a sphere overlaps. Both
 * casts go through ValidCast, which normalises the direction and syncs the scene's poses into the
 * library world, and the overlap query calls SyncPoses itself. BeginQuery then puts the layer mask
 * and trigger choice into fields, and the Accepts filters read them while the tree is walked. So
 * BeginQuery has to run before anything calls Accepts, and one query's filter stands until the
 * next replaces it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// Ray, sphere and overlap queries against the world as the scene has it now.
internal sealed partial class PhysicsSystem
{
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Made at the first cast and kept, so later casts allocate no delegates. They capture only
    /// this object and read the mask and trigger flag from the fields, so one delegate serves
    /// different filters.
    /// </summary>
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!ValidCast(origin, direction, maxDistance, "Physics.Raycast", out var dir)) return false;
        BeginQuery(layerMask, triggers);
        _rayPre ??= proxy => Accepts(proxy);
        // A ray starting inside a collider does not hit that collider.
        _rayPost ??= result => result.Lambda > 0f;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : World.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || OwnedShapes.OwnerOf(proxy) is not { } owner) return false;
        // The direction has unit length, so lambda is a distance: (0, 0, 5) is cast as (0, 0, 1),
        // and a lambda of 3 is a hit 3 units away.
        hit = new RaycastHit(owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!ValidCast(origin, direction, maxDistance, "Physics.SphereCast", out var dir)) return false;
        if (!PhysicsValues.Positive(radius, "Physics.SphereCast radius")) return false;
        BeginQuery(layerMask, triggers);
        _sweepPre ??= proxy => Accepts(proxy);
        // Like rays, a sphere that starts overlapping a collider does not hit it.
        _sweepPost ??= result => result.Lambda > 0f;
        JVector position = origin;
        JVector sweep = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.SweepCastSphere(radius, in position, in sweep, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)
            : World.DynamicTree.SweepCastSphere(radius, in position, in sweep, maxDistance, _sweepPre, _sweepPost,
                out proxy, out _, out pointB, out normal, out lambda);
        if (!found || OwnedShapes.OwnerOf(proxy) is not { } owner) return false;
        Vector3 n = normal;
        // The reported normal must face against the sweep. With dir (0, 1, 0) and a normal of (0,
        // 1, 0) the dot product is 1, so it is turned to (0, -1, 0).
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        hit = new RaycastHit(owner, pointB, n, lambda);
        return true;
    }

    /// <summary>
    /// Appends to results without clearing it and returns how many were added; a refused centre or
    /// radius adds none.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        if (!PhysicsValues.Finite(centre, "Physics.OverlapSphere centre") || !PhysicsValues.NonNegative(radius, "Physics.OverlapSphere radius"))
            return 0;
        SyncPoses();
        BeginQuery(layerMask, triggers);
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _candidates.Clear();
        World.DynamicTree.Query(_candidates, in box);
        // A radius of 0 is accepted, but the shape is built with at least Tiny; the box above
        // keeps the radius as given.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, PhysicsValues.Tiny));
        int count = 0;
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            JQuaternion orientation = shape.RigidBody.Orientation;
            // The overlap test takes the sphere as sitting unrotated at the origin, so the body's
            // position is given relative to the centre.
            JVector relative = (Vector3)shape.RigidBody.Position - centre;
            if (!NarrowPhase.Overlap(in sphere, in shape, in orientation, in relative)) continue;
            results.Add(OwnedShapes.OwnerOf(proxy)!);
            count++;
        }
        _candidates.Clear();
        return count;
    }

    private bool ValidCast(Vector3 origin, Vector3 direction, float maxDistance, string what, out Vector3 dir)
    {
        dir = default;
        // The messages are only put together for a bad value: cars cast several rays every step.
        if (!PhysicsValues.Finite(origin) && !PhysicsValues.Finite(origin, what + " origin")) return false;
        if (!PhysicsValues.Finite(direction) && !PhysicsValues.Finite(direction, what + " direction")) return false;
        // Positive infinity passes and means an endless cast; NaN and negative distances, negative
        // infinity included, are refused with a warning.
        if (float.IsNaN(maxDistance) || maxDistance < 0f) { Log.Warning($"{what} distance {maxDistance} refused"); return false; }
        float length = direction.Length();
        // A direction too short to normalise, or a distance of 0, is a plain miss without a
        // warning.
        if (length < 1e-12f || maxDistance == 0f) return false;
        dir = direction / length;
        // Synced only once the input has passed, so a refused cast costs no sync.
        SyncPoses();
        return true;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        // UseGlobal follows QueriesHitTriggers; a value other than these two leaves triggers out.
        _queryTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>
    /// A proxy without an owning collider is refused, which is why OverlapSphere may take the owner
    /// as present afterwards.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy) => OwnedShapes.OwnerOf(proxy) is { } owner && Accepts(owner);

    /// <summary><see cref="Accepts(Collider)"/> from what the entry keeps of its collider.</summary>
    private bool Accepts(in RayTargets.Target target) =>
        (!target.Trigger || _queryTriggers) && LayerMatrix.InMask(target.Layer, _queryMask);

    private bool Accepts(Collider c)
    {
        if (c.IsTrigger && !_queryTriggers) return false;
        return LayerMatrix.InMask(c.SceneObject.Layer, _queryMask);
    }
}
