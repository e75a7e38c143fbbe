using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// The 3D physics world of one runtime, created when the first collider or body is enabled
/// (or the first <see cref="Physics"/> call). One fixed step: scene poses into the world,
/// the library's step, kinematic trigger overlaps, dynamic poses back to the transforms, then
/// the contact calls. Removals outside a step send their exits at the end of the frame.
/// </summary>
internal sealed partial class PhysicsSystem : PhysicsSystemBase<Collider, Rigidbody, Collision>
{
    private readonly ContactFilter3D _filter;

    public PhysicsSystem(EngineRuntime runtime) : base(runtime, new ContactBook3D())
    {
        _owner = runtime;
        World = new World();
        World.Gravity = new Vector3(0f, -9.81f, 0f);
        _filter = new ContactFilter3D(this);
        World.NarrowPhaseFilter = _filter;
        World.BroadPhaseFilter = _filter;
        World.DynamicTree.Filter = _filter.TreePairs;
    }

    // Every query and body call comes through Of, cars cast several rays a step: the last world
    // found is kept rather than looked for among the runtime's systems each time.
    private static PhysicsSystem? sLast;
    private readonly EngineRuntime _owner;

    public static PhysicsSystem Of(EngineRuntime runtime)
    {
        var last = sLast;
        if (last != null && ReferenceEquals(last._owner, runtime)) return last;
        // A capturing factory would allocate on each call.
        var world = runtime.GetSystem<PhysicsSystem>() ?? runtime.AddSystem(new PhysicsSystem(runtime));
        // A closed world is not kept, so an ended runtime is not held on to.
        sLast = world.IsShutDown ? null : world;
        return world;
    }

    public World World { get; }

    public Vector3 Gravity
    {
        get => World.Gravity;
        set { if (PhysicsValues.Finite(value, "Physics.Gravity")) World.Gravity = value; }
    }

    protected override void StepLibrary(float dt)
    {
        World.Step(dt, false);
        _steps++;
    }

    protected override void CloseLibraryWorld()
    {
        if (sLast == this) sLast = null;
        World.Dispose();
    }

    // ---------- colliders ----------

    protected override void CreateStaticBody(Collider c)
    {
        var body = c.Parked.TakeIn(this) ?? NewLibraryBody(dynamic: false);
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.StaticBody = body;
    }

    /// <summary>
    /// Like a switched-off body's, a collider's static body is kept, without shapes (so in no
    /// broad phase, no contact and no query), for when the collider is static again.
    /// </summary>
    protected override void DestroyStaticBody(Collider c)
    {
        var body = c.StaticBody!;
        RemoveAllShapes(body);
        StaticsChanged();
        c.Parked.Park(body, this);
        c.StaticBody = null;
        c.Shape = null;
    }

    /// <summary>A destroyed body's or collider's kept library body leaves the world.</summary>
    public void DropParked(ref ParkedBody parked)
    {
        var body = parked.TakeIn(this);
        parked = default;
        if (body != null && !IsShutDown) World.Remove(body);
    }

    /// <summary>Takes every shape off a library body in order (the library's ClearShapes allocates).</summary>
    internal static void RemoveAllShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        while (shapes.Count > 0) body.RemoveShape(shapes[0], MassInertiaUpdateMode.Preserve);
    }

    protected override void RemoveShapes(Collider c, Rigidbody body)
    {
        var native = body.Native;
        if (c.Shape != null && native != null && c.Shape.RigidBody == native)
            native.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        BodyShapesChanged();
    }

    protected override void ForgetNative(Collider c)
    {
        StaticsChanged();
        BodyShapesChanged();
        c.StaticBody = null;
        c.Shape = null;
    }

    // ---------- bodies ----------

    protected override void CreateNativeBody(Rigidbody b)
    {
        // A body switched on again takes back its parked library body, as a new one would start:
        // at rest and awake (the pose, shapes and mass follow in the rebuild).
        var native = b.Parked.TakeIn(this) ?? NewLibraryBody(dynamic: true);
        BodyShapesChanged();
        native.Tag = b;
        b.Native = native;
        b.DampingStep = -1f;
        native.AffectedByGravity = b.UseGravity;
        native.AllowedMotion = Rigidbody.ToAxes(b.Constraints);
        native.EnableCcd = b.ContinuousCollision;
        native.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.Velocity = Vector3.Zero;
        native.AngularVelocity = Vector3.Zero;
        native.SetActivationState(true);
    }

    /// <summary>
    /// A switched-off body keeps its library body for when it is switched on again (parked cars
    /// come back several times a minute): with its shapes taken off it is in no broad phase, and
    /// as a static body it is not stepped, has no contacts and is hit by no query.
    /// </summary>
    protected override void ReleaseNativeBody(Rigidbody b)
    {
        var native = b.Native!;
        BodyShapesChanged();
        RemoveAllShapes(native);
        native.MotionType = MotionType.Static;
        b.Parked.Park(native, this);
        b.Native = null;
        b.HasMoveTarget = b.HasRotationTarget = false;
    }

    protected override void ForgetNative(Rigidbody b)
    {
        b.Native = null;
        BodyShapesChanged();
    }

    public void ApplyMotionType(Rigidbody b)
    {
        var native = b.Native;
        if (native == null) return;
        if (b.IsKinematic)
        {
            native.MotionType = MotionType.Kinematic;
            // Made kinematic, a body freezes where it is.
            native.Velocity = Vector3.Zero;
            native.AngularVelocity = Vector3.Zero;
        }
        else
        {
            native.MotionType = MotionType.Dynamic;
            b.HasMoveTarget = b.HasRotationTarget = false;
            native.SetActivationState(true);
        }
    }
}
