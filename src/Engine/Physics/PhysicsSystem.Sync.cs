/*
 * Carries poses, shapes and mass from the scene to the library world and brings the stepped poses
 * back. Before a step, PrepareBodies turns the move targets of kinematic bodies into velocities;
 * after it, WriteBack copies the poses of awake bodies to their transforms and
 * ScanKinematicTriggers reports overlaps the library does not look for. Static colliders are moved
 * in place, or rebuilt when their scale changed, while a body's shapes, centre of mass and inertia
 * are rebuilt together. Whoever writes a pose on either side also records Transform.Version in
 * SyncedVersion, so that the write is not taken for a new change.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Poses and shapes between the scene and the library world; which colliders and bodies need
// this is decided by the shared base from Transform.Version.
internal sealed partial class PhysicsSystem
{
    /// <summary>
    /// In world units; Near compares squared distances, so it squares this too.
    /// </summary>
    private const float PoseEpsilon = 1e-6f;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Filled by RebuildBody in collider order: entry i belongs to Colliders[i].
    /// </summary>
    private readonly List<RigidBodyShape> _primitiveScratch = new();

    // Kinematic bodies counted before the step: none of them, no trigger scan after it (the
    // library's step runs no game code, so none turns kinematic meanwhile).
    private int _kinematicBodies;

    protected override void PrepareBodies(float dt)
    {
        int kinematic = 0;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            var native = b.Native!;
            // The damping fraction depends on the step length, so it is worked out again when that
            // differs from the one last used.
            if (b.DampingStep != dt) ApplyDamping(b, dt);
            b.MovedByVelocity = false;
            if (!b.IsKinematic) continue;
            kinematic++;
            if (b.HasMoveTarget)
            {
                // The velocity that covers the remaining way in exactly one step: 0.1 units with
                // dt 0.02 gives 5 units per second. The target is used up here, and
                // MovedByVelocity tells WriteBack to read the pose back.
                native.Velocity = (b.MoveTarget - b.Transform.Position) / dt;
                b.HasMoveTarget = false;
                b.MovedByVelocity = true;
            }
            if (b.HasRotationTarget)
            {
                native.AngularVelocity = AngularVelocityToward(b.Transform.Rotation, b.RotationTarget, dt);
                b.HasRotationTarget = false;
                b.MovedByVelocity = true;
            }
        }
        _kinematicBodies = kinematic;
    }

    private static void ApplyDamping(Rigidbody b, float dt)
    {
        // Drag per second as a fraction lost per step: v' = v / (1 + drag dt).
        float linear = b.Drag * dt / (1f + b.Drag * dt);
        float angular = b.AngularDrag * dt / (1f + b.AngularDrag * dt);
        // With a drag of 2 and dt 0.02 the loss is 0.04 / 1.04, about 0.038, which leaves 1 / 1.04
        // of the velocity. The clamp turns a small negative drag into no damping.
        b.Native!.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        b.DampingStep = dt;
    }

    private static Vector3 AngularVelocityToward(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; the one with W at or above 0 turns
        // the shorter way, by at most half a turn.
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float w = Math.Clamp(delta.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        // With almost no rotation the sine is near zero and the axis cannot be had by dividing by
        // it.
        if (s < 1e-6f || angle < 1e-7f) return Vector3.Zero;
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / s;
        // A quarter turn has W of about 0.707, so the angle is 1.571 radians, and with dt 0.02 the
        // speed is about 78.5 radians per second.
        return axis * (angle / dt);
    }

    // ---------- static colliders ----------

    protected override void RefreshStatic(Collider c)
    {
        var scale = c.ShapeScale();
        // Scale is built into the shape, so a new scale needs a new shape; otherwise moving the
        // body is enough.
        if (!Near(scale, c.BuiltScale)) { BuildStatic(c); return; }
        PlaceStatic(c);
    }

    protected override void BuildStatic(Collider c)
    {
        var body = c.StaticBody!;
        var scale = c.ShapeScale();
        // Taken off only if it still hangs on this body; left there, the old shape would go on
        // colliding beside the new one.
        if (c.Shape != null && c.Shape.RigidBody == body) body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        var shape = c.PrimitiveFor(scale);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.BuiltScale = scale;
        // Needed even if the pose is unchanged, because PlaceStatic reports only moves and the
        // kept neighbourhood lists would go on holding the old shape.
        StaticsChanged();
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        PlaceStatic(c);
    }

    private void PlaceStatic(Collider c)
    {
        var body = c.StaticBody!;
        Vector3 p = c.ShapeWorldPosition();
        Quaternion r = c.ShapeWorldRotation();
        // An unchanged pose is not written: each report makes the kept neighbourhood lists stale,
        // and the collider's contact partners would be woken for nothing.
        if (!Near(p, body.Position) || !Near(r, body.Orientation))
        {
            body.Position = p;
            body.Orientation = r;
            StaticsChanged();
            Contacts.WakePartnersOf(c);
        }
        c.SyncedVersion = c.Transform.Version;
    }

    // ---------- bodies ----------

    protected override bool LocalPoseMatches(Rigidbody b, Collider c)
    {
        // Works out the collider's pose in the body's frame just as RebuildBody does and compares
        // it with what was built. Moving the whole body leaves it equal; moving, turning or
        // scaling a collider under the body does not.
        var t = b.Transform;
        var inv = Quaternion.Inverse(t.Rotation);
        var localPos = Vector3.Transform(c.ShapeWorldPosition() - t.Position, inv);
        var localRot = Quaternion.Normalize(inv * c.ShapeWorldRotation());
        return Near(localPos, c.BuiltLocalPosition) && Near(localRot, c.BuiltLocalRotation) && Near(c.ShapeScale(), c.BuiltScale);
    }

    protected override void PlaceBody(Rigidbody b)
    {
        var native = b.Native!;
        var t = b.Transform;
        var rot = t.Rotation;
        // The library places a body by its centre of mass, the scene by its transform's origin.
        // With Com (0, -0.5, 0) and an unrotated transform at height 2, the library body is at
        // height 1.5. WritePose does the reverse.
        native.Position = t.Position + Vector3.Transform(b.Com, rot);
        native.Orientation = rot;
        b.SyncedVersion = t.Version;
        foreach (var c in b.Colliders) c.SyncedVersion = c.Transform.Version;
    }

    /// <summary>Re-creates a body's shapes, centre of mass and inertia from its colliders.</summary>
    protected override void RebuildBody(Rigidbody b)
    {
        b.ShapesDirty = false;
        // Empties the array of body shapes that neighbourhood casts read, as the shapes in it are
        // about to be replaced.
        BodyShapesChanged();
        var native = b.Native!;
        RemoveAllShapes(native);
        var t = b.Transform;
        var inv = Quaternion.Inverse(t.Rotation);
        var mass = new MassAccumulator();
        var primitives = _primitiveScratch;
        primitives.Clear();
        float friction = 0f, bounciness = 0f;
        int solids = 0;
        foreach (var c in b.Colliders)
        {
            var scale = c.ShapeScale();
            c.BuiltScale = scale;
            c.BuiltLocalPosition = Vector3.Transform(c.ShapeWorldPosition() - t.Position, inv);
            c.BuiltLocalRotation = Quaternion.Normalize(inv * c.ShapeWorldRotation());
            c.SyncedVersion = c.Transform.Version;
            var primitive = c.PrimitiveFor(scale);
            primitives.Add(primitive);
            // A trigger still gets its shape below, but adds no mass, friction or bounciness.
            if (c.IsTrigger) continue;
            mass.Add(primitive, c.BuiltLocalPosition, c.BuiltLocalRotation);
            friction += c.Friction;
            bounciness = MathF.Max(bounciness, c.Bounciness);
            solids++;
        }
        // Shapes are placed relative to the centre of mass, which is known only after all solid
        // colliders were added up; hence the second loop.
        var com = b.AutomaticCenterOfMass ? mass.Centre : b.ExplicitCenterOfMass;
        b.Com = com;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            var offset = c.BuiltLocalPosition - com;
            // A primitive that is centred and unrotated is used as it is; any other needs a placed
            // shape to carry its offset and rotation.
            RigidBodyShape shape = Near(offset, Vector3.Zero) && Near(c.BuiltLocalRotation, Quaternion.Identity)
                ? primitives[i]
                : c.PlacedFor(primitives[i], offset, c.BuiltLocalRotation);
            // Preserve keeps the library from working out mass per added shape; both mass and
            // inertia are set once below.
            native.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
        }
        primitives.Clear();
        // Friction is the mean and bounciness the largest: frictions 0.4 and 0.8 give 0.6,
        // bouncinesses 0 and 0.5 give 0.5. A body with only triggers keeps its former values, and
        // nothing is divided by zero.
        if (solids > 0)
        {
            native.Friction = friction / solids;
            native.Restitution = bounciness;
        }
        var inertia = mass.InertiaAbout(com, b.Mass);
        try
        {
            native.SetMassInertia(in inertia, b.Mass, false);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Rigidbody on '{b.SceneObject.Name}': shapes give no usable inertia ({e.Message}); using a unit sphere's");
            var fallback = JSymmetricMatrix.Identity;
            // A solid sphere of radius 1 has inertia 0.4 times its mass on each axis, so a mass of
            // 10 gives 4.
            fallback = JSymmetricMatrix.Multiply(fallback, b.Mass * 0.4f);
            native.SetMassInertia(in fallback, b.Mass, false);
        }
        // Last, because the library position depends on the Com set above.
        PlaceBody(b);
    }

    // ---------- after the step ----------

    protected override void WriteBack()
    {
        // A pose written above another body moves that one's transform: the next sync must see it.
        bool alone = true;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            var native = b.Native!;
            // The step did not move a sleeping body, so its transform already holds.
            if (!native.IsActive) continue;
            if (b.IsKinematic)
            {
                if (!b.MovedByVelocity) continue;
                // The &= does not short-circuit: the pose is written even when alone is already
                // false.
                alone &= WritePose(b, native);
                // The velocity was meant for one step only; left standing, it would carry the body
                // past its target in the next.
                native.Velocity = Vector3.Zero;
                native.AngularVelocity = Vector3.Zero;
                continue;
            }
            alone &= WritePose(b, native);
        }
        if (alone) WroteBackInSync();
    }

    /// <summary>Writes the body's pose to its transform; false when other bodies sit below it.</summary>
    private static bool WritePose(Rigidbody b, RigidBody native)
    {
        var t = b.Transform;
        Quaternion rot = native.Orientation;
        Vector3 pos = (Vector3)native.Position - Vector3.Transform(b.Com, rot);
        t.SetPositionAndRotation(pos, rot);
        b.SyncedVersion = t.Version;
        var colliders = b.Colliders;
        // Read after the body's transform was written, as that write moves the colliders below it
        // too.
        for (int i = 0; i < colliders.Count; i++) colliders[i].SyncedVersion = colliders[i].Transform.Version;
        // The body counts as one part and each of its colliders as another: with two colliders a
        // count of 3 means that nothing else moved along.
        return t.SubtreeBodyParts == 1 + colliders.Count;
    }

    /// <summary>
    /// The library finds no contacts between kinematic and static bodies; trigger overlaps of
    /// awake kinematic bodies are found here.
    /// </summary>
    protected override void ScanKinematicTriggers()
    {
        if (_kinematicBodies == 0) return;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            if (!b.IsKinematic || b.Colliders.Count == 0) continue;
            var native = b.Native!;
            if (!native.IsActive) continue;
            foreach (var c in b.Colliders)
            {
                if (c.Shape == null) continue;
                var box = c.Shape.WorldBoundingBox;
                _candidates.Clear();
                World.DynamicTree.Query(_candidates, in box);
                foreach (var proxy in _candidates)
                {
                    if (OwnedShapes.OwnerOf(proxy) is not { } other) continue;
                    var otherShape = (RigidBodyShape)proxy;
                    var otherBody = otherShape.RigidBody;
                    // Dynamic partners are left to the library's own contacts.
                    if (otherBody == null || otherBody.MotionType == MotionType.Dynamic) continue;
                    if (!IsKinematicTriggerPair(c, other, b)) continue;
                    var shapeA = c.Shape;
                    JQuaternion oa = native.Orientation, ob = otherBody.Orientation;
                    JVector pa = native.Position, pb = otherBody.Position;
                    // The tree compares boxes only, so the shapes themselves are tested before
                    // anything is reported.
                    if (!NarrowPhase.Overlap(in shapeA, in otherShape, in oa, in ob, in pa, in pb)) continue;
                    // The overlap test gives no contact point, so the middle between the two body
                    // positions stands in, with a zero normal.
                    Vector3 point = ((Vector3)pa + (Vector3)pb) * 0.5f;
                    Contacts.Report(c, other, true, b, other.Body, point, Vector3.Zero, native.Velocity);
                }
            }
        }
        _candidates.Clear();
    }

    // ---------- helpers ----------

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= PoseEpsilon * PoseEpsilon;

    /// <summary>
    /// The absolute value makes a quaternion and its negative equal. The limit lets through a
    /// difference of about a thousandth of a radian.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;
}
