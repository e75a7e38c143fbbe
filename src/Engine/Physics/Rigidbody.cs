using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Puts an object under 3D physics. Colliders on the object and its children (down to the next
/// Rigidbody) form its shape. Dynamic bodies are moved by the simulation, which writes their pose
/// to the transform each fixed step; kinematic bodies stay where scripts put them
/// (<see cref="MovePosition"/> moves them smoothly, setting the transform teleports them) and
/// push dynamic bodies without being pushed back. Forces and velocities are in world space.
/// </summary>
public sealed class Rigidbody : Component, IWorldBody<Collider>
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private bool _automaticCenterOfMass = true;
    private bool _continuous;

    // ---- state kept by the physics world ----
    internal PhysicsSystem? World;
    internal RigidBody? Native;
    /// <summary>The library body kept while this body is switched off, and the world holding it.</summary>
    internal ParkedBody Parked;
    internal readonly List<Collider> Colliders = new();
    internal int Index = -1;
    internal int SyncedVersion = int.MinValue;
    internal bool ShapesDirty;
    /// <summary>Centre of mass used by the library body, in the body transform's unscaled frame.</summary>
    internal Vector3 Com;
    internal bool HasMoveTarget, HasRotationTarget, MovedByVelocity;
    internal Vector3 MoveTarget;
    internal Quaternion RotationTarget = Quaternion.Identity;
    internal float DampingStep = -1f;

    IEngineSystem? IWorldBody<Collider>.World { get => World; set => World = (PhysicsSystem?)value; }
    List<Collider> IWorldBody<Collider>.Colliders => Colliders;
    bool IWorldBody<Collider>.HasNative => Native != null;
    bool IWorldBody<Collider>.ShapesDirty { get => ShapesDirty; set => ShapesDirty = value; }
    int IWorldBody<Collider>.SyncedVersion { get => SyncedVersion; set => SyncedVersion = value; }
    int IIndexed.ListIndex { get => Index; set => Index = value; }

    /// <summary>Mass in kilograms, above 0. Inertia follows the solid colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set { if (!PhysicsValues.Positive(value, "Rigidbody.Mass")) return; _mass = value; World?.MarkBodyDirty(this); }
    }

    /// <summary>Kinematic bodies ignore forces and contacts; switching to kinematic stops the body where it is.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Native != null) Native.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second, 0 or more (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { if (!PhysicsValues.NonNegative(value, "Rigidbody.Drag")) return; _drag = value; DampingStep = -1f; }
    }

    /// <summary>Angular drag per second, 0 or more.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (!PhysicsValues.NonNegative(value, "Rigidbody.AngularDrag")) return; _angularDrag = value; DampingStep = -1f; }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Native != null) Native.AllowedMotion = ToAxes(value); }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Centre of mass in the object's local, unscaled frame. Found from the solid colliders until
    /// set; <see cref="ResetCenterOfMass"/> goes back to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => Native != null && !ShapesDirty ? Com : _centerOfMass;
        set
        {
            if (!PhysicsValues.Finite(value, "Rigidbody.CenterOfMass")) return;
            _centerOfMass = value;
            _automaticCenterOfMass = false;
            World?.MarkBodyDirty(this);
        }
    }

    public void ResetCenterOfMass()
    {
        _automaticCenterOfMass = true;
        World?.MarkBodyDirty(this);
    }

    internal bool AutomaticCenterOfMass => _automaticCenterOfMass;
    internal Vector3 ExplicitCenterOfMass => _centerOfMass;

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Sweeps fast bodies so they do not pass through thin colliders (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Native != null) Native.EnableCcd = value; }
    }

    /// <summary>Velocity in world units per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Native != null ? (Vector3)Native.Velocity : Vector3.Zero;
        set
        {
            if (!PhysicsValues.Finite(value, "Rigidbody.Velocity") || Native == null || _isKinematic) return;
            Native.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, world axes. Setting it on a kinematic body does nothing.</summary>
    public Vector3 AngularVelocity
    {
        get => Native != null ? (Vector3)Native.AngularVelocity : Vector3.Zero;
        set
        {
            if (!PhysicsValues.Finite(value, "Rigidbody.AngularVelocity") || Native == null || _isKinematic) return;
            Native.AngularVelocity = value;
        }
    }

    /// <summary>
    /// Position and rotation (the transform's) and both velocities in one call, for a caller that
    /// reads all four every step: the library body is looked up once for both velocities.
    /// </summary>
    public void GetMotion(out Vector3 position, out Quaternion rotation, out Vector3 velocity, out Vector3 angularVelocity)
    {
        Transform.GetPositionAndRotation(out position, out rotation);
        var native = Native;
        if (native == null)
        {
            velocity = Vector3.Zero;
            angularVelocity = Vector3.Zero;
            return;
        }
        ref var data = ref native.Data;
        velocity = data.Velocity;
        angularVelocity = data.AngularVelocity;
    }

    /// <summary>The body's position (its transform's); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { if (!PhysicsValues.Finite(value, "Rigidbody.Position")) return; Transform.Position = value; World?.SyncBodyNow(this); }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; World?.SyncBodyNow(this); }
    }

    public bool IsSleeping => Native != null && !Native.IsActive;
    public void Sleep() => Native?.SetActivationState(false);
    public void WakeUp() => Native?.SetActivationState(true);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Native == null) return Vector3.Zero;
        Vector3 r = worldPoint - (Vector3)Native.Position;
        return (Vector3)Native.Velocity + Vector3.Cross(Native.AngularVelocity, r);
    }

    /// <summary>
    /// Pushes the body's centre of mass with a world-space vector. Kinematic bodies ignore it.
    /// With <paramref name="wake"/> false a sleeping body stays asleep and the push is lost, and an
    /// awake body's sleep timer is not restarted: for a caller that pushes an awake body many
    /// times a step and keeps it awake once with <see cref="WakeUp"/>.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force, bool wake = true)
    {
        if (!CanPush(force, "Rigidbody.AddForce")) return;
        JVector impulse = ToImpulse(force, mode);
        Native!.ApplyImpulse(impulse, wake);
    }

    /// <summary>Pushes the body at a world point, which also turns it (<paramref name="wake"/> as for <see cref="AddForce"/>).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force, bool wake = true)
    {
        if (!CanPush(force, "Rigidbody.AddForceAtPosition") || !PhysicsValues.Finite(position, "Rigidbody.AddForceAtPosition position")) return;
        JVector impulse = ToImpulse(force, mode);
        JVector at = position;
        Native!.ApplyImpulse(impulse, at, wake);
    }

    /// <summary>
    /// Several pushes in one: a world-space impulse through the centre of mass and an angular
    /// impulse about it, as the sum of impulses J at points p gives them (Σ J and
    /// Σ (p − <see cref="WorldCenterOfMass"/>) × J). One inertia product instead of one per push,
    /// for callers that push a body at many points each step. Kinematic bodies ignore it. With
    /// <paramref name="wake"/> a sleeping body is woken and an awake one's sleep timer restarted;
    /// without, a sleeping body stays asleep and the push is lost.
    /// </summary>
    public void AddImpulses(Vector3 linear, Vector3 angular, bool wake = true)
    {
        if (!CanPush(linear, "Rigidbody.AddImpulses") || !PhysicsValues.Finite(angular, "Rigidbody.AddImpulses angular")) return;
        var native = Native!;
        if (wake) native.SetActivationState(true);
        else if (!native.IsActive) return;
        // The world-space inverse mass and inertia carry the body's locked axes, as the library's own impulses use them.
        ref var data = ref native.Data;
        JVector j = linear, l = angular;
        data.Velocity += JVector.Multiply(j, data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(l, data.InverseInertiaWorld);
    }

    /// <summary>Like <see cref="AddForce"/> with the vector in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Turns the body about a world-space axis (the vector's direction), scaled by its length.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque, "Rigidbody.AddTorque")) return;
        float dt = World!.StepSeconds;
        JVector dw;
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            dw = mode == ForceMode.Acceleration ? torque * dt : torque;
        }
        else
        {
            // Angular impulse L changes angular velocity by the world inverse inertia times L.
            JVector l = mode == ForceMode.Force ? torque * dt : torque;
            var q = Native!.Orientation;
            var invInertia = Native.InverseInertia;
            JVector local = JVector.ConjugatedTransform(l, q);
            local = JVector.Transform(local, invInertia);
            dw = JVector.Transform(local, q);
        }
        Native!.AngularVelocity = Native.AngularVelocity + dw;
    }

    /// <summary>
    /// Kinematic: moves to <paramref name="position"/> over the next fixed step, pushing what is in
    /// the way. Dynamic: teleports.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsValues.Finite(position, "Rigidbody.MovePosition")) return;
        if (Native == null || !_isKinematic) { Position = position; return; }
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Kinematic: turns to <paramref name="rotation"/> over the next fixed step. Dynamic: turns at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Native == null || !_isKinematic) { Rotation = rotation; return; }
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
    }

    protected override void OnEnable() => PhysicsSystem.Of(SceneObject.Runtime).AddBody(this);
    protected override void OnDisable() => World?.RemoveBody(this);
    protected override void OnDestroy() => Parked.In?.DropParked(ref Parked);

    private bool CanPush(Vector3 v, string what)
    {
        if (!PhysicsValues.Finite(v, what) || Native == null || _isKinematic) return false;
        // A mass or shape change waiting for the next step must count for this push.
        if (ShapesDirty) World!.SyncBodyNow(this);
        return true;
    }

    private JVector ToImpulse(Vector3 force, ForceMode mode)
    {
        float dt = World!.StepSeconds;
        return mode switch
        {
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * _mass,
            ForceMode.Acceleration => force * (_mass * dt),
            _ => force * dt,
        };
    }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
