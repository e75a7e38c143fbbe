/*
 * Checks how the analytics manager hands events to the adapters on its own scene object. Recording
 * adapters write each call into one shared list, so a test can compare order, overload and
 * arguments at once. Other cases cover a manager created on demand, one replaced by a later scene,
 * and an adapter that throws.
 */
using Corvant.Analytics;
using Corvant.Analytics.Adapter;
using Engine;
using TestSupport;

namespace Game.Tests.Services;

public class AnalyticsManagerTests
{
    /// <summary>
    /// Static because the engine creates the adapters and they have no link to the test instance.
    /// The constructor empties it before each test, since xUnit makes a new instance every time.
    /// </summary>
    public static readonly List<string> Calls = new();

    public class RecordingAdapter : BaseAnalyticsAdapter
    {
        public override void SendEvent(string eventName, string valueName, string value) => Calls.Add($"{Name}:{eventName}|{valueName}|{value}");
        /// <summary>
        /// The "#" marks the int overload, so a number that arrived as text would be noticed. Name
        /// is the scene object's name, which tells managers apart.
        /// </summary>
        public override void SendEvent(string eventName, string valueName, int value) => Calls.Add($"{Name}:{eventName}|{valueName}|#{value}");
        public override void SendEvent(string eventName) => Calls.Add($"{Name}:{eventName}");
        public override void SendEvent(string eventName, Dictionary<string, object> keyValuePairs) =>
            Calls.Add($"{Name}:{eventName}|{string.Join(",", keyValuePairs.Select(kv => kv.Key + "=" + kv.Value))}");
    }

    /// <summary>
    /// Overrides the name-only form alone; the other forms are recorded exactly as the base class
    /// does, so their pairs of lines look the same.
    /// </summary>
    public sealed class SecondRecordingAdapter : RecordingAdapter
    {
        public override void SendEvent(string eventName) => Calls.Add($"{Name}#2:{eventName}");
    }

    public AnalyticsManagerTests() => Calls.Clear();

    [Fact]
    public void A_manager_made_on_demand_accepts_every_event_and_delivers_none()
    {
        using var h = new ServiceHost();
        // No manager is in the scene, so asking for the instance creates one, with an empty
        // adapter list.
        var m = AnalyticsManager.Instance;
        Assert.Equal("AnalyticsManager", m.SceneObject.Name);
        Assert.Empty(m.Adapters);
        m.SendEvent("MainMenu");
        m.SendEvent("Shop", "coins", 5);
        m.SendEvent("Shop", "item", "car");
        m.SendEvent("Shop", new Dictionary<string, object> { ["a"] = 1 });
        Assert.Empty(h.Log.Lines);
    }

    [Fact]
    public void Every_adapter_gets_every_form_in_component_order_with_the_arguments_unchanged()
    {
        using var h = new ServiceHost();
        var obj = new SceneObject("Analytics");
        obj.AddComponent<SecondRecordingAdapter>();
        obj.AddComponent<RecordingAdapter>();
        var m = obj.AddComponent<AnalyticsManager>();
        // The second recorder was added first and so must come first. The spaces in " Shop " must
        // survive, because cleaning names is left to the adapters.
        m.SendEvent("Level 1 Select");
        m.SendEvent(" Shop ", "coins", 1500);
        m.SendEvent("Shop", "item", "car");
        m.SendEvent("Shop", new Dictionary<string, object> { ["level"] = 3 });
        Assert.Equal(new[]
        {
            "Analytics#2:Level 1 Select", "Analytics:Level 1 Select",
            "Analytics: Shop |coins|#1500", "Analytics: Shop |coins|#1500",
            "Analytics:Shop|item|car", "Analytics:Shop|item|car",
            "Analytics:Shop|level=3", "Analytics:Shop|level=3",
        }, Calls);
    }

    [Fact]
    public void The_manager_of_a_later_scene_destroys_the_older_one_and_takes_the_events()
    {
        static void Build(string name)
        {
            var obj = new SceneObject(name);
            obj.AddComponent<RecordingAdapter>();
            obj.AddComponent<AnalyticsManager>();
        }
        var scenes = new SceneRegistry().Register("Menu", _ => Build("MenuAnalytics")).Register("Garage", _ => Build("GarageAnalytics"));
        using var h = new ServiceHost(scenes: scenes);
        h.Host.LoadScene("Menu");
        AnalyticsManager.Instance.SendEvent("MainMenu");
        // Additive loading keeps the menu's manager alive until the garage's one appears; a plain
        // load could remove it with its scene and prove nothing. The step lets the destruction
        // take effect before the search.
        h.Host.LoadScene("Garage", LoadMode.Additive);
        h.Host.Step();
        Assert.Null(SceneObject.Find("MenuAnalytics"));
        AnalyticsManager.Instance.SendEvent("VehicalSelection");
        Assert.Equal(new[] { "MenuAnalytics:MainMenu", "GarageAnalytics:VehicalSelection" }, Calls);
    }

    [Fact]
    public void With_only_the_engine_adapter_an_event_does_nothing_and_logs_nothing()
    {
        using var h = new ServiceHost();
        var obj = new SceneObject("Analytics");
        obj.AddComponent<EngineAnalyticsAdapter>();
        obj.AddComponent<AnalyticsManager>().SendEvent("GamePlay");
        h.Host.Step();
        Assert.Empty(h.Log.Lines);
    }

    /// <summary>
    /// The thrower is added first, so the recorder gets the event only if the manager catches the
    /// exception and goes on. The error names the adapter type.
    /// </summary>
    [Fact]
    public void A_failing_adapter_does_not_keep_the_event_from_the_next()
    {
        using var h = new ServiceHost();
        var obj = new SceneObject("Analytics");
        obj.AddComponent<ThrowingAdapter>();
        obj.AddComponent<RecordingAdapter>();
        obj.AddComponent<AnalyticsManager>().SendEvent("GamePlay");
        Assert.Equal(new[] { "Analytics:GamePlay" }, Calls);
        Assert.True(h.Log.Contains("AnalyticsManager: ThrowingAdapter failed", LogLevel.Error));
    }

    public sealed class ThrowingAdapter : BaseAnalyticsAdapter
    {
        /// <summary>
        /// Only the name-only form throws, so a test of failures has to send that form.
        /// </summary>
        public override void SendEvent(string eventName) => throw new InvalidOperationException("adapter bug");
    }
}
