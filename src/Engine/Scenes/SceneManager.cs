namespace Engine;

/// <summary>The runtime's scenes: loaded list, active scene, the scene of kept objects, pending loads.</summary>
internal sealed class SceneManager
{
    private readonly EngineRuntime _rt;
    private readonly List<Scene> _loaded = new();
    private readonly Stack<Scene> _building = new();
    private readonly List<PendingLoad> _pending = new();
    private Scene _active;

    public event Action<Scene, LoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    private sealed record PendingLoad(string Name, LoadMode Mode, SceneOperation? Operation);

    public SceneManager(EngineRuntime rt, SceneRegistry registry)
    {
        _rt = rt;
        Registry = registry;
        KeptScene = new Scene("KeptAcrossScenes", -1) { IsLoaded = true };
        _active = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(_active);
    }

    public SceneRegistry Registry { get; }
    public Scene KeptScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public Scene ActiveScene => _active;
    public Scene SceneForNewObjects => _building.Count > 0 ? _building.Peek() : _active;
    public bool HasPendingWork => _pending.Count > 0;

    public string NameAt(int index)
    {
        if (index < 0 || index >= Registry.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene has build index {index}");
        return Registry.NameAt(index);
    }

    public bool SetActive(Scene scene)
    {
        if (!_loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    public void RequestLoad(string name, LoadMode mode)
    {
        if (!CheckKnown(name)) return;
        _pending.Add(new PendingLoad(name, mode, null));
    }

    public SceneOperation RequestLoadAsync(string name, LoadMode mode)
    {
        var op = new SceneOperation(name, isUnload: false);
        if (!CheckKnown(name)) { op.Finish(); return op; }
        _pending.Add(new PendingLoad(name, mode, op));
        return op;
    }

    public SceneOperation? RequestUnload(string name)
    {
        var scene = _loaded.FirstOrDefault(s => s.Name == name);
        if (scene == null)
        {
            Log.Warning($"Scene '{name}' cannot be unloaded: it is not loaded");
            return null;
        }
        var op = new SceneOperation(name, isUnload: true) { Scene = scene };
        _pending.Add(new PendingLoad(name, LoadMode.Additive, op));
        return op;
    }

    private bool CheckKnown(string name)
    {
        if (Registry.Contains(name)) return true;
        Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered");
        return false;
    }

    /// <summary>Carries out requested loads; called at the start of a frame.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var p in batch)
        {
            if (p.Operation == null) { LoadNow(p.Name, p.Mode); continue; }
            var op = p.Operation;
            if (op.IsUnload) { UnloadNow(op.Scene!); op.Finish(); continue; }
            if (!op.Prepared)
            {
                op.Prepared = true;
                op.ProgressValue = 0.9f;
            }
            if (!op.AllowSceneActivation) { _pending.Add(p); continue; }
            op.Scene = LoadNow(p.Name, p.Mode);
            op.Finish();
        }
    }

    /// <summary>Counts single loads that replaced scenes; the window's renderer frees their GPU copies when it moves.</summary>
    internal int UnloadGeneration { get; private set; }

    public Scene LoadNow(string name, LoadMode mode)
    {
        int index = Registry.IndexOf(name);
        if (mode == LoadMode.Single && _loaded.Count > 0)
        {
            foreach (var s in _loaded.ToArray()) UnloadNow(s, raiseEvent: true, keepOneLoaded: false);
            _rt.Lifecycle.ForgetTornDown();
            foreach (var system in _rt.Systems)
            {
                try { system.ScenesReplaced(); }
                catch (Exception e) { Log.Error($"{system.GetType().Name} failed: {e}"); }
            }
            // What the old scenes held (a level's city meshes and their GPU copies) goes before the
            // new scene is built, so a change of level does not hold two levels at once.
            // A level's meshes are large arrays: compact them away too, or the gaps pile up level after level.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
            UnloadGeneration++;
            // The new scene's fixed steps fall on the same frames however long the game ran
            // before it: a level replayed, or played after others, runs as it did the first time.
            _rt.TimeState.RestartFixedSteps();
        }
        var scene = new Scene(name, index) { IsLoaded = true };
        _loaded.Add(scene);
        if (mode == LoadMode.Single || _loaded.Count == 1) _active = scene;

        _building.Push(scene);
        try
        {
            using (_rt.Lifecycle.DeferAwake())
            {
                try { Registry.BuilderAt(index)(scene); }
                catch (Exception e) { Log.Error($"Scene '{name}' failed to build: {e}"); }
            }
        }
        finally { _building.Pop(); }

        Log.Info($"Scene '{name}' loaded ({mode})");
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { Log.Error($"Scene-loaded listener failed: {e}"); }
        return scene;
    }

    private void UnloadNow(Scene scene, bool raiseEvent = true, bool keepOneLoaded = true)
    {
        foreach (var root in scene.RootObjects.ToArray()) _rt.Lifecycle.Teardown(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            if (_loaded.Count == 0 && keepOneLoaded)
            {
                _active = new Scene("Untitled", -1) { IsLoaded = true };
                _loaded.Add(_active);
            }
            else if (_loaded.Count > 0) _active = _loaded[0];
        }
        if (raiseEvent && scene.BuildIndex >= 0)
        {
            try { SceneUnloaded?.Invoke(scene); }
            catch (Exception e) { Log.Error($"Scene-unloaded listener failed: {e}"); }
        }
    }

    public void MoveToKeptScene(SceneObject root)
    {
        if (root.Scene == KeptScene) return;
        root.Scene.RemoveRoot(root);
        KeptScene.AddRoot(root);
        SetSceneRecursive(root, KeptScene);
    }

    public void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.Children) SetSceneRecursive(c.SceneObject, scene);
    }

