using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine;

/// <summary>How a 2D body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic = 0,
    /// <summary>Moved only by scripts (transform, velocity, <see cref="Rigidbody2D.MovePosition"/>); pushes dynamic bodies.</summary>
    Kinematic = 1,
    /// <summary>Does not move by itself.</summary>
    Static = 2,
}

public enum ForceMode2D
{
    /// <summary>A force acting for one fixed step (mass matters).</summary>
    Force = 0,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse = 1,
}

/// <summary>
/// Puts an object under 2D physics, in pixels: positions are the object's world X,Y, velocities
/// pixels per second, forces kilogram-pixels per second squared, angles degrees about Z
/// (counter-clockwise with +Y up). Colliders on the object and its children (down to the next
/// body) form its shape. The body type may change at any time, e.g. a coin held kinematic until
/// it is dropped.
/// </summary>
public sealed class Rigidbody2D : Component, IWorldBody<Collider2D>
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _continuous;

    // ---- state kept by the 2D world ----
    internal Physics2DSystem? World;
    internal Body? Native;
    internal readonly List<Collider2D> Colliders = new();
    internal int Index = -1;
    internal int SyncedVersion = int.MinValue;
    internal float SyncedAngle;
    internal bool ShapesDirty;
    internal bool HasMoveTarget, HasRotationTarget, MovedByVelocity;
    internal Vector2 MoveTarget;
    internal Vector2 StepStartVelocity;
    internal float RotationTarget;

    IEngineSystem? IWorldBody<Collider2D>.World { get => World; set => World = (Physics2DSystem?)value; }
    List<Collider2D> IWorldBody<Collider2D>.Colliders => Colliders;
    bool IWorldBody<Collider2D>.HasNative => Native != null;
    bool IWorldBody<Collider2D>.ShapesDirty { get => ShapesDirty; set => ShapesDirty = value; }
    int IWorldBody<Collider2D>.SyncedVersion { get => SyncedVersion; set => SyncedVersion = value; }
    int IIndexed.ListIndex { get => Index; set => Index = value; }

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (!Enum.IsDefined(value)) { Log.Warning($"Rigidbody2D.BodyType {value} refused"); return; }
            if (_bodyType == value) return;
            _bodyType = value;
            World?.ApplyBodyType(this);
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, above 0, shared out over the solid colliders by area.</summary>
    public float Mass
    {
        get => _mass;
        set { if (!PhysicsValues.Positive(value, "Rigidbody2D.Mass")) return; _mass = value; World?.MarkBodyDirty(this); }
    }

    /// <summary>Multiplier of <see cref="Physics2D.Gravity"/> for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { if (!PhysicsValues.Finite(value, "Rigidbody2D.GravityScale")) return; _gravityScale = value; if (Native != null) Native.IgnoreGravity = value != 1f; }
    }

    /// <summary>Linear drag per second, 0 or more.</summary>
    public float Drag
    {
        get => _drag;
        set { if (!PhysicsValues.NonNegative(value, "Rigidbody2D.Drag")) return; _drag = value; if (Native != null) Native.LinearDamping = value; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { if (!PhysicsValues.NonNegative(value, "Rigidbody2D.AngularDrag")) return; _angularDrag = value; if (Native != null) Native.AngularDamping = value; }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (Native != null) Native.FixedRotation = value; }
    }

    /// <summary>Sweeps a fast body against others so it does not tunnel (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Native != null) Native.IsBullet = value; }
    }

    /// <summary>Pixels per second.</summary>
    public Vector2 Velocity
    {
        get => Native != null ? Aether.ToNumerics(Native.LinearVelocity) * Physics2D.PixelsPerMeter : Vector2.Zero;
        set
        {
            if (!PhysicsValues.Finite(value, "Rigidbody2D.Velocity") || Native == null || _bodyType == RigidbodyType2D.Static) return;
            Native.LinearVelocity = Aether.ToAether(value / Physics2D.PixelsPerMeter);
            Native.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity * (180f / MathF.PI) : 0f;
        set
        {
            if (!PhysicsValues.Finite(value, "Rigidbody2D.AngularVelocity") || Native == null || _bodyType == RigidbodyType2D.Static) return;
            Native.AngularVelocity = value * (MathF.PI / 180f);
            Native.Awake = true;
        }
    }

    /// <summary>World X,Y in pixels; setting it teleports.</summary>
    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set
        {
            if (!PhysicsValues.Finite(value, "Rigidbody2D.Position")) return;
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            World?.SyncBodyNow(this);
        }
    }

    /// <summary>Degrees about Z; setting it turns at once.</summary>
    public float Rotation
    {
        get => Physics2DSystem.AngleOf(Transform) * (180f / MathF.PI);
        set
        {
            if (!PhysicsValues.Finite(value, "Rigidbody2D.Rotation")) return;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
            World?.SyncBodyNow(this);
        }
    }

    public bool IsSleeping => Native != null && _bodyType != RigidbodyType2D.Static && !Native.Awake;
    public void Sleep() { if (Native != null) Native.Awake = false; }
    public void WakeUp() { if (Native != null) Native.Awake = true; }

    /// <summary>Pushes the body's centre with a world vector. Only dynamic bodies move.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanPush(force, "Rigidbody2D.AddForce")) return;
        Native!.ApplyLinearImpulse(Aether.ToAether(ToImpulse(force, mode)));
        Native.Awake = true;
    }

    /// <summary>Pushes at a world point (pixels), which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanPush(force, "Rigidbody2D.AddForceAtPosition") || !PhysicsValues.Finite(position, "Rigidbody2D.AddForceAtPosition position")) return;
        Native!.ApplyLinearImpulse(Aether.ToAether(ToImpulse(force, mode)), Aether.ToAether(position / Physics2D.PixelsPerMeter));
    }

    /// <summary>Turns the body counter-clockwise; torque in kilogram-pixels squared per second squared.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanPush(new Vector2(torque, 0f), "Rigidbody2D.AddTorque")) return;
        float ppm2 = Physics2D.PixelsPerMeter * Physics2D.PixelsPerMeter;
        float impulse = mode == ForceMode2D.Impulse ? torque : torque * World!.StepSeconds;
        Native!.ApplyAngularImpulse(impulse / ppm2);
    }

    /// <summary>Kinematic: moves there over the next fixed step, pushing what is in the way. Otherwise teleports.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!PhysicsValues.Finite(position, "Rigidbody2D.MovePosition")) return;
        if (Native == null || _bodyType != RigidbodyType2D.Kinematic) { Position = position; return; }
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Kinematic: turns to <paramref name="degrees"/> over the next fixed step. Otherwise turns at once.</summary>
    public void MoveRotation(float degrees)
    {
        if (!PhysicsValues.Finite(degrees, "Rigidbody2D.MoveRotation")) return;
        if (Native == null || _bodyType != RigidbodyType2D.Kinematic) { Rotation = degrees; return; }
        RotationTarget = degrees * (MathF.PI / 180f);
        HasRotationTarget = true;
    }

    protected override void OnEnable() => Physics2DSystem.Of(SceneObject.Runtime).AddBody(this);
    protected override void OnDisable() => World?.RemoveBody(this);

    private bool CanPush(Vector2 v, string what)
    {
        if (!PhysicsValues.Finite(v, what) || Native == null || _bodyType != RigidbodyType2D.Dynamic) return false;
        // A mass or shape change waiting for the next step must count for this push.
        if (ShapesDirty) World!.SyncBodyNow(this);
        return true;
    }

    private Vector2 ToImpulse(Vector2 force, ForceMode2D mode)
    {
        var metres = force / Physics2D.PixelsPerMeter;
        return mode == ForceMode2D.Impulse ? metres : metres * World!.StepSeconds;
    }

    internal static BodyType ToNative(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
