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
        World = new World();
        World.Gravity = new Vector3(0f, -9.81f, 0f);
        _filter = new ContactFilter3D(this);
        World.NarrowPhaseFilter = _filter;
        World.BroadPhaseFilter = _filter;
    }

    public static PhysicsSystem Of(EngineRuntime runtime) =>
        // Every query comes through here: a capturing factory would allocate on each call.
        runtime.GetSystem<PhysicsSystem>() ?? runtime.AddSystem(new PhysicsSystem(runtime));

    public World World { get; }

    public Vector3 Gravity
    {
        get => World.Gravity;
        set { if (PhysicsValues.Finite(value, "Physics.Gravity")) World.Gravity = value; }
    }

    protected override void StepLibrary(float dt) => World.Step(dt, false);

    protected override void CloseLibraryWorld() => World.Dispose();

    // ---------- colliders ----------

    protected override void CreateStaticBody(Collider c)
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.StaticBody = body;
    }

    protected override void DestroyStaticBody(Collider c)
    {
        World.Remove(c.StaticBody!);
        c.StaticBody = null;
        c.Shape = null;
    }

    protected override void RemoveShapes(Collider c, Rigidbody body)
    {
        var native = body.Native;
        if (c.Shape != null && native != null && c.Shape.RigidBody == native)
            native.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
    }

    protected override void ForgetNative(Collider c)
    {
        c.StaticBody = null;
        c.Shape = null;
    }

    // ---------- bodies ----------

    protected override void CreateNativeBody(Rigidbody b)
    {
        var native = World.CreateRigidBody();
        native.Tag = b;
        b.Native = native;
        b.DampingStep = -1f;
        native.AffectedByGravity = b.UseGravity;
        native.AllowedMotion = Rigidbody.ToAxes(b.Constraints);
        native.EnableCcd = b.ContinuousCollision;
        native.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
    }

    protected override void ReleaseNativeBody(Rigidbody b)
    {
        World.Remove(b.Native!);
        b.Native = null;
        b.HasMoveTarget = b.HasRotationTarget = false;
    }

    protected override void ForgetNative(Rigidbody b) => b.Native = null;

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