    private readonly Stack<Transform> _visitStack = new();
    private int _visitDepth;

    /// <summary>
    /// Shows the visitor every object in the order of <see cref="AllObjects"/> until it asks to
    /// stop. The searches by tag, name and component type go through here every frame in places,
    /// so it allocates nothing (one stack is reused; a nested visit gets its own).
    /// </summary>
    internal void Visit<TVisitor>(bool includeInactive, ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        var stack = _visitDepth++ == 0 ? _visitStack : new Stack<Transform>();
        try
        {
            foreach (var s in _loaded)
                if (!VisitScene(s, includeInactive, stack, ref visitor)) return;
            VisitScene(KeptScene, includeInactive, stack, ref visitor);
        }
        finally
        {
            stack.Clear();
            _visitDepth--;
        }
    }

    private static bool VisitScene<TVisitor>(Scene s, bool includeInactive, Stack<Transform> stack, ref TVisitor visitor)
        where TVisitor : struct, IObjectVisitor
    {
        stack.Clear();
        for (int i = s.RootObjects.Count - 1; i >= 0; i--) stack.Push(s.RootObjects[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            if (o.IsDestroyed) continue;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (!visitor.Visit(o)) return false;
            for (int i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
        return true;
    }

    /// <summary>Every object in the loaded scenes and the kept scene, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var s in _loaded)
            foreach (var o in Walk(s, includeInactive)) yield return o;
        foreach (var o in Walk(KeptScene, includeInactive)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(Scene s, bool includeInactive)
    {
        var stack = new Stack<Transform>();
        for (int i = s.RootObjects.Count - 1; i >= 0; i--) stack.Push(s.RootObjects[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            if (o.IsDestroyed) continue;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            yield return o;
            for (int i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
    }

    /// <summary>Destroys everything, kept objects too (the runtime is ending).</summary>
    public void TeardownAll()
    {
        foreach (var s in _loaded.ToArray()) UnloadNow(s, raiseEvent: false, keepOneLoaded: false);
        foreach (var root in KeptScene.RootObjects.ToArray()) _rt.Lifecycle.Teardown(root);
    }
}
