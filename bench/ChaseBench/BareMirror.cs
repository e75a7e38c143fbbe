/*
 * Keeps a second physics world in step with the game's, so the cost of the library alone can be
 * timed on the same scene. Sync walks the game's bodies, builds a twin for each new one through
 * Clone, refreshes existing twins through CopyState and drops twins whose source is gone. Step
 * then advances only the second world, so each Sync has to come before the steps it prepares.
 * Cloned shapes carry a trigger flag and layer, which PairFilter reads during those steps to
 * decide which pairs collide. The game's world is only read.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChaseBench;

/// <summary>
/// A bare Jitter2 world holding the same bodies as the game's physics world: the same shapes,
/// poses, masses, damping, friction, triggers and layer pairs, with no game logic. Before each of
/// its steps it is brought to where the game's world stands (bodies added and removed, poses and
/// velocities copied) outside the timed part, so it simulates the same situation the game did.
/// </summary>
internal sealed class BareMirror : IDisposable
{
    private readonly World _game;
    private readonly World _bare = new();
    /// <summary>
    /// Keys are the game's bodies and values their copies in the bare world. Both sets compare by
    /// reference, so a body is matched by identity alone.
    /// </summary>
    private readonly Dictionary<RigidBody, RigidBody> _twins = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RigidBody> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBody> _gone = new();
    /// <summary>
    /// Flat 32 by 32 table, true where two layers collide: layers 3 and 5 meet at 3 * 32 + 5 = 101.
    /// It is filled once in the constructor and shared with the filter.
    /// </summary>
    private readonly bool[] _layersCollide = new bool[32 * 32];
    private readonly Dictionary<Type, PropertyInfo?> _ownerProperty = new();
    private readonly PairFilter _filter;

    public BareMirror(World game)
    {
        _game = game;
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                _layersCollide[a * 32 + b] = !Physics.GetIgnoreLayerCollision(a, b);
        _filter = new PairFilter(_layersCollide);
        _bare.NarrowPhaseFilter = _filter;
        _bare.BroadPhaseFilter = _filter;
    }

    /// <summary>The game's 3D physics world of a runtime (the engine keeps it to itself).</summary>
    public static World GameWorld(EngineRuntime runtime)
    {
        // The type is looked up by name, so renaming it, its Of method or its World property still
        // compiles but fails here at run time.
        var system = typeof(Rigidbody).Assembly.GetType("Engine.PhysicsSystem", throwOnError: true)!;
        var of = system.GetMethod("Of", BindingFlags.Public | BindingFlags.Static)!;
        var instance = of.Invoke(null, new object[] { runtime })!;
        return (World)system.GetProperty("World")!.GetValue(instance)!;
    }

    /// <summary>
    /// These three counts describe the last Sync, which tallies in locals and publishes them at its
    /// end. Skipped bodies are not counted.
    /// </summary>
    public int Static { get; private set; }
    public int Dynamic { get; private set; }
    public int Kinematic { get; private set; }
    public int Shapes { get; private set; }

    /// <summary>Matches the bare world to the game's: new bodies cloned, removed ones removed, moving ones copied.</summary>
    public void Sync()
    {
        // World settings are copied at each call, so a change the game makes while running reaches
        // the next bare step.
        _bare.Gravity = _game.Gravity;
        _bare.SubstepCount = _game.SubstepCount;
        _bare.SolverIterations = _game.SolverIterations;
        _bare.AllowDeactivation = _game.AllowDeactivation;
        _seen.Clear();
        int statics = 0, dynamics = 0, kinematics = 0;
        foreach (var body in _game.RigidBodies)
        {
            // The library's own placeholder body; the bare world has one too, so it needs no twin.
            if (body == _game.NullBody) continue;
            // A switched-off body's library body is kept static with no shapes: it does nothing.
            if (body.MotionType == MotionType.Static && body.Shapes.Count == 0) continue;
            // Only bodies that get this far count as present. One that is switched off was skipped
            // above, so its twin is removed below, and a new one is cloned when its shapes return.
            _seen.Add(body);
            // A different shape count is the sign that a body was rebuilt: going from one shape to
            // two discards the twin and clones again. For a body not met before, twin is null and
            // there is nothing to remove.
            if (!_twins.TryGetValue(body, out var twin) || twin.Shapes.Count != body.Shapes.Count)
            {
                if (twin != null) _bare.Remove(twin);
                twin = Clone(body);
                _twins[body] = twin;
            }
            switch (body.MotionType)
            {
                case MotionType.Static: statics++; break;
                case MotionType.Kinematic: kinematics++; break;
                default: dynamics++; break;
            }
            // Scenery that has not moved needs no writes. The comparison is exact, and a twin
            // cloned just above already has its pose, so it stops here too.
            if (body.MotionType == MotionType.Static && twin.MotionType == MotionType.Static
                && twin.Position == body.Position && twin.Orientation == body.Orientation) continue;
            CopyState(body, twin);
        }
        _gone.Clear();
        // Departed bodies are collected first and removed in a second loop, so the dictionary is
        // not changed while its keys are being walked.
        foreach (var body in _twins.Keys) if (!_seen.Contains(body)) _gone.Add(body);
        foreach (var body in _gone)
        {
            _bare.Remove(_twins[body]);
            _twins.Remove(body);
        }
        Static = statics; Dynamic = dynamics; Kinematic = kinematics;
    }

    /// <summary>
    /// The false keeps the step on the calling thread, which matters because the caller measures
    /// allocations for the current thread only.
    /// </summary>
    public void Step(float dt) => _bare.Step(dt, false);

    private static void CopyState(RigidBody from, RigidBody to)
    {
        // The motion type goes first, so the velocities below are written to a body that already
        // has its source's type.
        if (to.MotionType != from.MotionType) to.MotionType = from.MotionType;
        to.Position = from.Position;
        to.Orientation = from.Orientation;
        if (from.MotionType != MotionType.Static)
        {
            to.Velocity = from.Velocity;
            to.AngularVelocity = from.AngularVelocity;
        }
        to.Damping = from.Damping;
        to.AffectedByGravity = from.AffectedByGravity;
        // Activation comes last, so the source's state has the final word over any waking caused
        // by the writes above.
        if (to.IsActive != from.IsActive) to.SetActivationState(from.IsActive);
    }

    private RigidBody Clone(RigidBody from)
    {
        var to = _bare.CreateRigidBody();
        foreach (var shape in from.Shapes)
        {
            // Preserve stops each added shape from recalculating the body's mass and inertia.
            to.AddShape(CloneShape(shape, Owner(shape)), MassInertiaUpdateMode.Preserve);
            Shapes++;
        }
        to.Friction = from.Friction;
        to.Restitution = from.Restitution;
        to.EnableCcd = from.EnableCcd;
        to.AllowedMotion = from.AllowedMotion;
        if (from.MotionType == MotionType.Dynamic && from.Mass > 0)
            to.SetMassInertia(from.InverseInertia, from.Mass, setAsInverse: true);
        to.MotionType = from.MotionType;
        CopyState(from, to);
        return to;
    }

    /// <summary>The collider a game shape stands for (its trigger flag and layer decide the pairs).</summary>
    private (bool Trigger, int Layer) Owner(RigidBodyShape shape)
    {
        var type = shape.GetType();
        // A null result is cached as well, so a shape type without an Owner property is searched
        // only once. Such shapes, and those whose owner is not a Collider, count as non-trigger on
        // layer 0.
        if (!_ownerProperty.TryGetValue(type, out var property))
            _ownerProperty[type] = property = type.GetProperty("Owner");
        return property?.GetValue(shape) is Collider c ? (c.IsTrigger, c.SceneObject.Layer) : (false, 0);
    }

    /// <summary>
    /// An unlisted shape type throws rather than being left out, since a missing shape would make
    /// the comparison unequal. For a transformed shape only the outer wrapper carries the flag and
    /// layer.
    /// </summary>
    private static RigidBodyShape CloneShape(RigidBodyShape shape, (bool Trigger, int Layer) owner) => shape switch
    {
        TransformedShape t => new BareTransformed(Inner(t.OriginalShape), t.Translation, t.Transformation) { Trigger = owner.Trigger, Layer = owner.Layer },
        BoxShape b => new BareBox(b.Size) { Trigger = owner.Trigger, Layer = owner.Layer },
        SphereShape s => new BareSphere(s.Radius) { Trigger = owner.Trigger, Layer = owner.Layer },
        CapsuleShape c => new BareCapsule(c.Radius, c.Length) { Trigger = owner.Trigger, Layer = owner.Layer },
        _ => throw new NotSupportedException($"No bare copy of {shape.GetType().Name}"),
    };

    /// <summary>
    /// Handles the shape inside a transformed one, as a plain library shape without tags. A
    /// transformed shape nested in another is not supported and throws.
    /// </summary>
    private static RigidBodyShape Inner(RigidBodyShape shape) => shape switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => throw new NotSupportedException($"No bare copy of {shape.GetType().Name}"),
    };

    /// <summary>
    /// Frees the bare world only; the game's world belongs to its runtime.
    /// </summary>
    public void Dispose() => _bare.Dispose();

    /// <summary>
    /// Gives the filter one way to read the tags, whichever library shape a class derives from. The
    /// values are init-only, so they stay as they were at cloning.
    /// </summary>
    private interface IBareShape
    {
        bool Trigger { get; }
        int Layer { get; }
    }

    private sealed class BareBox(JVector size) : BoxShape(size), IBareShape
    {
        public bool Trigger { get; init; }
        public int Layer { get; init; }
    }

    private sealed class BareSphere(float radius) : SphereShape(radius), IBareShape
    {
        public bool Trigger { get; init; }
        public int Layer { get; init; }
    }

    private sealed class BareCapsule(float radius, float length) : CapsuleShape(radius, length), IBareShape
    {
        public bool Trigger { get; init; }
        public int Layer { get; init; }
    }

    private sealed class BareTransformed(RigidBodyShape inner, JVector translation, JMatrix transform) : TransformedShape(inner, translation, transform), IBareShape
    {
        public bool Trigger { get; init; }
        public int Layer { get; init; }
    }

    /// <summary>The library's own filter hooks: layer pairs in the broad phase, no response for triggers.</summary>
    private sealed class PairFilter(bool[] layersCollide) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        /// <summary>
        /// Returning true lets the pair through, as happens when either proxy carries no tags.
        /// Triggers are not rejected here, so their pairs still reach the narrow phase.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not IBareShape a || proxyB is not IBareShape b || layersCollide[a.Layer * 32 + b.Layer];

        /// <summary>
        /// False discards the contact, so a pair with a trigger on either side is tested for
        /// overlap but never pushed apart.
        /// </summary>
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !(shapeA is IBareShape { Trigger: true } || shapeB is IBareShape { Trigger: true });
    }
}
