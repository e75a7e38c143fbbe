using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    // Sized for the widest box kept (a chase camera's), so it does not grow mid-chase.
    private readonly List<IDynamicTreeProxy> _gathered = new(256);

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
    /// Adds to <paramref name="into"/> every accepted static collider whose box touches the given
    /// one, from the neighbourhood's list (gathered again when the box leaves it or a static
    /// changed), and every accepted body's collider whose box touches it: a superset of what the
    /// tree gives for that box.
    /// </summary>
    private void GatherNear(RayNeighbourhood near, Vector3 min, Vector3 max, RayTargets into)
    {
        KeepAround(near, min, max);
        foreach (ref readonly var kept in near.Kept)
        {
            if (Apart(kept.Min, kept.Max, min, max) || !Accepts(in kept)) continue;
            into.Add(in kept);
        }
        foreach (ref readonly var part in BodyShapes())
        {
            if (Apart(part.Min, part.Max, min, max) || !Accepts(in part)) continue;
            into.Add(in part);
        }
    }

    /// <summary>
    /// Several rays against what <see cref="GatherNear"/> would gather, in its order, each
    /// collider tested as it is found: nothing is copied into a list and cleared again.
    /// </summary>
    private int CastBundleNear(ReadOnlySpan<Vector3> origins, Vector3 dir, float maxDistance, Span<RaycastHit> hits,
        RayNeighbourhood near, Vector3 min, Vector3 max)
    {
        KeepAround(near, min, max);
        var rays = new RayBundle(origins, dir, maxDistance, _rayScratch);
        foreach (ref readonly var kept in near.Kept)
        {
            if (Apart(kept.Min, kept.Max, min, max) || !Accepts(in kept)) continue;
            rays.Test(kept.Shape, kept.Owner, kept.Min, kept.Max);
        }
        foreach (ref readonly var part in BodyShapes())
        {
            if (Apart(part.Min, part.Max, min, max) || !Accepts(in part)) continue;
            rays.Test(part.Shape, part.Owner, part.Min, part.Max);
        }
        return rays.Finish(hits);
    }

    /// <summary>The neighbourhood's statics gathered again when the box leaves it or a static changed.</summary>
    private void KeepAround(RayNeighbourhood near, Vector3 min, Vector3 max)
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
                if (OwnedShapes.OwnerOf(proxy) is not { } collider) continue;
                var shape = (RigidBodyShape)proxy;
                // Shapes of moving bodies are not kept: they come from the bodies' list.
                if (shape.RigidBody is { } owner && owner.MotionType != MotionType.Static) continue;
                near.Add(shape, collider);
            }
            gathered.Clear();
        }
    }

    // Every cast with a neighbourhood looks at every body's colliders: their shapes, layers and
    // trigger flags are kept in one array, in the order of the bodies and of their colliders, and
    // made again after a body, a body's shapes or a layer changed.
    private readonly RayTargets _bodyShapes = new();
    private bool _bodyShapesStale = true;

    private void BodyShapesChanged()
    {
        _bodyShapesStale = true;
        // Emptied now, not at the next cast: the colliders of a closed scene must not be held.
        _bodyShapes.Clear();
    }

    // The bodies' boxes are kept in that array too, read from the shapes (a cache miss apiece)
    // only when a body may have moved since: the library moves bodies in its step, and when the
    // pose sync every cast starts with writes a pose changed on a body's transform, a change
    // that bumped Transform.BodyChangeStamp (a body added or rebuilt makes the array again).
    private int _steps; // library steps taken (StepLibrary counts them)
    private int _boxesStep = -1, _boxesTransforms;

    private ReadOnlySpan<RayTargets.Target> BodyShapes()
    {
        if (_bodyShapesStale)
        {
            _bodyShapesStale = false;
            _bodyShapes.Clear();
            var bodies = Bodies;
            for (int i = 0; i < bodies.Count; i++)
                foreach (var c in CollectionsMarshal.AsSpan(bodies[i].Colliders))
                    if (c.Shape != null) _bodyShapes.Add(c.Shape, c, default, default);
            _boxesStep = -1;
        }
        int transforms = Transform.BodyChangeStamp;
        if (_boxesStep != _steps || _boxesTransforms != transforms)
        {
            _boxesStep = _steps;
            _boxesTransforms = transforms;
            foreach (ref var part in _bodyShapes.Items.AsSpan(0, _bodyShapes.Count))
            {
                var box = part.Shape.WorldBoundingBox;
                part.Min = box.Min;
                part.Max = box.Max;
            }
        }
        return _bodyShapes.AsSpan();
    }

    /// <summary>A collider's object changed its layer: the kept lists hold the old one.</summary>
    public void ColliderLayerChanged()
    {
        StaticsChanged();
        BodyShapesChanged();
    }

    // All axes at once, without a branch per axis: most boxes tested are apart, on any axis. The
    // fourth lanes are zero, so they never count as apart.
    private static bool Apart(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        (Vector128.LessThan(aMax.AsVector128(), bMin.AsVector128()) | Vector128.GreaterThan(aMin.AsVector128(), bMax.AsVector128()))
            != Vector128<float>.Zero;
}
