namespace Engine;

/// <summary>
/// What the 3D and 2D worlds share: the order of one fixed step, the registry of static
/// colliders and bodies, which body each collider belongs to (found again after reparenting or a
/// body coming or going), the queue of changed shapes, and the <see cref="Transform.Version"/>
/// checks that keep unchanged colliders at one comparison per step. Library calls are left to
/// the subclasses.
/// </summary>
internal abstract class PhysicsSystemBase<TCollider, TBody, TContact> : IEngineSystem
    where TCollider : Component, IWorldCollider<TBody>
    where TBody : Component, IWorldBody<TCollider>
    where TContact : class, new()
{
    private readonly EngineRuntime _runtime;
    private readonly List<TCollider> _dirtyColliders = new();
    private bool _staticsScanned;
    private int _staticsScanStamp;
    // Bodies are compared only when a transform carrying one (or a body's collider) changed since
    // the last comparison, or the set of bodies and their colliders changed.
    private bool _bodiesSynced;
    private int _bodiesSyncStamp;
    private bool _syncedBeforeWriteBack;
    private readonly List<TBody> _dirtyBodies = new();
    private readonly List<TCollider> _scratchColliders = new();

    protected PhysicsSystemBase(EngineRuntime runtime, ContactBook<TCollider, TContact> contacts)
    {
        _runtime = runtime;
        Contacts = contacts;
    }

    public ContactBook<TCollider, TContact> Contacts { get; }
    public LayerMatrix Layers { get; } = new();
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Seconds of one fixed step; forces given for "one step" use it.</summary>
    public float StepSeconds => _runtime.TimeState.FixedDeltaTime;

    /// <summary>Colliders without a body, each on a static library body of its own.</summary>
    protected IndexedList<TCollider> Statics { get; } = new();
    protected IndexedList<TBody> Bodies { get; } = new();
    protected bool IsShutDown { get; private set; }

    // ---------- the frame ----------

    public void FixedStep(float dt)
    {
        if (IsShutDown || !(dt > 0f)) return;
        SyncPoses();
        PrepareBodies(dt);
        Contacts.BeginStep();
        StepLibrary(dt);
        ScanKinematicTriggers();
        // The library's step runs no game code: unless a body was added or moved since the sync
        // above, every body is still where its transform says.
        _syncedBeforeWriteBack = _bodiesSynced && _bodiesSyncStamp == Transform.BodyChangeStamp;
        WriteBack();
        Contacts.EndStep();
        Contacts.Dispatch();
    }

    /// <summary>Exits of colliders removed during the frame reach their partners here.</summary>
    public void EndFrame()
    {
        if (!IsShutDown) Contacts.Dispatch();
    }

    /// <summary>
    /// The old scenes are torn down and the collection before the next one is built is due: the
    /// exits their removals queued go now (the receivers left get none).
    /// </summary>
    public void ScenesReplaced()
    {
        if (IsShutDown) return;
        Contacts.Dispatch();
    }

    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        Contacts.Clear();
        foreach (var c in Statics)
        {
            c.Transform.StaticColliders--;
            Forget(c);
        }
        foreach (var b in Bodies)
        {
            b.Transform.BodyParts--;
            foreach (var c in b.Colliders) { c.Transform.BodyParts--; Forget(c); }
            b.Colliders.Clear();
            ForgetNative(b);
            b.World = null;
            b.ListIndex = -1;
        }
        Statics.Clear();
        Bodies.Clear();
        CloseLibraryWorld();
    }

    // ---------- colliders ----------

    public void AddCollider(TCollider c)
    {
        if (IsShutDown || c.World != null) return;
        c.World = this;
        var body = FindBody(c, null);
        if (body != null) Attach(c, body);
        else MakeStatic(c);
    }

    public void RemoveCollider(TCollider c)
    {
        if (c.World != this) return;
        Contacts.Remove(c);
        Detach(c);
        c.World = null;
    }

    public void MarkColliderDirty(TCollider c)
    {
        if (c.World != this) return;
        if (c.Body != null) { MarkBodyDirty(c.Body); return; }
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    private void MakeStatic(TCollider c)
    {
        CreateStaticBody(c);
        Statics.Add(c);
        c.Transform.StaticColliders++;
        BuildStatic(c);
    }

    private void Attach(TCollider c, TBody body)
    {
        c.Body = body;
        c.Transform.BodyParts++;
        _bodiesSynced = false;
        body.Colliders.Add(c);
        MarkBodyDirty(body);
    }

    /// <summary>Takes the collider out of its body or drops its static body; it stays registered.</summary>
    private void Detach(TCollider c)
    {
        if (c.Body != null)
        {
            var body = c.Body;
            RemoveShapes(c, body);
            body.Colliders.Remove(c);
            c.Body = null;
            c.Transform.BodyParts--;
            MarkBodyDirty(body);
        }
        else if (c.HasStaticBody)
        {
            Statics.Remove(c);
            c.Transform.StaticColliders--;
            DestroyStaticBody(c);
        }
        c.SyncedVersion = int.MinValue;
    }

    private void Forget(TCollider c)
    {
        c.World = null;
        c.Body = null;
        ForgetNative(c);
        c.ListIndex = -1;
        c.Dirty = false;
        c.LeftForGood();
    }

    /// <summary>The nearest enabled body on the collider's object or above it, skipping <paramref name="except"/>.</summary>
    private static TBody? FindBody(TCollider c, TBody? except)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is TBody rb && rb != except && rb.HasNative && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>Moves a collider to the body it now belongs to (after reparenting or a body coming or going).</summary>
    private void Rehome(TCollider c, TBody? except)
    {
        var owner = FindBody(c, except);
        if (owner == c.Body && (owner != null || c.HasStaticBody)) return;
        Contacts.Remove(c);
        Detach(c);
        if (owner != null) Attach(c, owner);
        else MakeStatic(c);
    }

    // ---------- bodies ----------

    public void AddBody(TBody b)
    {
        if (IsShutDown || b.World != null) return;
        b.World = this;
        CreateNativeBody(b);
        Bodies.Add(b);
        b.Transform.BodyParts++;
        _bodiesSynced = false;

        // Colliders already in the world below this body now move with it.
        _scratchColliders.Clear();
        b.SceneObject.CollectInChildren(_scratchColliders, includeInactive: false);
        foreach (var c in _scratchColliders)
            if (c.World == this && FindBody(c, null) == b && c.Body != b) Rehome(c, null);
        _scratchColliders.Clear();
        MarkBodyDirty(b);
        RebuildBody(b);
    }

    public void RemoveBody(TBody b)
    {
        if (b.World != this) return;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(b.Colliders);
        foreach (var c in _scratchColliders)
        {
            Contacts.Remove(c);
            RemoveShapes(c, b);
            c.Body = null;
            c.Transform.BodyParts--;
        }
        b.Colliders.Clear();
        // Colliders that stay enabled fall back to a body above or become static; those of an
        // object being destroyed leave with the body (falling back would make a library body
        // only to drop it when they are switched off a moment later).
        foreach (var c in _scratchColliders)
            if (c.World == this && c.IsActiveAndEnabled && !c.SceneObject.PendingDestroy) Rehome(c, b);
            else if (c.World == this) c.World = null;
        _scratchColliders.Clear();

        Bodies.Remove(b);
        b.Transform.BodyParts--;
        b.World = null;
        b.ShapesDirty = false;
        ReleaseNativeBody(b);
    }

    public void MarkBodyDirty(TBody b)
    {
        if (b.World != this || b.ShapesDirty) return;
        b.ShapesDirty = true;
        _dirtyBodies.Add(b);
    }

    // ---------- pose sync ----------

    /// <summary>Brings every changed collider and body up to date; queries call it too.</summary>
    public void SyncPoses()
    {
        if (IsShutDown) return;
        FlushDirty();
        BeforePoseSync();
        // Every query syncs first (a car casts several rays a step); while no transform carrying
        // a static collider has changed since the last scan, none of them can have moved.
        int stamp = Transform.StaticChangeStamp;
        if (!_staticsScanned || stamp != _staticsScanStamp)
        {
            _staticsScanned = true;
            _staticsScanStamp = stamp;
            for (int i = 0; i < Statics.Count; i++)
            {
                var c = Statics[i];
                if (c.Transform.Version != c.SyncedVersion) SyncStatic(c);
            }
        }
        int bodyStamp = Transform.BodyChangeStamp;
        if (!_bodiesSynced || bodyStamp != _bodiesSyncStamp)
        {
            // Set first: a collider moving to another body during the walk asks for another.
            _bodiesSynced = true;
            _bodiesSyncStamp = bodyStamp;
            for (int i = 0; i < Bodies.Count; i++) SyncBody(Bodies[i]);
        }
        // A sync may have rehomed colliders (reparenting); build what that left dirty.
        FlushDirty();
    }

    /// <summary>
    /// For a write-back that marked every pose it wrote as synced and wrote none holding another
    /// body: its own changes leave nothing for the next sync to compare.
    /// </summary>
    protected void WroteBackInSync()
    {
        if (_syncedBeforeWriteBack) _bodiesSyncStamp = Transform.BodyChangeStamp;
    }

    public void SyncBodyNow(TBody b)
    {
        if (b.World != this) return;
        if (b.ShapesDirty) RebuildBody(b);
        else SyncBody(b);
    }

    private void FlushDirty()
    {
        if (_dirtyColliders.Count > 0)
        {
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.Dirty = false;
                if (c.World == this && c.HasStaticBody) BuildStatic(c);
            }
            _dirtyColliders.Clear();
        }
        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var b = _dirtyBodies[i];
                if (b.World == this && b.ShapesDirty) RebuildBody(b);
            }
            _dirtyBodies.Clear();
        }
    }

    private void SyncStatic(TCollider c)
    {
        if (FindBody(c, null) != null) { Rehome(c, null); return; }
        RefreshStatic(c);
    }

    private void SyncBody(TBody b)
    {
        var t = b.Transform;
        bool moved = t.Version != b.SyncedVersion;
        if (!b.ShapesDirty)
        {
            var colliders = b.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.Transform.Version == c.SyncedVersion) continue;
                if (FindBody(c, null) != b) { Rehome(c, null); i--; continue; }
                if (!LocalPoseMatches(b, c)) MarkBodyDirty(b);
                c.SyncedVersion = c.Transform.Version;
            }
        }
        if (b.ShapesDirty) { RebuildBody(b); return; }
        if (moved) PlaceBody(b);
    }

    /// <summary>
    /// Whether a kinematic body's collider and a static or kinematic one it overlaps report a
    /// trigger contact (the libraries find none between such bodies).
    /// </summary>
    protected bool IsKinematicTriggerPair(TCollider c, TCollider other, TBody body) =>
        other.Body != body
        && (c.IsTrigger || other.IsTrigger)
        && Layers.Collide(c.SceneObject.Layer, other.SceneObject.Layer)
        && !c.SceneObject.PendingDestroy && !other.SceneObject.PendingDestroy;

    // ---------- the library's part ----------

    /// <summary>Per-body work before the library's step (drag, kinematic moves toward their targets).</summary>
    protected abstract void PrepareBodies(float dt);
    /// <summary>The library's step; touching pairs it does not report by itself are reported here.</summary>
    protected abstract void StepLibrary(float dt);
    /// <summary>Reports trigger overlaps of moving kinematic bodies with static and kinematic colliders.</summary>
    protected abstract void ScanKinematicTriggers();
    /// <summary>Moved bodies' poses back into their transforms.</summary>
    protected abstract void WriteBack();
    /// <summary>Frees the library world (the runtime is ending).</summary>
    protected abstract void CloseLibraryWorld();
    /// <summary>Called by <see cref="SyncPoses"/> before any pose is compared.</summary>
    protected virtual void BeforePoseSync() { }

    /// <summary>Creates the static library body of a collider without a body (shapes come in <see cref="BuildStatic"/>).</summary>
    protected abstract void CreateStaticBody(TCollider c);
    /// <summary>Makes the static collider's shape for its current scale and places its body.</summary>
    protected abstract void BuildStatic(TCollider c);
    /// <summary>A static collider's transform changed: rebuild for a new scale, else place it again.</summary>
    protected abstract void RefreshStatic(TCollider c);
    protected abstract void DestroyStaticBody(TCollider c);
    /// <summary>Takes the collider's shapes off <paramref name="body"/>'s library body.</summary>
    protected abstract void RemoveShapes(TCollider c, TBody body);
    /// <summary>Drops the collider's library references without library calls (shutdown).</summary>
    protected abstract void ForgetNative(TCollider c);

    protected abstract void CreateNativeBody(TBody b);
    /// <summary>Re-creates a body's shapes and mass from its colliders, then places it.</summary>
    protected abstract void RebuildBody(TBody b);
    /// <summary>Teleports the library body to its transform.</summary>
    protected abstract void PlaceBody(TBody b);
    /// <summary>True when the collider still sits where the body's shapes were built for it.</summary>
    protected abstract bool LocalPoseMatches(TBody b, TCollider c);
    /// <summary>Removes the body's library body from the world, its shapes already taken off.</summary>
    protected abstract void ReleaseNativeBody(TBody b);
    /// <summary>Drops the body's library reference without library calls (shutdown).</summary>
    protected abstract void ForgetNative(TBody b);
}
