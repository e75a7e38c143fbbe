using Engine;

namespace Corvant.Analytics;

/// <summary>Base of the analytics adapters: each turns an event into what one analytics service accepts.</summary>
public class BaseAnalyticsAdapter : Component
{
    public virtual void SendEvent(string eventName, string valueName, string value) { }
    public virtual void SendEvent(string eventName, string valueName, int value) { }
    public virtual void SendEvent(string eventName) { }
    public virtual void SendEvent(string eventName, Dictionary<string, object> keyValuePairs) { }
}
