using Engine;

namespace Corvant.Analytics.Adapter;

/// <summary>
/// Checks its switches and prepares the parameter map of a Facebook app event. No Facebook
/// service is part of this game: the prepared event is kept in <see cref="LastPrepared"/> only.
/// </summary>
public sealed class FacebookAnalyticsAdapter : BaseAnalyticsAdapter
{
    public static bool AnalyticsEnabled = true;
    public static bool inited;

    static FacebookAnalyticsAdapter()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            AnalyticsEnabled = true;
            inited = false;
        });
    }

    /// <summary>The last event prepared, with its parameters.</summary>
    public (string EventName, Dictionary<string, object> Parameters)? LastPrepared { get; private set; }

    public static void initLogs() => inited = true;

    public override void SendEvent(string eventName, string valueName, string value) =>
        Prepare(eventName, new Dictionary<string, object> { ["param1"] = valueName, ["param2"] = value });

    public override void SendEvent(string eventName, string valueName, int value) =>
        Prepare(eventName, new Dictionary<string, object> { ["param1"] = valueName });

    public override void SendEvent(string eventName) => Prepare(eventName, new Dictionary<string, object>());

    private void Prepare(string eventName, Dictionary<string, object> parameters)
    {
        if (!AnalyticsEnabled) return;
        if (!inited)
        {
            Log.Warning("Tried to send event to FacebookAnalytics, but did not initialized");
            return;
        }
        LastPrepared = (eventName, parameters);
    }
}
