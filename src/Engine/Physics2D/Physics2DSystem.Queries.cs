/*
 * Answers ray, point and circle queries by pushing pending transform changes into the library
 * world, converting pixels to metres and filtering the fixtures it reports. Arguments are checked
 * before the sync, so refused input returns a miss at once. Accepts applies the trigger setting
 * and layer mask for all three queries, and a fixture's Tag leads back to its collider.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine;

// Ray and overlap queries in pixels against the world as the scene has it now.
internal sealed partial class Physics2DSystem
{
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        if (!PhysicsValues.Finite(origin, "Physics2D.Raycast origin") || !PhysicsValues.Finite(direction, "Physics2D.Raycast direction")) return false;
        if (float.IsNaN(distance) || distance < 0f) { Log.Warning($"Physics2D.Raycast distance {distance} refused"); return false; }
        float length = direction.Length();
        if (length < 1e-12f || distance == 0f) return false;
        // Normalised so that the length of the direction does not affect the reach.
        var dir = direction / length;
        // The library needs an end point; an endless ray reaches far past any board.
        float reach = float.IsPositiveInfinity(distance) ? 1e6f : distance;
        SyncPoses();
        var from = origin / Physics2D.PixelsPerMeter;
        var to = (origin + dir * reach) / Physics2D.PixelsPerMeter;
        Collider2D? best = null;
        Vector2 bestPoint = default, bestNormal = default;
        float bestFraction = 1f;
        World.RayCast((fixture, point, normal, fraction) =>
        {
            // Returning -1 tells the library to pass over this fixture and carry on with the ray
            // unchanged.
            if (fixture.Tag is not Collider2D c || !Accepts(c, layerMask)) return -1f;
            best = c;
            bestPoint = Aether.ToNumerics(point) * Physics2D.PixelsPerMeter;
            bestNormal = Aether.ToNumerics(normal);
            bestFraction = fraction;
            // Returning the fraction cuts the ray at this hit, so a later report can only be
            // nearer and the last one stored is the closest.
            return fraction;
        }, Aether.ToAether(from), Aether.ToAether(to));
        if (best == null) return false;
        // The fraction is of the whole reach: 0.4 of 500 pixels is a distance of 200.
        hit = new RaycastHit2D(best, bestPoint, bestNormal, bestFraction * reach);
        return true;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        if (!PhysicsValues.Finite(point, "Physics2D.OverlapPoint")) return null;
        SyncPoses();
        var p = Aether.ToAether(point / Physics2D.PixelsPerMeter);
        // The small box just picks candidates; TestPoint decides, and returning false ends the
        // search at the first match.
        var box = new AABB(p, 2 * PhysicsValues.Tiny, 2 * PhysicsValues.Tiny);
        Collider2D? found = null;
        World.QueryAABB(f =>
        {
            if (f.Tag is Collider2D c && Accepts(c, layerMask) && f.TestPoint(ref p)) { found = c; return false; }
            return true;
        }, ref box);
        return found;
    }

    public int OverlapCircle(Vector2 centre, float radius, int layerMask, List<Collider2D> results)
    {
        if (!PhysicsValues.Finite(centre, "Physics2D.OverlapCircle centre") || !PhysicsValues.NonNegative(radius, "Physics2D.OverlapCircle radius")) return 0;
        SyncPoses();
        // A zero radius is raised to a tiny circle, so it acts much like a point test.
        float r = MathF.Max(radius / Physics2D.PixelsPerMeter, PhysicsValues.Tiny);
        var c0 = Aether.ToAether(centre / Physics2D.PixelsPerMeter);
        var circle = new CircleShape(r, 0f);
        var xfCircle = new ATransform(c0, 0f);
        var box = new AABB(c0, 2 * r, 2 * r);
        int count = 0;
        World.QueryAABB(f =>
        {
            // A collider with several fixtures is listed once. Colliders the caller already had in
            // the list are skipped too and not counted.
            if (f.Tag is not Collider2D c || !Accepts(c, layerMask) || results.Contains(c)) return true;
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (!nkast.Aether.Physics2D.Collision.Collision.TestOverlap(circle, 0, f.Shape, child, ref xfCircle, ref xf)) continue;
                results.Add(c);
                count++;
                // One overlapping child is enough.
                break;
            }
            return true;
        }, ref box);
        return count;
    }

    private bool Accepts(Collider2D c, int layerMask)
    {
        if (c.IsTrigger && !QueriesHitTriggers) return false;
        return LayerMatrix.InMask(c.SceneObject.Layer, layerMask);
    }
}
