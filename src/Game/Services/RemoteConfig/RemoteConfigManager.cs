using Corvant.RemoteData.Adapters;
using Engine;

namespace Corvant.RemoteData;

/// <summary>
/// The process-wide store of the 37 typed tuning values. Built-in defaults serve from the first
/// frame; the configuration loader replaces them and the listeners hear of each completed load.
/// Read values only through the four typed getters; they never convert between kinds.
/// Main thread only.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    public const long DefaultLongParameter = 1;
    public const double DefaultDoubleParameter = 1.0;
    public const string DefaultStringParameter = "";

    private static RemoteConfigManager? sInstance;
    private static RemoteConfigLoadedAction? onRemoteConfigLoaded;

    /// <summary>Makes the loader a new manager uses: the Firebase loader unless a test or build says otherwise.</summary>
    public static Func<IRemoteConfigLoader> LoaderFactory { get; set; } = DefaultLoader;

    public readonly RemoteConfigParameter[] defaultParameters = RemoteConfigDefaults.Create();
    private Dictionary<RemoteConfigParameterName, RemoteConfigParameter> remoteConfigParameters = new();
    private Dictionary<string, object> defaultValues = new(StringComparer.Ordinal);
    private IRemoteConfigLoader? configLoader;
    private bool isAwakeDone;

    static RemoteConfigManager()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            sInstance = null;
            onRemoteConfigLoaded = null;
            LoaderFactory = DefaultLoader;
        });
    }

    private static IRemoteConfigLoader DefaultLoader() => new FirebaseRemoteAdapter();

    public static RemoteConfigManager Instance
    {
        get
        {
            if (sInstance.IsAlive()) return sInstance!;
            var manager = SingletonObjects.FindOrCreate<RemoteConfigManager>(nameof(RemoteConfigManager));
            manager.SetUp();
            return sInstance.IsAlive() ? sInstance! : manager;
        }
    }

    /// <summary>False until the loader first completes; never false again.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The loader in use (for diagnostics and tests).</summary>
    public IRemoteConfigLoader? ConfigLoader => configLoader;

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (sInstance.IsAlive() && !ReferenceEquals(sInstance, this))
        {
            SceneObject.Destroy(this);
            return;
        }
        SceneObject.KeepAcrossScenes(SceneObject);
        if (isAwakeDone) return;
        isAwakeDone = true;
        sInstance = this;
        InitDefaultgParameters();
        configLoader = LoaderFactory();
        configLoader.StartLoadRemoteConfig(defaultValues, OnRemoteConfigLoaded);
    }

    private void InitDefaultgParameters()
    {
        remoteConfigParameters = new Dictionary<RemoteConfigParameterName, RemoteConfigParameter>();
        defaultValues = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in defaultParameters)
        {
            remoteConfigParameters[p.ParameterName] = p;
            defaultValues[p.Key] = p.Value;
        }
    }

    private void OnRemoteConfigLoaded()
    {
        configLoader?.ReadConfig(remoteConfigParameters);
        IsLoaded = true;
        var listeners = onRemoteConfigLoaded;
        if (listeners == null) return;
        foreach (RemoteConfigLoadedAction listener in listeners.GetInvocationList()) Notify(listener);
    }

    private static void Notify(RemoteConfigLoadedAction listener)
    {
        try { listener(); }
        catch (Exception e) { Log.Error($"RemoteConfigManager: a listener failed: {e}"); }
    }

    // ---------- reads ----------

    public long GetLongValue(RemoteConfigParameterName parameterName) =>
        remoteConfigParameters.TryGetValue(parameterName, out var p) && p.Value is long v ? v : DefaultLongParameter;

    public double GetDoubleValue(RemoteConfigParameterName parameterName) =>
        remoteConfigParameters.TryGetValue(parameterName, out var p) && p.Value is double v ? v : DefaultDoubleParameter;

    public string GetStringValue(RemoteConfigParameterName parameterName) =>
        remoteConfigParameters.TryGetValue(parameterName, out var p) && p.Value is string v ? v : DefaultStringParameter;

    public bool GetBoolValue(RemoteConfigParameterName parameterName) =>
        remoteConfigParameters.TryGetValue(parameterName, out var p) && p.Value is bool v && v;

    // ---------- listeners ----------

    /// <summary>Registers <paramref name="action"/>; when the values have already loaded it also runs at once.</summary>
    public void AddListener(RemoteConfigLoadedAction action)
    {
        onRemoteConfigLoaded += action;
        if (action != null && IsLoaded) Notify(action);
    }

    public void RemoveListener(RemoteConfigLoadedAction action)
    {
        if (onRemoteConfigLoaded == null) return;
        onRemoteConfigLoaded -= action;
    }
}
