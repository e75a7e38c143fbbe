using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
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
internal sealed partial class Physics2DSystem : IEngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Collider2D> _statics = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _dirtyColliders = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Collider2D> _scratchColliders = new();
    private readonly List<Shape> _shapeScratch = new();
    private Vector2 _gravity = new(0f, -9.81f * Physics2D.PixelsPerMeter);
    private bool _shutDown;

    public Physics2DSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        World = new World(Aether.ToAether(_gravity / Physics2D.PixelsPerMeter));
    }

    public static Physics2DSystem Of(EngineRuntime runtime) =>
        runtime.GetOrAddSystem(() => new Physics2DSystem(runtime));

    public World World { get; }
    public ContactBook2D Contacts { get; } = new();
    public LayerMatrix Layers { get; } = new();
    public bool QueriesHitTriggers { get; set; } = true;
    public float StepSeconds => _runtime.TimeState.FixedDeltaTime;

    /// <summary>Pixels per second squared; default (0, -981): 9.81 m/s² toward -Y.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsValues.Finite(value, "Physics2D.Gravity")) return;
            _gravity = value;
            World.Gravity = Aether.ToAether(value / Physics2D.PixelsPerMeter);
            foreach (var b in _bodies) b.WakeUp();
        }
    }

    // ---------- the frame ----------

    public void FixedStep(float dt)
    {
        if (_shutDown || !(dt > 0f)) return;
        SyncFromScene(dt);
        World.Step(dt);
        Contacts.BeginStep();
        CollectContacts();
        ScanKinematicTriggers();
        WriteBack();
        Contacts.EndStep();
        Contacts.Dispatch();
    }

    public void EndFrame()
    {
        if (!_shutDown) Contacts.Dispatch();
    }

    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Contacts.Clear();
        foreach (var c in _statics) Forget(c);
        foreach (var b in _bodies)
        {
            foreach (var c in b.Colliders) Forget(c);
            b.Colliders.Clear();
            b.Native = null;
            b.World = null;
            b.Index = -1;
        }
        _statics.Clear();
        _bodies.Clear();
        World.Clear();
    }

    // ---------- colliders ----------

    public void AddCollider(Collider2D c)
    {
        if (_shutDown || c.World != null) return;
        c.World = this;
        var body = FindBody(c, null);
        if (body != null) Attach(c, body);
        else MakeStatic(c);
    }

    public void RemoveCollider(Collider2D c)
    {
        if (c.World != this) return;
        Contacts.Remove(c);
        Detach(c);
        c.World = null;
    }

    public void MarkColliderDirty(Collider2D c)
    {
        if (c.World != this) return;
        if (c.Body != null) { MarkBodyDirty(c.Body); return; }
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    private void MakeStatic(Collider2D c)
    {
        var body = World.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        body.Tag = c;
        c.StaticBody = body;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        BuildStatic(c);
    }

    private void Attach(Collider2D c, Rigidbody2D body)
    {
        c.Body = body;
        body.Colliders.Add(c);
        MarkBodyDirty(body);
    }

    private void Detach(Collider2D c)
    {
        if (c.Body != null)
        {
            var body = c.Body;
            RemoveFixtures(c, body.Native);
            body.Colliders.Remove(c);
            c.Body = null;
            MarkBodyDirty(body);
        }
        else if (c.StaticBody != null)
        {
            int i = c.StaticIndex;
            int last = _statics.Count - 1;
            if (i >= 0 && i <= last && ReferenceEquals(_statics[i], c))
            {
                _statics[i] = _statics[last];
                _statics[i].StaticIndex = i;
                _statics.RemoveAt(last);
            }
            World.Remove(c.StaticBody);
            c.Fixtures.Clear();
            c.StaticBody = null;
            c.StaticIndex = -1;
        }
        c.SyncedVersion = int.MinValue;
    }

    private static void RemoveFixtures(Collider2D c, Body? native)
    {
        if (native != null)
            foreach (var f in c.Fixtures)
                if (f.Body == native) native.Remove(f);
        c.Fixtures.Clear();
    }

    private static void Forget(Collider2D c)
    {
        c.World = null;
        c.Body = null;
        c.StaticBody = null;
        c.Fixtures.Clear();
        c.StaticIndex = -1;
        c.Dirty = false;
    }

    private static Rigidbody2D? FindBody(Collider2D c, Rigidbody2D? except)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb != except && rb.Native != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void Rehome(Collider2D c, Rigidbody2D? except)
    {
        var owner = FindBody(c, except);
        if (owner == c.Body && (owner != null || c.StaticBody != null)) return;
        Contacts.Remove(c);
        Detach(c);
        if (owner != null) Attach(c, owner);
        else MakeStatic(c);
    }

    // ---------- bodies ----------

    public void AddBody(Rigidbody2D b)
    {
        if (_shutDown || b.World != null) return;
        b.World = this;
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
        b.Index = _bodies.Count;
        _bodies.Add(b);

        _scratchColliders.Clear();
        b.SceneObject.CollectInChildren(_scratchColliders, includeInactive: false);
        foreach (var c in _scratchColliders)
            if (c.World == this && FindBody(c, null) == b && c.Body != b) Rehome(c, null);
        _scratchColliders.Clear();
        MarkBodyDirty(b);
        RebuildBody(b);
    }

    public void RemoveBody(Rigidbody2D b)
    {
        if (b.World != this) return;
        var native = b.Native!;
        b.Native = null;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(b.Colliders);
        foreach (var c in _scratchColliders)
        {
            Contacts.Remove(c);
            RemoveFixtures(c, native);
            c.Body = null;
        }
        b.Colliders.Clear();
        foreach (var c in _scratchColliders)
            if (c.World == this && c.IsActiveAndEnabled) Rehome(c, b);
            else if (c.World == this) c.World = null;
        _scratchColliders.Clear();

        int i = b.Index;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_bodies[i], b))
        {
            _bodies[i] = _bodies[last];
            _bodies[i].Index = i;
            _bodies.RemoveAt(last);
        }
        b.Index = -1;
        b.World = null;
        b.ShapesDirty = false;
        b.HasMoveTarget = b.HasRotationTarget = false;
        World.Remove(native);
    }

    public void MarkBodyDirty(Rigidbody2D b)
    {
        if (b.World != this || b.ShapesDirty) return;
        b.ShapesDirty = true;
        _dirtyBodies.Add(b);
    }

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
