using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Keeps components' lifecycle state: awake, enable, start, the per-frame lists, and destruction.
/// Rules for changes during a frame:
/// - a component added or enabled during a frame gets Start at the next start pass (start of the
///   next phase: before the fixed steps or before Update) and takes part in frames from then on;
/// - a component disabled or destroyed during a pass is skipped for the rest of that pass;
/// - Destroy takes effect at the end of the frame (OnDisable, then OnDestroy), delayed destroys when due.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime _rt;
    private readonly List<Component?> _active = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _deferredAwake = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(SceneObject Obj, double DueScaled)> _delayedDestroy = new();
    private int _deferDepth;
    private int _holes;
    private readonly PassList _fixedStep = new(Pass.FixedStep);
    private readonly PassList _update = new(Pass.Update);
    private readonly PassList _lateUpdate = new(Pass.LateUpdate);
    private readonly PassList _gui = new(Pass.Gui);

    public Lifecycle(EngineRuntime rt) { _rt = rt; }

    public int ActiveComponentCount => _active.Count - _holes;

    // ---------- deferral while building ----------

    public IDisposable DeferAwake()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope : IDisposable
    {
        private Lifecycle? _owner;
        public DeferScope(Lifecycle owner) { _owner = owner; }
        public void Dispose()
        {
            var o = _owner; _owner = null;
            if (o == null) return;
            if (--o._deferDepth == 0) o.FlushDeferred();
        }
    }

    private void FlushDeferred()
    {
        // Awake/OnEnable in creation order; anything created meanwhile joins the end.
        for (int i = 0; i < _deferredAwake.Count; i++)
        {
            var c = _deferredAwake[i];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            Activate(c);
        }
        _deferredAwake.Clear();
    }

    // ---------- component and object state changes ----------

    public void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (_deferDepth > 0) { _deferredAwake.Add(c); return; }
        Activate(c);
    }

    /// <summary>Awake if needed, then OnEnable if enabled; the object is active in the hierarchy.</summary>
    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.CallAwake();
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.InActiveList) return;
        c.InActiveList = true;
        c.ActiveIndex = _active.Count;
        _active.Add(c);
        var hooks = c.Hooks;
        if (hooks.FixedStep) _fixedStep.Add(c);
        if (hooks.Update) _update.Add(c);
        if (hooks.LateUpdate) _lateUpdate.Add(c);
        if (hooks.Gui) _gui.Add(c);
        c.CallOnEnable();
        if (!c.Started && !c.StartQueued && c.InActiveList)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.InActiveList) return;
        c.InActiveList = false;
        int i = c.ActiveIndex;
        if (i >= 0 && i < _active.Count && ReferenceEquals(_active[i], c)) { _active[i] = null; _holes++; }
        c.ActiveIndex = -1;
        var hooks = c.Hooks;
        if (hooks.FixedStep) _fixedStep.Remove(c);
        if (hooks.Update) _update.Remove(c);
        if (hooks.LateUpdate) _lateUpdate.Remove(c);
        if (hooks.Gui) _gui.Remove(c);
        c.CallOnDisable();
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || !c.Awoken) return;
        if (c.Enabled) Enable(c); else Disable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and sends enable/disable.</summary>
    public void RefreshActive(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        bool now = obj.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        Apply(obj, now);
    }

    private void Apply(SceneObject obj, bool activeInHierarchy)
    {
        if (obj.IsDestroyed) return;
        bool changed = obj.ActiveInHierarchy != activeInHierarchy;
        obj.ActiveInHierarchy = activeInHierarchy;
        if (changed)
        {
            // Callbacks may add or remove components: walk a copy, kept for reuse (parked cars
            // are switched off and on several times a minute).
            var components = Rent(_componentCopies);
            components.AddRange(obj.ComponentList);
            try
            {
                if (activeInHierarchy)
                {
                    foreach (var c in components)
                    {
                        if (c.IsDestroyed) continue;
                        if (_deferDepth > 0 && !c.Awoken) { _deferredAwake.Add(c); continue; }
                        if (!obj.ActiveInHierarchy) break;
                        Activate(c);
                    }
                }
                else
                {
                    foreach (var c in components)
                    {
                        if (c.IsDestroyed) continue;
                        Disable(c);
                        _rt.Routines.StopAll(c);
                    }
                }
            }
            finally { GiveBack(_componentCopies, components); }
        }
        var children = Rent(_childCopies);
        children.AddRange(obj.Transform.ChildList);
        try
        {
            foreach (var child in children)
                Apply(child.SceneObject, activeInHierarchy && child.SceneObject.ActiveSelf);
        }
        finally { GiveBack(_childCopies, children); }
    }

    // Copies in use are taken out, so a callback switching other objects (nested walks) gets its own.
    private readonly Stack<List<Component>> _componentCopies = new();
    private readonly Stack<List<Transform>> _childCopies = new();
    private readonly Stack<List<object>> _batchCopies = new();

    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>();

    private static void GiveBack<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    // ---------- destruction ----------

    public void ScheduleDestroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((obj, _rt.TimeState.ScaledTime + delaySeconds));
            return;
        }
        if (obj.PendingDestroy) return;
        MarkPending(obj);
        _destroyQueue.Add(obj);
    }

    // Objects marked for the end-of-frame destroy and not destroyed yet: while there are none, the
    // passes need not read each component's object.
    private int _pendingObjects;

    private void MarkPending(SceneObject obj)
    {
        if (!obj.PendingDestroy && !obj.IsDestroyed) _pendingObjects++;
        obj.PendingDestroy = true;
        // By index: a foreach over the read-only list boxes an enumerator per object with children.
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkPending(children[i].SceneObject);
    }

    public void ScheduleDestroy(Component c) => _destroyQueue.Add(c);

    /// <summary>
    /// Drops queued destroys of objects already torn down: a left scene's, queued by its own
    /// OnDestroy calls (a traffic spawner destroys its cars). Carrying them out would do nothing,
    /// but until the frame's end they keep the whole left scene reachable.
    /// </summary>
    public void ForgetTornDown()
    {
        _destroyQueue.RemoveAll(static item => item is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true });
        _delayedDestroy.RemoveAll(static d => d.Obj.IsDestroyed);
        // Enabled in the old scene's last frame, after that frame's starts: never to start now.
        _startQueue.RemoveAll(static c => c.IsDestroyed);
    }

    public void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = _rt.TimeState.ScaledTime;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (o, due) = _delayedDestroy[i];
                if (o.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
                if (now >= due) { _delayedDestroy.RemoveAt(i); ScheduleDestroy(o, 0); }
            }
        }
        // Destroying may queue more (OnDestroy destroying others); drain until empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = Rent(_batchCopies);
            batch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            try
            {
                foreach (var item in batch)
                {
                    if (item is SceneObject o) Teardown(o);
                    else if (item is Component c) TeardownComponent(c);
                }
            }
            finally { GiveBack(_batchCopies, batch); }
        }
    }

    public void TeardownComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.SceneObject.ActiveInHierarchy) Disable(c);
        _rt.Routines.StopAll(c);
        if (c.Awoken) c.CallOnDestroy();
        c.IsDestroyed = true;
        c.SceneObject.ComponentList.Remove(c);
        c.SceneObject.ComponentsChanged();
    }

    /// <summary>Destroys an object and its children now.</summary>
    public void Teardown(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DisableTree(obj);
        DestroyTree(obj);
        if (obj.Transform.Parent == null) obj.Scene.RemoveRoot(obj);
        obj.Transform.DetachForDestroy();
    }

    // The walks below go over copies, as callbacks may add or remove components and children;
    // the copies are the kept ones the activation walk uses (a wrecked car is torn down mid-chase).
    private void DisableTree(SceneObject obj)
    {
        var components = Rent(_componentCopies);
        try
        {
            if (obj.ActiveInHierarchy)
            {
                components.AddRange(obj.ComponentList);
                foreach (var c in components) Disable(c);
                components.Clear();
            }
            components.AddRange(obj.ComponentList); // anew: OnDisable may have added some
            foreach (var c in components) _rt.Routines.StopAll(c);
        }
        finally { GiveBack(_componentCopies, components); }
        var children = Rent(_childCopies);
        children.AddRange(obj.Transform.ChildList);
        try
        {
            foreach (var child in children) DisableTree(child.SceneObject);
        }
        finally { GiveBack(_childCopies, children); }
    }

    private void DestroyTree(SceneObject obj)
    {
        var children = Rent(_childCopies);
        children.AddRange(obj.Transform.ChildList);
        try
        {
            foreach (var child in children) DestroyTree(child.SceneObject);
        }
        finally { GiveBack(_childCopies, children); }
        var components = Rent(_componentCopies);
        components.AddRange(obj.ComponentList);
        try
        {
            foreach (var c in components)
            {
                if (c.Awoken && !c.IsDestroyed) c.CallOnDestroy();
                c.IsDestroyed = true;
            }
        }
        finally { GiveBack(_componentCopies, components); }
        obj.ActiveInHierarchy = false;
        if (obj.PendingDestroy && !obj.IsDestroyed) _pendingObjects--;
        obj.IsDestroyed = true;
    }

    // ---------- per-frame passes ----------

    public void RunStarts(bool track = false)
    {
        if (_startQueue.Count == 0) return;
        // Components started here may enable others; those start in this pass too.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.InActiveList) continue;
            c.Started = true;
            if (!track) { c.CallStart(); continue; }
            long before = EngineDiagnostics.Bytes();
            c.CallStart();
            EngineDiagnostics.Report(c.GetType(), FramePhase.Start, before);
        }
        _startQueue.Clear();
    }

    public void RunFixedStep(bool track = false)
    {
        var list = _fixedStep;
        int count = list.Count;
        if (track) { RunTracked(list, count, FramePhase.FixedStep); return; }
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (Takes(c)) c!.CallFixedStep();
        }
    }

    public void RunUpdate(bool track = false)
    {
        var list = _update;
        int count = list.Count;
        if (track) { RunTracked(list, count, FramePhase.Update); return; }
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (Takes(c)) c!.CallUpdate();
        }
    }

    public void RunLateUpdate(bool track = false)
    {
        var list = _lateUpdate;
        int count = list.Count;
        if (track) { RunTracked(list, count, FramePhase.LateUpdate); return; }
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (Takes(c)) c!.CallLateUpdate();
        }
    }

    /// <summary>A pass with the allocated bytes read around each call (<see cref="EngineDiagnostics"/>).</summary>
    private void RunTracked(PassList list, int count, FramePhase phase)
    {
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!Takes(c)) continue;
            long before = EngineDiagnostics.Bytes();
            switch (phase)
            {
                case FramePhase.FixedStep: c!.CallFixedStep(); break;
                case FramePhase.Update: c!.CallUpdate(); break;
                default: c!.CallLateUpdate(); break;
            }
            EngineDiagnostics.Report(c.GetType(), phase, before);
        }
    }

    public void RunGui()
    {
        var list = _gui;
        int count = list.Count;
        for (int i = 0; i < count; i++) if (Takes(list[i])) list[i]!.CallOnGui();
    }

    /// <summary>Components enabled during a pass wait for their Start; those disabled or going are skipped.</summary>
    private bool Takes(Component? c) => c != null && c.Started && (_pendingObjects == 0 || !c.SceneObject.PendingDestroy);

    public void Broadcast(Func<Component, bool> has, Action<Component> call)
    {
        foreach (var c in _active.ToArray())
        {
            if (c == null || !has(c) || !c.InActiveList) continue;
            call(c);
        }
    }

    public void Compact()
    {
        _fixedStep.Compact();
        _update.Compact();
        _lateUpdate.Compact();
        _gui.Compact();
        // The full list is walked only for the rare broadcasts: close its holes once they are a
        // quarter of it, so parked cars switched off and on do not have thousands of entries
        // renumbered every few frames.
        if (_holes == 0 || _holes * 4 < _active.Count) return;
        // One walk closes the holes and renumbers, without a predicate call per component.
        var active = CollectionsMarshal.AsSpan(_active);
        int write = 0;
        for (int read = 0; read < active.Length; read++)
        {
            var c = active[read];
            if (c == null) continue;
            active[write] = c;
            c.ActiveIndex = write++;
        }
        _active.RemoveRange(write, _active.Count - write);
        _holes = 0;
    }

    public IEnumerable<Component> ActiveComponents => _active.Where(c => c != null)!;
}
