/*
 * Supplies the steps that keep library bodies and scene transforms in agreement. RefreshStatic,
 * BuildStatic, RebuildBody and PlaceBody push scene changes into the library; PrepareBodies turns
 * gravity scales and move targets into forces and velocities ahead of the step; WriteBack copies
 * the resulting poses to the transforms. CollectContacts and ScanKinematicTriggers report touching
 * pairs to the contact book. The Synced and Built values on bodies and colliders record what the
 * library last received, so code that moves or rebuilds something must update them as well.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine;

// Poses, shapes and contacts between the scene (pixels) and the library world (metres); which
// colliders and bodies need a pose or shape update is decided by the shared base.
internal sealed partial class Physics2DSystem
{
    /// <summary>
    /// In metres for positions, so 0.001 pixel; Near also applies it to scales, which have no unit.
    /// </summary>
    private const float PoseEpsilon = 1e-5f;
    private const float AngleEpsilon = 1e-5f;
    /// <summary>
    /// Scratch list that the cached _collect delegate fills during a box query; it must be cleared
    /// before each query.
    /// </summary>
    private readonly List<Fixture> _found = new();
    /// <summary>
    /// Scratch list for AddFixtures, emptied before and after use.
    /// </summary>
    private readonly List<Shape> _shapeScratch = new();
    private QueryReportFixtureDelegate? _collect;
    private int _appliedMatrixVersion;

    /// <summary>Layer or matrix changes reach the fixtures' collision filters before poses are compared.</summary>
    protected override void BeforePoseSync()
    {
        // Compared before the version is stored; the other way round, a matrix change would go
        // unnoticed.
        bool matrixChanged = _appliedMatrixVersion != Layers.Version;
        _appliedMatrixVersion = Layers.Version;
        for (int i = 0; i < Statics.Count; i++)
        {
            var c = Statics[i];
            // Comparing with BuiltLayer finds an object whose layer was changed without marking
            // the collider dirty.
            if (matrixChanged || c.BuiltLayer != c.SceneObject.Layer) ApplyLayer(c);
        }
        for (int i = 0; i < Bodies.Count; i++)
        {
            foreach (var c in Bodies[i].Colliders)
                if (matrixChanged || c.BuiltLayer != c.SceneObject.Layer) ApplyLayer(c);
        }
    }

    protected override void PrepareBodies(float dt)
    {
        var g = Aether.ToAether(_gravity / Physics2D.PixelsPerMeter);
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            var native = b.Native!;
            b.MovedByVelocity = false;
            // Kept because the solver changes velocities during the step, while contact reports
            // need the values from before it.
            b.StepStartVelocity = Aether.ToNumerics(native.LinearVelocity) * Physics2D.PixelsPerMeter;
            if (b.BodyType == RigidbodyType2D.Dynamic)
            {
                // Bodies with a gravity scale other than 1 ignore the world's gravity and get their own.
                float scale = b.GravityScale;
                // A scale of 0 needs no force, and a sleeping body is left out because applying a
                // force would wake it. With mass 2, scale 0.5 and gravity -9.81 the force is
                // -9.81.
                if (scale != 1f && scale != 0f && native.Awake)
                {
                    var force = new AVector2(g.X * native.Mass * scale, g.Y * native.Mass * scale);
                    native.ApplyForce(ref force);
                }
                continue;
            }
            if (b.BodyType != RigidbodyType2D.Kinematic) continue;
            if (b.HasMoveTarget)
            {
                var now = PositionOf(b.Transform);
                // The velocity that covers the distance in exactly one step, so dt must be above
                // zero: 10 pixels in 0.02 s give 5 m/s.
                native.LinearVelocity = Aether.ToAether((b.MoveTarget - now) / (Physics2D.PixelsPerMeter * dt));
                b.HasMoveTarget = false;
                b.MovedByVelocity = true;
            }
            if (b.HasRotationTarget)
            {
                // Wrapped to take the shorter way round: from 170 to -170 degrees the raw
                // difference of -340 becomes a turn of 20.
                float delta = WrapAngle(b.RotationTarget - AngleOf(b.Transform));
                native.AngularVelocity = delta / dt;
                b.HasRotationTarget = false;
                b.MovedByVelocity = true;
            }
            // WriteBack passes over sleeping bodies, so a body with a target has to be awake.
            if (b.MovedByVelocity) native.Awake = true;
        }
    }

    /// <summary>
    /// Brings an angle into -pi to pi, both ends included, by adding or removing whole turns: 1.5
    /// pi becomes -0.5 pi.
    /// </summary>
    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    // ---------- layers ----------

    private void ApplyLayer(Collider2D c)
    {
        int layer = c.SceneObject.Layer;
        // The unsigned comparison also catches negative layers; a layer out of range is filtered
        // as layer 0. Layer 3 gives the category 1 << 3, which is 8.
        int bit = (uint)layer < LayerMatrix.LayerCount ? layer : 0;
        var category = (Category)(1 << bit);
        var collides = (Category)(int)Layers.CollidesWith(bit);
        foreach (var f in c.Fixtures)
        {
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != collides) f.CollidesWith = collides;
        }
        // Stores the layer as the object has it, not the replacement bit, so an out-of-range layer
        // still compares equal next time and is not applied again.
        c.BuiltLayer = layer;
    }

    // ---------- static colliders ----------

    protected override void RefreshStatic(Collider2D c)
    {
        // Scale is baked into the shapes, so a new scale needs new fixtures; a changed position or
        // angle just moves the body.
        if (!Near(c.ShapeScale(), c.BuiltScale)) { BuildStatic(c); return; }
        PlaceStatic(c);
    }

    protected override void BuildStatic(Collider2D c)
    {
        var body = c.StaticBody!;
        RemoveFixtures(c, body);
        var scale = c.ShapeScale();
        c.BuiltScale = scale;
        // The shapes sit unturned at the body's origin because PlaceStatic gives the offset and
        // angle to the static body itself. Density is 0, as a static body needs no mass.
        AddFixtures(c, body, scale, Vector2.Zero, 0f, 0f);
        PlaceStatic(c);
    }

    private void PlaceStatic(Collider2D c)
    {
        var body = c.StaticBody!;
        var p = c.ShapeWorldPosition() / Physics2D.PixelsPerMeter;
        float angle = AngleOf(c.Transform);
        var current = Aether.ToNumerics(body.Position);
        // Differences within the tolerance leave the body alone, so they wake nobody. After a real
        // move the partners are woken, since a body asleep against this collider would not react
        // to its leaving.
        if (!Near(p, current) || MathF.Abs(angle - body.Rotation) > AngleEpsilon)
        {
            body.SetTransform(Aether.ToAether(p), angle);
            Contacts.WakePartnersOf(c);
        }
        // Recorded even when the move was too small to apply.
        c.SyncedVersion = c.Transform.Version;
    }

    /// <summary>
    /// Appends to the collider's fixture list, so the old fixtures must be removed first. Triggers
    /// get density 0 and add no mass.
    /// </summary>
    private void AddFixtures(Collider2D c, Body body, Vector2 scale, Vector2 position, float angle, float density)
    {
        _shapeScratch.Clear();
        c.CreateShapes(_shapeScratch, scale, position, angle, c.IsTrigger ? 0f : density);
        foreach (var shape in _shapeScratch)
        {
            var f = body.CreateFixture(shape);
            // Queries and contact passes find the collider through this tag and ignore fixtures
            // without it.
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixtures.Add(f);
        }
        _shapeScratch.Clear();
        c.BuiltLayer = -1;
        // New fixtures start with the library's default filter, so the layer is applied here and
        // not left for the next BeforePoseSync.
        ApplyLayer(c);
    }

    // ---------- bodies ----------

    private static (Vector2 Position, float Angle) LocalPose(Rigidbody2D b, Collider2D c)
    {
        float bodyAngle = AngleOf(b.Transform);
        var d = (c.ShapeWorldPosition() - PositionOf(b.Transform)) / Physics2D.PixelsPerMeter;
        // Turns the world offset back by the body's angle. With the body at 90 degrees and the
        // collider 100 pixels above it, (0, 1) becomes (1, 0) in the body's frame.
        float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        return (local, WrapAngle(AngleOf(c.Transform) - bodyAngle));
    }

    /// <summary>
    /// Compares the live pose and scale with those RebuildBody stored; false means the fixtures no
    /// longer fit the transforms.
    /// </summary>
    protected override bool LocalPoseMatches(Rigidbody2D b, Collider2D c)
    {
        var (p, a) = LocalPose(b, c);
        return Near(p, c.BuiltLocalPosition) && MathF.Abs(a - c.BuiltLocalAngle) <= AngleEpsilon && Near(c.ShapeScale(), c.BuiltScale);
    }

    protected override void PlaceBody(Rigidbody2D b)
    {
        var t = b.Transform;
        float angle = AngleOf(t);
        var native = b.Native!;
        native.SetTransform(Aether.ToAether(PositionOf(t) / Physics2D.PixelsPerMeter), angle);
        // A teleported body is looked at again, even one that was asleep.
        if (b.BodyType != RigidbodyType2D.Static) native.Awake = true;
        // Marks the body and its colliders as up to date with the transforms just read; WritePose
        // compares against SyncedAngle later.
        b.SyncedVersion = t.Version;
        b.SyncedAngle = angle;
        foreach (var c in b.Colliders) c.SyncedVersion = c.Transform.Version;
    }

    /// <summary>Re-creates a body's fixtures from its colliders, with its mass shared out by area.</summary>
    protected override void RebuildBody(Rigidbody2D b)
    {
        b.ShapesDirty = false;
        var native = b.Native!;
        foreach (var c in b.Colliders) RemoveFixtures(c, native);
        float area = 0f;
        foreach (var c in b.Colliders)
            if (!c.IsTrigger) area += c.Area(c.ShapeScale());
        // Mass 2 over boxes of 1 and 3 square metres gives density 0.5, so they weigh 0.5 and 1.5.
        // Triggers are left out of the sum, and without area the density is 0 instead of a
        // division by zero.
        float density = area > 0f ? b.Mass / area : 0f;
        foreach (var c in b.Colliders)
        {
            var scale = c.ShapeScale();
            var (position, angle) = LocalPose(b, c);
            c.BuiltScale = scale;
            // These must be the values the fixtures are built with, because LocalPoseMatches
            // checks against them.
            c.BuiltLocalPosition = position;
            c.BuiltLocalAngle = angle;
            c.SyncedVersion = c.Transform.Version;
            AddFixtures(c, native, scale, position, angle, density);
        }
        // The negated test also lets a NaN area through to this branch.
        if (b.BodyType == RigidbodyType2D.Dynamic && !(area > 0f))
        {
            // Only triggers or edges: the body still has the mass it was given.
            native.Mass = b.Mass;
        }
        PlaceBody(b);
    }

    // ---------- after the step ----------

    protected override void WriteBack()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            var native = b.Native!;
            // Static and sleeping bodies were not moved by the step, so their transforms stay
            // untouched.
            if (b.BodyType == RigidbodyType2D.Static || !native.Awake) continue;
            if (b.BodyType == RigidbodyType2D.Kinematic)
            {
                bool moving = native.LinearVelocity.LengthSquared() > 0f || native.AngularVelocity != 0f;
                if (!moving) continue;
                WritePose(b, native);
                // A velocity made from a move target is meant for one step; left in place, the
                // body would coast past its target. Both velocities are cleared even when just one
                // target was set.
                if (b.MovedByVelocity)
                {
                    native.LinearVelocity = AVector2.Zero;
                    native.AngularVelocity = 0f;
                }
                continue;
            }
            WritePose(b, native);
        }
    }

    private static void WritePose(Rigidbody2D b, Body native)
    {
        var t = b.Transform;
        var p = Aether.ToNumerics(native.Position) * Physics2D.PixelsPerMeter;
        var current = t.Position;
        // The library knows nothing of depth, so the transform keeps its own Z.
        t.Position = new Vector3(p, current.Z);
        float angle = native.Rotation;
        // Writing the rotation replaces it with a pure turn about Z, which would drop any tilt
        // about X or Y. It is therefore written just when the angle has changed since the last
        // sync.
        if (MathF.Abs(WrapAngle(angle - b.SyncedAngle)) > AngleEpsilon)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            b.SyncedAngle = angle;
        }
        // Read after the writes above, so that the body's own movement is not taken for a script
        // moving the transform.
        b.SyncedVersion = t.Version;
        foreach (var c in b.Colliders) c.SyncedVersion = c.Transform.Version;
    }

    /// <summary>Touching pairs of the step; pairs where no side is awake keep their state silently.</summary>
    private void CollectContacts()
    {
        var head = World.ContactList;
        // The walk starts after the head node and stops on coming back to it or on null.
        for (var contact = head.Next; contact != null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            var ba = fa.Body;
            var bb = fb.Body;
            bool awakeA = ba.BodyType != BodyType.Static && ba.Awake;
            bool awakeB = bb.BodyType != BodyType.Static && bb.Awake;
            if (!awakeA && !awakeB) continue;
            if (ca.SceneObject.PendingDestroy || cb.SceneObject.PendingDestroy) continue;
            bool trigger = ca.IsTrigger || cb.IsTrigger;
            Vector2 point, normal = Vector2.Zero;
            // Trigger pairs have no manifold to read, so they get the midpoint of the two body
            // origins and a zero normal: origins at X 1 m and 3 m give 200 pixels. A solid contact
            // uses the first manifold point.
            if (!trigger && contact.Manifold.PointCount > 0)
            {
                contact.GetWorldManifold(out var n, out var points);
                normal = Aether.ToNumerics(n);
                point = Aether.ToNumerics(points[0]) * Physics2D.PixelsPerMeter;
            }
            else
            {
                point = (Aether.ToNumerics(ba.Position) + Aether.ToNumerics(bb.Position)) * (0.5f * Physics2D.PixelsPerMeter);
            }
            // Velocities from before the step: after it the contact has already stopped them.
            var relative = StartVelocity(ca) - StartVelocity(cb);
            Contacts.Report(ca, cb, trigger, ca.Body, cb.Body, new Vector3(point, 0f), new Vector3(normal, 0f), new Vector3(relative, 0f));
        }
    }

    /// <summary>The library makes no contacts between kinematic and static bodies; trigger overlaps of moving kinematic bodies are found here.</summary>
    protected override void ScanKinematicTriggers()
    {
        // Created once and reused, so the scan does not allocate a delegate for every query.
        _collect ??= f => { _found.Add(f); return true; };
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            if (b.BodyType != RigidbodyType2D.Kinematic || b.Colliders.Count == 0) continue;
            var native = b.Native!;
            if (!native.Awake) continue;
            native.GetTransform(out ATransform xfA);
            foreach (var c in b.Colliders)
            {
                foreach (var fixture in c.Fixtures)
                {
                    for (int child = 0; child < fixture.Shape.ChildCount; child++)
                    {
                        // The fixture's own stored box can lag a teleport; compute it from the pose.
                        fixture.Shape.ComputeAABB(out AABB box, ref xfA, child);
                        _found.Clear();
                        World.QueryAABB(_collect, ref box);
                        foreach (var otherFixture in _found)
                        {
                            if (otherFixture.Tag is not Collider2D other) continue;
                            var otherBody = otherFixture.Body;
                            // Pairs with a dynamic body get contacts from the library and are
                            // reported by CollectContacts.
                            if (otherBody.BodyType == BodyType.Dynamic) continue;
                            if (!IsKinematicTriggerPair(c, other, b)) continue;
                            otherBody.GetTransform(out ATransform xfB);
                            // The query matches bounding boxes, so the actual shapes still have to
                            // be tested.
                            if (!Overlaps(fixture.Shape, child, otherFixture.Shape, ref xfA, ref xfB)) continue;
                            var point = (Aether.ToNumerics(native.Position) + Aether.ToNumerics(otherBody.Position)) * (0.5f * Physics2D.PixelsPerMeter);
                            var relative = b.StepStartVelocity;
                            Contacts.Report(c, other, true, b, other.Body, new Vector3(point, 0f), Vector3.Zero, new Vector3(relative, 0f));
                        }
                    }
                }
            }
        }
        _found.Clear();
    }

    /// <summary>
    /// A collider without a body counts as standing still.
    /// </summary>
    private static Vector2 StartVelocity(Collider2D c) => c.Body?.StepStartVelocity ?? Vector2.Zero;

    /// <summary>
    /// Tests one child of the first shape against the children of the second and stops at the first
    /// overlap.
    /// </summary>
    private static bool Overlaps(Shape a, int childA, Shape b, ref ATransform xfA, ref ATransform xfB)
    {
        for (int childB = 0; childB < b.ChildCount; childB++)
            if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(a, childA, b, childB, ref xfA, ref xfB)) return true;
        return false;
    }

    /// <summary>
    /// Compares squared lengths to spare a square root; a distance equal to the tolerance still
    /// counts as near.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= PoseEpsilon * PoseEpsilon;
}
