using Engine;

namespace Corvant.Analytics;

/// <summary>
/// The one entry point for analytics events: hands each event, unchanged, to every adapter on
/// its own scene object, in component order. It belongs to its scene; a newer manager replaces
/// an older one (and destroys the older one's object). Fire and forget, main thread only.
/// </summary>
public sealed class AnalyticsManager : Component
{
    private static AnalyticsManager? sInstance;
    private BaseAnalyticsAdapter[] adapters = Array.Empty<BaseAnalyticsAdapter>();
    private bool isAwakeDone;

    static AnalyticsManager()
    {
        EngineRuntime.RegisterStaticReset(() => sInstance = null);
    }

    public static AnalyticsManager Instance
    {
        get
        {
            if (sInstance.IsAlive()) return sInstance!;
            var manager = Corvant.SingletonObjects.FindOrCreate<AnalyticsManager>(nameof(AnalyticsManager));
            manager.SetUp();
            return sInstance.IsAlive() ? sInstance! : manager;
        }
    }

    /// <summary>The adapters found at start-up.</summary>
    public IReadOnlyList<BaseAnalyticsAdapter> Adapters => adapters;

    protected override void Awake() => SetUp();

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    private void SetUp()
    {
        // The adapter list is fixed at the first set-up.
        if (!isAwakeDone) adapters = GetComponents<BaseAnalyticsAdapter>();
        if (sInstance.IsAlive() && !ReferenceEquals(sInstance, this))
        {
            SceneObject.Destroy(sInstance!.SceneObject);
            sInstance = this;
        }
        if (isAwakeDone) return;
        sInstance = this;
        isAwakeDone = true;
    }

    public void SendEvent(string eventName, string valueName, string value) =>
        AdaptersBypass(a => a.SendEvent(eventName, valueName, value));

    public void SendEvent(string eventName, string valueName, int value) =>
        AdaptersBypass(a => a.SendEvent(eventName, valueName, value));

    public void SendEvent(string eventName) => AdaptersBypass(a => a.SendEvent(eventName));

    public void SendEvent(string eventName, Dictionary<string, object> keyValuePairs) =>
        AdaptersBypass(a => a.SendEvent(eventName, keyValuePairs));

    private void AdaptersBypass(Action<BaseAnalyticsAdapter> action)
    {
        foreach (var adapter in adapters)
        {
            if (!adapter.IsAlive()) continue;
            try { action(adapter); }
            catch (Exception e) { Log.Error($"AnalyticsManager: {adapter.GetType().Name} failed: {e}"); }
        }
    }
}
