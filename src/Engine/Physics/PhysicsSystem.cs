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
internal sealed partial class PhysicsSystem : IEngineSystem
{
    private readonly List<Collider> _statics = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly EngineRuntime _runtime;
    private readonly ContactFilter3D _filter;
    private bool _shutDown;

    public PhysicsSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        World = new World();
        World.Gravity = new Vector3(0f, -9.81f, 0f);
        Contacts = new ContactBook3D();
        _filter = new ContactFilter3D(this);
        World.NarrowPhaseFilter = _filter;
        World.BroadPhaseFilter = _filter;
    }

    public static PhysicsSystem Of(EngineRuntime runtime) =>
        runtime.GetOrAddSystem(() => new PhysicsSystem(runtime));

    public World World { get; }
    public ContactBook3D Contacts { get; }
    public LayerMatrix Layers { get; } = new();
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Seconds of one fixed step; forces given for "one step" use it.</summary>
    public float StepSeconds => _runtime.TimeState.FixedDeltaTime;

    public Vector3 Gravity
    {
        get => World.Gravity;
        set { if (PhysicsValues.Finite(value, "Physics.Gravity")) World.Gravity = value; }
    }

    // ---------- the frame ----------

    public void FixedStep(float dt)
    {
        if (_shutDown || !(dt > 0f)) return;
        SyncFromScene(dt);
        Contacts.BeginStep();
        World.Step(dt, false);
        ScanKinematicTriggers();
        WriteBack();
        Contacts.EndStep();
        Contacts.Dispatch();
    }

    /// <summary>Exits of colliders removed during the frame reach their partners here.</summary>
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
        World.Dispose();
    }

    // ---------- colliders ----------

    public void AddCollider(Collider c)
    {
        if (_shutDown || c.World != null) return;
        c.World = this;
        var body = FindBody(c, null);
        if (body != null) Attach(c, body);
        else MakeStatic(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        Contacts.Remove(c);
        Detach(c);
        c.World = null;
    }

    public void MarkColliderDirty(Collider c)
    {
        if (c.World != this) return;
        if (c.Body != null) { MarkBodyDirty(c.Body); return; }
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    private void MakeStatic(Collider c)
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.StaticBody = body;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        BuildStatic(c);
    }

    private void Attach(Collider c, Rigidbody body)
    {
        c.Body = body;
        body.Colliders.Add(c);
        MarkBodyDirty(body);
    }

    /// <summary>Takes the collider out of its body or drops its static body; it stays registered.</summary>
    private void Detach(Collider c)
    {
        if (c.Body != null)
        {
            var body = c.Body;
            if (c.Shape != null && body.Native != null && c.Shape.RigidBody == body.Native)
                body.Native.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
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
            c.StaticBody = null;
            c.StaticIndex = -1;
        }
        c.Shape = null;
        c.SyncedVersion = int.MinValue;
    }

    private static void Forget(Collider c)
    {
        c.World = null;
        c.Body = null;
        c.StaticBody = null;
        c.Shape = null;
        c.StaticIndex = -1;
        c.Dirty = false;
    }

    /// <summary>The nearest enabled body on the collider's object or above it, skipping <paramref name="except"/>.</summary>
    private static Rigidbody? FindBody(Collider c, Rigidbody? except)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb != except && rb.Native != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>Moves a collider to the body it now belongs to (after reparenting or a body coming or going).</summary>
    private void Rehome(Collider c, Rigidbody? except)
    {
        var owner = FindBody(c, except);
        if (owner == c.Body && (owner != null || c.StaticBody != null)) return;
        Contacts.Remove(c);
        Detach(c);
        if (owner != null) Attach(c, owner);
        else MakeStatic(c);
    }

    // ---------- bodies ----------

    public void AddBody(Rigidbody b)
    {
        if (_shutDown || b.World != null) return;
        b.World = this;
        var native = World.CreateRigidBody();
        native.Tag = b;
        b.Native = native;
        b.Index = _bodies.Count;
        _bodies.Add(b);
        b.DampingStep = -1f;
        native.AffectedByGravity = b.UseGravity;
        native.AllowedMotion = Rigidbody.ToAxes(b.Constraints);
        native.EnableCcd = b.ContinuousCollision;
        native.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

        // Colliders already in the world below this body now move with it.
        _scratchColliders.Clear();
        b.SceneObject.CollectInChildren(_scratchColliders, includeInactive: false);
        foreach (var c in _scratchColliders)
            if (c.World == this && FindBody(c, null) == b && c.Body != b) Rehome(c, null);
        _scratchColliders.Clear();
        MarkBodyDirty(b);
        RebuildBody(b);
    }

    public void RemoveBody(Rigidbody b)
    {
        if (b.World != this) return;
        var native = b.Native!;
        b.Native = null;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(b.Colliders);
        foreach (var c in _scratchColliders)
        {
            Contacts.Remove(c);
            if (c.Shape != null && c.Shape.RigidBody == native) native.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
            c.Body = null;
        }
        b.Colliders.Clear();
        // Colliders that stay enabled fall back to a body above or become static.
        foreach (var c in _scratchColliders)
            if (c.World == this && c.IsActiveAndEnabled) Rehome(c, b);
            else if (c.World == this) { c.World = null; }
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

    public void MarkBodyDirty(Rigidbody b)
    {
        if (b.World != this || b.ShapesDirty) return;
        b.ShapesDirty = true;
        _dirtyBodies.Add(b);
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
