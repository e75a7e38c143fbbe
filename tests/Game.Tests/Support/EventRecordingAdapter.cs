using Corvant.Analytics;

namespace TestSupport;

/// <summary>An analytics adapter that keeps the events it is sent, so a test sees exactly what the screens send.</summary>
public sealed class EventRecordingAdapter : BaseAnalyticsAdapter
{
    public List<string> Events = new();
    public override void SendEvent(string eventName) => Events.Add(eventName);
}
