using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

// Sphere casts with a neighbourhood: each kept static and each body is swept against as the tree's
// walk would sweep against it, so the nearest hit is the one the tree gives.
internal sealed partial class PhysicsSystem
{
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, RayNeighbourhood near,
        int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // A box round an endless sweep holds the whole world.
        if (float.IsPositiveInfinity(maxDistance)) return SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);
        if (!ValidCast(origin, direction, maxDistance, "Physics.SphereCast", out var dir)) return false;
        if (!PhysicsValues.Positive(radius, "Physics.SphereCast radius")) return false;
        BeginQuery(layerMask, triggers);

        // Whatever the sphere touches on its way has its box within the swept one.
        var end = origin + dir * maxDistance;
        var reach = new Vector3(radius + BoxSlack);
        var targets = _rayTargets;
        targets.Clear();
        GatherNear(near, Vector3.Min(origin, end) - reach, Vector3.Max(origin, end) + reach, targets);

        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion orientation = JQuaternion.Identity;
        JVector position = origin;
        JVector sweep = dir;
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        bool slanted = float.IsFinite(inverse.X) && float.IsFinite(inverse.Y) && float.IsFinite(inverse.Z);
        var grow = new Vector3(radius);
        float best = maxDistance;
        int nearest = -1;
        JVector nearestPoint = default, nearestNormal = default;
        var list = targets.Items;
        for (int c = 0; c < targets.Count; c++)
        {
            ref readonly var target = ref list[c];
            // The centre's path must come within the radius of the box before the best so far.
            if (!Reaches(target.Min - grow, target.Max + grow, origin, inverse, slanted, best)) continue;
            if (!target.Shape.Sweep(in sphere, in orientation, in position, in sweep, out _, out var pointB, out var normal, out float lambda)) continue;
            // As the tree's walk takes them: not past the best, and a sphere that starts in a collider does not hit it.
            if (lambda > best || !(lambda > 0f)) continue;
            best = lambda;
            nearest = c;
            nearestPoint = pointB;
            nearestNormal = normal;
        }
        var owner = nearest >= 0 ? list[nearest].Owner : null;
        targets.Clear();
        if (owner == null) return false;
        Vector3 n = nearestNormal;
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        hit = new RaycastHit(owner, nearestPoint, n, best);
        return true;
    }
}
