using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Rays cast with a neighbourhood: the static colliders round the caller are kept between casts,
// the world's few bodies are looked at each time.
internal sealed partial class PhysicsSystem
{
    private static int sWorldCount;
    private readonly int _worldId = Interlocked.Increment(ref sWorldCount);
    // Bumped whenever a static shape is added, moved or taken away: every kept list is stale then.
    private int _staticStamp;
    private readonly List<IDynamicTreeProxy> _gathered = new();

    private void StaticsChanged() => _staticStamp++;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, RayNeighbourhood near, int layerMask,
        QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // A box round an endless ray holds the whole world.
        if (float.IsPositiveInfinity(maxDistance)) return Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);
        return CastAll(new ReadOnlySpan<Vector3>(in origin), direction, maxDistance, layerMask, triggers,
            new Span<RaycastHit>(ref hit), near, "Physics.Raycast") != 0;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every static collider whose box touches the given one, from
    /// the neighbourhood's list (gathered again when the box leaves it or a static changed), and
    /// every body's collider whose box touches it: a superset of what the tree gives for that box.
    /// </summary>
    private void GatherNear(RayNeighbourhood near, Vector3 min, Vector3 max, List<IDynamicTreeProxy> into)
    {
        if (!near.Covers(_worldId, _staticStamp, min, max))
        {
            var pad = new Vector3(near.Padding);
            near.Restart(_worldId, _staticStamp, min - pad, max + pad);
            var gathered = _gathered;
            gathered.Clear();
            var padded = new JBoundingBox(near.Min, near.Max);
            World.DynamicTree.Query(gathered, in padded);
            foreach (var proxy in gathered)
            {
                if (proxy is not IRayCastable) continue;
                // Shapes of moving bodies are not kept: they come from the bodies below.
                if (proxy is RigidBodyShape { RigidBody: { } owner } && owner.MotionType != MotionType.Static) continue;
                near.Add(proxy);
            }
            gathered.Clear();
        }
        near.Touching(min, max, into);
        for (int i = 0; i < Bodies.Count; i++)
        {
            var colliders = Bodies[i].Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var shape = colliders[k].Shape;
                if (shape == null) continue;
                var b = shape.WorldBoundingBox;
                if (b.Max.X < min.X || b.Min.X > max.X || b.Max.Y < min.Y || b.Min.Y > max.Y || b.Max.Z < min.Z || b.Min.Z > max.Z) continue;
                into.Add(shape);
            }
        }
    }
}
