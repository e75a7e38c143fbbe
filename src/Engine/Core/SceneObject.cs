namespace Engine;

/// <summary>
/// An object in a scene: a name, a tag, an active flag, a transform and a list of components.
/// Created into the scene being built, or else the active scene. <see cref="Id"/> is unique for
/// the life of the process.
/// </summary>
public sealed class SceneObject
{
    private static int _nextId;
    private bool _activeSelf = true;
    internal readonly List<Component> ComponentList = new();
    internal bool PendingDestroy;
    private ContactHandlers _contactReceivers;

    /// <summary>
    /// The contact call groups any of the components take (disabled ones too), so a contact side
    /// nobody on the object listens to is passed over without reading each component. Worked out
    /// again after the component list changes.
    /// </summary>
    internal ContactHandlers ContactReceivers
    {
        get
        {
            if (_contactReceivers != ContactHandlers.None) return _contactReceivers;
            var all = ContactHandlers.Known;
            foreach (var c in ComponentList) all |= c.ContactHandlers;
            return _contactReceivers = all;
        }
    }

    /// <summary>A component joined or left the list.</summary>
    internal void ComponentsChanged() => _contactReceivers = ContactHandlers.None;

    public string Name { get; set; }
    private static int sTagStamp;
    private string _tag = "Untagged";

    public string Tag
    {
        get => _tag;
        set
        {
            if (!string.Equals(_tag, value, StringComparison.Ordinal)) Interlocked.Increment(ref sTagStamp);
            _tag = value;
        }
    }

    /// <summary>Changes whenever any object's tag changes (what is chosen by tag is chosen again then).</summary>
    internal static int TagStamp => Volatile.Read(ref sTagStamp);
    private int _layer;

    /// <summary>Collision layer (0..31).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // The physics shapes keep their object's layer for the broad phase.
            foreach (var c in ComponentList)
                if (c is Collider collider) collider.LayerChanged(value);
        }
    }
    public int Id { get; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }
    internal EngineRuntime Runtime { get; }

    /// <summary>Creates an object, active unless told otherwise, under <paramref name="parent"/> or at the scene root.</summary>
    public SceneObject(string name = "Object", Transform? parent = null, bool active = true)
    {
        Runtime = EngineRuntime.Current;
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? Runtime.SceneManager.SceneForNewObjects;
        if (parent != null)
        {
            Transform.AttachInitial(parent);
            ActiveInHierarchy = active && parent.SceneObject.ActiveInHierarchy;
        }
        else
        {
            Scene.AddRoot(this);
            ActiveInHierarchy = active;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates this object; children follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Runtime.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component and sets it up before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        using (Runtime.Lifecycle.DeferAwake())
        {
            Attach(c);
            configure(c);
        }
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed");
        c.SceneObject = this;
        ComponentList.Add(c);
        ComponentsChanged();
        Runtime.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => $"SceneObject '{Name}' #{Id}";

    // ---- object-wide operations ----

    /// <summary>Destroys the object (with its children) at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.Lifecycle.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.SceneObject.Runtime.Lifecycle.ScheduleDestroy(component);
    }

    /// <summary>Destroys at once. Prefer <see cref="Destroy(SceneObject?, float)"/> inside frame callbacks.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.Lifecycle.Teardown(obj);
    }

    /// <summary>Keeps a root object (and its children) alive when a single scene load replaces the others.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.Runtime.SceneManager.MoveToKeptScene(root);
    }

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        template.Create(parent);

    public static SceneObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var obj = template.Create(parent, position, rotation);
        return obj;
    }

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static SceneObject? Find(string name)
    {
        var v = new FirstNamed { Name = name };
        EngineRuntime.Current.SceneManager.Visit(includeInactive: false, ref v);
        return v.Found;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        var v = new FirstTagged { Tag = tag };
        EngineRuntime.Current.SceneManager.Visit(includeInactive: false, ref v);
        return v.Found;
    }

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var v = new AllTagged { Tag = tag, Found = new List<SceneObject>() };
        EngineRuntime.Current.SceneManager.Visit(includeInactive: false, ref v);
        return v.Found.ToArray();
    }

    /// <summary>First component of this type in all loaded scenes (and the kept objects).</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var v = new FirstComponent<T>();
        EngineRuntime.Current.SceneManager.Visit(includeInactive, ref v);
        return v.Found;
    }

    public static T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var v = new AllComponents<T> { Found = new List<T>() };
        EngineRuntime.Current.SceneManager.Visit(includeInactive, ref v);
        return v.Found.ToArray();
    }

    private struct FirstNamed : IObjectVisitor
    {
        public string Name;
        public SceneObject? Found;

        public bool Visit(SceneObject o)
        {
            if (o.Name != Name) return true;
            Found = o;
            return false;
        }
    }

    private struct FirstTagged : IObjectVisitor
    {
        public string Tag;
        public SceneObject? Found;

        public bool Visit(SceneObject o)
        {
            if (!o.CompareTag(Tag)) return true;
            Found = o;
            return false;
        }
    }

    private struct AllTagged : IObjectVisitor
    {
        public string Tag;
        public List<SceneObject> Found;

        public bool Visit(SceneObject o)
        {
            if (o.CompareTag(Tag)) Found.Add(o);
            return true;
        }
    }

    private struct FirstComponent<T> : IObjectVisitor where T : class
    {
        public T? Found;

        public bool Visit(SceneObject o)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is not T t || c.IsDestroyed) continue;
                Found = t;
                return false;
            }
            return true;
        }
    }

    private struct AllComponents<T> : IObjectVisitor where T : class
    {
        public List<T> Found;

        public bool Visit(SceneObject o)
        {
            foreach (var c in o.ComponentList)
                if (c is T t && !c.IsDestroyed) Found.Add(t);
            return true;
        }
    }
}
