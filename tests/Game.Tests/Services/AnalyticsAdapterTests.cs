/*
 * Follows events from the analytics manager through the Firebase and Facebook adapters. Firebase
 * results are read back from the log file that the analytics service writes in the data folder,
 * Facebook results from the adapter's last prepared parameters. The cases cover how names are
 * stripped and cut, how map values keep their kind, and what happens before readiness or when
 * memory is short. A dependency check held open by a task lets a test decide when Firebase becomes
 * ready.
 */
using System.Text.Json;
using Corvant.Analytics;
using Corvant.Analytics.Adapter;
using Corvant.Quality;
using Engine;
using Platform.Firebase;
using TestSupport;

namespace Game.Tests.Services;

public class AnalyticsAdapterTests
{
    /// <summary>
    /// Both adapters sit on one object, so an event sent to Firebase can also raise Facebook's
    /// warning; log counts must therefore name the adapter. The step gives a completed dependency
    /// check a frame to take effect.
    /// </summary>
    private static AnalyticsManager Manager(ServiceHost h)
    {
        var obj = new SceneObject("Analytics");
        obj.AddComponent<FirebaseAnalyticsAdapter>();
        obj.AddComponent<FacebookAnalyticsAdapter>();
        var m = obj.AddComponent<AnalyticsManager>();
        h.Host.Step();
        return m;
    }

