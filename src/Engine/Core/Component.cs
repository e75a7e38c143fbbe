using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. The runtime calls the
/// lifecycle methods in this order (see docs/engine.md for the full table):
/// Awake → OnEnable → Start (before the first frame it takes part in) → each frame
/// [FixedStep × n → Update → routines → LateUpdate] → OnDisable → OnDestroy.
/// Exceptions thrown by a lifecycle method are logged and the frame goes on.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool InActiveList;
    internal int ActiveIndex = -1;
    internal readonly ComponentHooks Hooks;
    private int _fixedIndex = -1, _updateIndex = -1, _lateIndex = -1, _guiIndex = -1;

    /// <summary>This component's slot in a pass's list (-1 while in none).</summary>
    internal ref int PassIndex(Pass pass)
    {
        switch (pass)
        {
            case Pass.FixedStep: return ref _fixedIndex;
            case Pass.Update: return ref _updateIndex;
            case Pass.LateUpdate: return ref _lateIndex;
            default: return ref _guiIndex;
        }
    }

    protected Component()
    {
        Hooks = ComponentHooks.For(GetType());
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>An enabled component on an active object takes part in frames and gets OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            SceneObject?.Runtime.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    // ---- lifecycle, overridden by components ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedStep() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>Authoring-time check, called by scene builders after they set fields.</summary>
    protected virtual void OnValidate() { }
    /// <summary>Immediate-mode GUI pass, called once per drawn frame.</summary>
    protected virtual void OnGui() { }

    // ---- conveniences ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // ---- timed routines ----
    /// <summary>Starts a routine hosted by this component. It runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator body) => SceneObject.Runtime.Routines.Start(this, body);
    /// <summary>
    /// Runs <paramref name="routine"/> again from where its last run ended, at a yield of
    /// <see cref="Routine.EndOfRun"/>, to its next yield at once, as a new routine would. False
    /// when it cannot (none, running, stopped mid-run, its body over, another host's): start a
    /// new one then.
    /// </summary>
    public bool RunAgain(Routine? routine) => SceneObject.Runtime.Routines.RunAgain(this, routine);
    /// <summary>A routine made now and left waiting: <see cref="RunAgain"/> runs <paramref name="body"/> from its start.</summary>
    public Routine PrepareRoutine(IEnumerator body) => SceneObject.Runtime.Routines.Prepare(this, body);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => SceneObject.Runtime.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "(detached)"}";

    // ---- invokers used by the runtime and the engine's systems ----
    // Each invoker catches on its own: passing a method group to a helper would allocate a
    // delegate per call, and these run for every component every frame.
    internal void CallAwake() { try { Awake(); } catch (Exception e) { Report(e, nameof(Awake)); } }
    internal void CallOnEnable() { try { OnEnable(); } catch (Exception e) { Report(e, nameof(OnEnable)); } }
    internal void CallStart() { try { Start(); } catch (Exception e) { Report(e, nameof(Start)); } }
    internal void CallFixedStep() { try { FixedStep(); } catch (Exception e) { Report(e, nameof(FixedStep)); } }
    internal void CallUpdate() { try { Update(); } catch (Exception e) { Report(e, nameof(Update)); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception e) { Report(e, nameof(LateUpdate)); } }
    internal void CallOnDisable() { try { OnDisable(); } catch (Exception e) { Report(e, nameof(OnDisable)); } }
    internal void CallOnDestroy() { try { OnDestroy(); } catch (Exception e) { Report(e, nameof(OnDestroy)); } }
    internal void CallOnApplicationPause(bool paused) { try { OnApplicationPause(paused); } catch (Exception e) { Report(e, nameof(OnApplicationPause)); } }
    internal void CallOnApplicationFocus(bool focused) { try { OnApplicationFocus(focused); } catch (Exception e) { Report(e, nameof(OnApplicationFocus)); } }
    internal void CallOnApplicationQuit() { try { OnApplicationQuit(); } catch (Exception e) { Report(e, nameof(OnApplicationQuit)); } }
    internal void CallOnGui() { try { OnGui(); } catch (Exception e) { Report(e, nameof(OnGui)); } }
    /// <summary>Runs the authoring-time check; scene builders call it after filling fields.</summary>
    public void Validate() => Guard(OnValidate, nameof(OnValidate));

    internal void Guard(Action call, string what)
    {
        try { call(); }
        catch (Exception e) { Report(e, what); }
    }

    internal void Report(Exception e, string what) =>
        Log.Error($"{GetType().Name}.{what} on '{SceneObject?.Name}' failed: {e}");
}

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal sealed class ComponentHooks
{
    private static readonly Dictionary<Type, ComponentHooks> Cache = new();
    private static readonly object Gate = new();

    public bool FixedStep, Update, LateUpdate, Pause, Focus, Quit, Gui;
    public ContactHandlers Contacts;

    public static ComponentHooks For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = new ComponentHooks
            {
                FixedStep = Overrides(type, "FixedStep"),
                Update = Overrides(type, "Update"),
                LateUpdate = Overrides(type, "LateUpdate"),
                Pause = Overrides(type, "OnApplicationPause"),
                Focus = Overrides(type, "OnApplicationFocus"),
                Quit = Overrides(type, "OnApplicationQuit"),
                Gui = Overrides(type, "OnGui"),
                Contacts = ContactHandlerCache.For(type),
            };
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null) return true;
        }
        return false;
    }
}

public static class AliveExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;
}
