namespace Corvant.Analytics.Adapter;

/// <summary>Accepts events and delivers none (the engine has no analytics service of its own).</summary>
public sealed class EngineAnalyticsAdapter : BaseAnalyticsAdapter
{
    public override void SendEvent(string eventName, string valueName, string value) { }
    public override void SendEvent(string eventName, string valueName, int value) { }
    public override void SendEvent(string eventName) { }
}
