using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// The 2D physics world of one runtime, created when the first 2D collider or body is enabled.
/// The library works in metres; everything outside it is pixels (<see cref="Physics2D.PixelsPerMeter"/>).
/// One fixed step: scene poses into the world, the library's step, touching pairs to the contact
/// book (plus kinematic trigger overlaps, which the library does not find), poses back to the
/// transforms, then the contact calls.
/// </summary>
internal sealed partial class Physics2DSystem : PhysicsSystemBase<Collider2D, Rigidbody2D, Collision2D>
{
    private Vector2 _gravity = new(0f, -9.81f * Physics2D.PixelsPerMeter);

    public Physics2DSystem(EngineRuntime runtime) : base(runtime, new ContactBook2D())
    {
        World = new World(Aether.ToAether(_gravity / Physics2D.PixelsPerMeter));
    }

    public static Physics2DSystem Of(EngineRuntime runtime) =>
        // Every query comes through here: a capturing factory would allocate on each call.
        runtime.GetSystem<Physics2DSystem>() ?? runtime.AddSystem(new Physics2DSystem(runtime));

    public World World { get; }

    /// <summary>Pixels per second squared; default (0, -981): 9.81 m/s² toward -Y.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsValues.Finite(value, "Physics2D.Gravity")) return;
            _gravity = value;
            World.Gravity = Aether.ToAether(value / Physics2D.PixelsPerMeter);
            foreach (var b in Bodies) b.WakeUp();
        }
    }

    protected override void StepLibrary(float dt)
    {
        World.Step(dt);
        CollectContacts();
    }

    protected override void CloseLibraryWorld() => World.Clear();

    // ---------- colliders ----------

    protected override void CreateStaticBody(Collider2D c)
    {
        var body = World.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        body.Tag = c;
        c.StaticBody = body;
    }

    protected override void DestroyStaticBody(Collider2D c)
    {
        var body = c.StaticBody!;
        World.Remove(body);
        body.Tag = null;
        Untag(c.Fixtures);
        c.Fixtures.Clear();
        c.StaticBody = null;
    }

    protected override void RemoveShapes(Collider2D c, Rigidbody2D body) => RemoveFixtures(c, body.Native);

    private static void RemoveFixtures(Collider2D c, Body? native)
    {
        if (native != null)
            foreach (var f in c.Fixtures)
                if (f.Body == native) native.Remove(f);
        Untag(c.Fixtures);
        c.Fixtures.Clear();
    }

    // The library keeps removed fixtures and bodies in its broad-phase nodes and island arrays
    // until they are reused; without their tags those keep nothing of the scene alive.
    private static void Untag(List<Fixture> fixtures)
    {
        foreach (var f in fixtures) f.Tag = null;
    }

    protected override void ForgetNative(Collider2D c)
    {
        c.StaticBody = null;
        c.Fixtures.Clear();
    }

    // ---------- bodies ----------

    protected override void CreateNativeBody(Rigidbody2D b)
    {
        var t = b.Transform;
        var native = World.CreateBody(Aether.ToAether(PositionOf(t) / Physics2D.PixelsPerMeter), AngleOf(t), Rigidbody2D.ToNative(b.BodyType));
        native.Tag = b;
        native.IgnoreGravity = b.GravityScale != 1f;
        native.LinearDamping = b.Drag;
        native.AngularDamping = b.AngularDrag;
        native.FixedRotation = b.FreezeRotation;
        native.IsBullet = b.ContinuousCollision;
        // Kinematic bodies are mostly moved by teleporting, which the library's sleep timer does not see.
        native.SleepingAllowed = b.BodyType != RigidbodyType2D.Kinematic;
        b.Native = native;
    }

    protected override void ReleaseNativeBody(Rigidbody2D b)
    {
        var native = b.Native!;
        World.Remove(native);
        native.Tag = null;
        b.Native = null;
        b.HasMoveTarget = b.HasRotationTarget = false;
    }

    protected override void ForgetNative(Rigidbody2D b) => b.Native = null;

    public void ApplyBodyType(Rigidbody2D b)
    {
        var native = b.Native;
        if (native == null) return;
        native.BodyType = Rigidbody2D.ToNative(b.BodyType);
        native.SleepingAllowed = b.BodyType != RigidbodyType2D.Kinematic;
        if (b.BodyType != RigidbodyType2D.Kinematic) b.HasMoveTarget = b.HasRotationTarget = false;
        if (b.BodyType == RigidbodyType2D.Dynamic)
        {
            // Mass was not kept while the body was not dynamic.
            MarkBodyDirty(b);
            RebuildBody(b);
        }
        if (b.BodyType != RigidbodyType2D.Static) native.Awake = true;
    }

    // ---------- helpers ----------

    internal static Vector2 PositionOf(Transform t)
    {
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Turn about Z in radians, read from where the object's X axis points.</summary>
    internal static float AngleOf(Transform t)
    {
        var r = t.Right;
        return MathF.Atan2(r.Y, r.X);
    }
}