    /// <summary>The events the analytics service wrote, as JSON documents.</summary>
    private static List<JsonElement> Sent(ServiceHost h)
    {
        // Flushing comes first, so that events still waiting to be written are in the file. A
        // missing file means that nothing was sent.
        AnalyticsService.DefaultInstance.FlushAsync().Wait();
        var path = Path.Combine(h.Host.DataPath, AnalyticsService.LogFileName);
        if (!File.Exists(path)) return new List<JsonElement>();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// One message is logged per part that was cut, so the count tells how many parts exceeded
    /// their limit.
    /// </summary>
    private static int LengthMessages(ServiceHost h) => h.Log.Lines.Count(l => l.Level == LogLevel.Info && l.Text.StartsWith("Analytic value ["));

    /// <summary>
    /// Spaces and signs are stripped before cutting. A lone name keeps 22 characters; in the
    /// three-part form the limits are 2, 10 and 10. So "Shop", "coins", 1500 gives "Sh_coins_1500"
    /// with one message, -25 becomes "25", and a part of exactly 10 characters passes without a
    /// message.
    /// </summary>
    public static TheoryData<object[], string, int> Shapes => new()
    {
        { new object[] { "GamePlay" }, "GamePlay", 0 },
        { new object[] { "Level 3 Complete" }, "Level3Complete", 0 },
        { new object[] { "Level 12 Complete with style and more!" }, "Level12Completewithsty", 1 },
        { new object[] { "Shop", "coins", 1500 }, "Sh_coins_1500", 1 },
        { new object[] { "Go", "x", -25 }, "Go_x_25", 0 },
        { new object[] { "Go", "abcdefghijkl", "v" }, "Go_abcdefghij_v", 1 },
        { new object[] { "Go", "abcdefghij", "v" }, "Go_abcdefghij_v", 0 },
        { new object[] { " Go ", " a-b ", "1234567890123" }, "Go_ab_1234567890", 1 },
        { new object[] { "!!", "??", "ok" }, "__ok", 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Firebase_event_names_are_stripped_and_cut(object[] args, string expectedName, int lengthMessages)
    {
        using var h = new ServiceHost();
        var m = Manager(h);
        // The int case must come before the default, which casts the third argument to string and
        // would throw on a boxed number.
        switch (args.Length)
        {
            case 1: m.SendEvent((string)args[0]); break;
            case 3 when args[2] is int i: m.SendEvent((string)args[0], (string)args[1], i); break;
            default: m.SendEvent((string)args[0], (string)args[1], (string)args[2]); break;
        }

        // The service may refuse a name, as it does "__ok"; the refusal message then proves the
        // name that was built. Otherwise exactly one event with that name must have been written.
        bool refused = h.Log.Contains($"event \"{expectedName}\" refused");
        var names = Sent(h).Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.True(refused || names.SequenceEqual(new[] { expectedName }), $"sent: {string.Join(",", names)}");
        Assert.Equal(lengthMessages, LengthMessages(h));
    }

    [Fact]
    public void The_length_message_names_the_stripped_text_its_length_and_the_limit()
    {
        using var h = new ServiceHost();
        Manager(h).SendEvent("Shop", "coins", 1500);
        Assert.True(h.Log.Contains("Analytic value [Shop] length is 4, but max is 2", LogLevel.Info));
    }

    /// <summary>
    /// Parts that strip down to nothing still leave their separators, so the name starts with "_"
    /// and breaks the service's rule of a leading letter.
    /// </summary>
    [Fact]
    public void A_name_of_only_odd_characters_reaches_the_service_which_refuses_it()
    {
        using var h = new ServiceHost();
        Manager(h).SendEvent("!!", "??", "ok");
        Assert.Empty(Sent(h));
        Assert.True(h.Log.Contains("Firebase Analytics: event \"__ok\" refused (the name does not start with a letter); it is not sent", LogLevel.Warning));
    }

    [Fact]
    public void Before_firebase_is_ready_plain_events_are_dropped_with_a_warning_and_map_events_silently()
    {
        // The check stays pending until SetResult, which keeps Firebase unready for the first
        // three events.
        var check = new TaskCompletionSource();
        using var h = new ServiceHost(dependencyCheck: () => check.Task);
        var m = Manager(h);
        m.SendEvent("GamePlay");
        m.SendEvent("Shop", "coins", 5);
        m.SendEvent("Reward", new Dictionary<string, object> { ["coins"] = 5L });
        // Three events were sent but two warnings are expected, since the map form is dropped
        // silently.
        Assert.Equal(2, h.Log.Count("Tried to send event to FirebaseAnalytics, but firebase did not initialized"));

        check.SetResult();
        h.Host.Step();
        m.SendEvent("GamePlay");
        // Only the event sent after readiness arrives: earlier ones are dropped, not queued.
        Assert.Equal(new[] { "GamePlay" }, Sent(h).Select(e => e.GetProperty("name").GetString()));
    }

    [Fact]
    public void While_memory_is_critical_no_plain_event_goes_and_nothing_is_logged_even_before_readiness()
    {
        var check = new TaskCompletionSource();
        using var h = new ServiceHost(memory: ServiceHost.Scarce, dependencyCheck: () => check.Task);
        var m = Manager(h);
        MemoryAdvisor.Instance.GetMemoryState(true);
        m.SendEvent("GamePlay");
        check.SetResult();
        h.Host.Step();
        m.SendEvent("GamePlay");
        m.SendEvent("Shop", "item", "car");
        Assert.Empty(Sent(h));
        // The first event went out before readiness and still left no warning, so the memory check
        // has to come ahead of the readiness check.
        Assert.Equal(0, h.Log.Count("Tried to send event to FirebaseAnalytics"));
    }

    [Fact]
    public void The_map_form_keeps_names_and_sends_texts_floats_and_64_bit_integers_by_kind()
    {
        using var h = new ServiceHost();
        Manager(h).SendEvent("Reward_Map", new Dictionary<string, object>
        {
            ["small"] = 5,
            ["big"] = 5L,
            ["ratio"] = 0.5,
            ["kind"] = "wheel",
            ["when"] = true,
        });
        // Single also fails the test if the map was sent as more than one event.
        var p = Sent(h).Single().GetProperty("params");
        // A 32-bit 5 travels as the text "5" while the long 5L stays a number; the bool likewise
        // becomes the text "True". Callers who want a number must pass a long or a floating-point
        // value.
        Assert.Equal(JsonValueKind.String, p.GetProperty("small").ValueKind);
        Assert.Equal("5", p.GetProperty("small").GetString());
        Assert.Equal(5L, p.GetProperty("big").GetInt64());
        Assert.Equal(0.5, p.GetProperty("ratio").GetDouble());
        Assert.Equal("wheel", p.GetProperty("kind").GetString());
        Assert.Equal("True", p.GetProperty("when").GetString());
    }

    [Fact]
    public void The_facebook_adapter_warns_until_initialised_and_then_prepares_its_parameters()
    {
        using var h = new ServiceHost();
        var m = Manager(h);
        var facebook = m.SceneObject.GetComponent<FacebookAnalyticsAdapter>()!;
        m.SendEvent("Shop", "item", "car");
        Assert.Equal(1, h.Log.Count("Tried to send event to FacebookAnalytics, but did not initialized"));
        Assert.Null(facebook.LastPrepared);

        FacebookAnalyticsAdapter.initLogs();
        m.SendEvent("Shop", "item", "car");
        // A text value fills param2, an int value leaves param1 alone, and a lone name gives an
        // empty map. Each event replaces the previous result, so no old parameter may remain.
        Assert.Equal(new Dictionary<string, object> { ["param1"] = "item", ["param2"] = "car" }, facebook.LastPrepared!.Value.Parameters);
        m.SendEvent("Shop", "coins", 5);
        Assert.Equal(new Dictionary<string, object> { ["param1"] = "coins" }, facebook.LastPrepared!.Value.Parameters);
        m.SendEvent("MainMenu");
        Assert.Empty(facebook.LastPrepared!.Value.Parameters);

        // With analytics switched off the adapter stays quiet even though it is uninitialised
        // again, so the count below is still the one warning from the start.
        FacebookAnalyticsAdapter.AnalyticsEnabled = false;
        FacebookAnalyticsAdapter.inited = false;
        m.SendEvent("GamePlay");
        Assert.Equal(1, h.Log.Count("Tried to send event to FacebookAnalytics"));
    }
}
