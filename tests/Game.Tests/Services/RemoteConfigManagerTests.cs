/*
 * Pins down what RemoteConfigManager serves from its parameter table and when it calls its
 * listeners, without any network. With emptyLoader, ServiceHost installs a factory for
 * EmptyRemoteAdapter; this must precede the first read of Instance, because the manager then loads
 * during its own start-up. Calling OnRemoteDataLoaded on that adapter by hand plays a later
 * completion, which shows repeated calls, removal and failing listeners. The other tests cover a
 * duplicate manager in a later scene, the adapter's conversions and the launch counter of
 * UseOfRemoteConfig.
 */
using Corvant.RemoteData;
using Corvant.RemoteData.Adapters;
using Engine;
using TestSupport;
using N = Corvant.RemoteData.RemoteConfigParameterName;

namespace Game.Tests.Services;

public class RemoteConfigManagerTests
{
    [Fact]
    public void Before_any_load_the_built_in_defaults_serve()
    {
        // A task that never completes keeps the Firebase check open, so no load can end while the
        // getters are read.
        using var h = new ServiceHost(dependencyCheck: () => new TaskCompletionSource().Task);
        var m = RemoteConfigManager.Instance;
        Assert.False(m.IsLoaded);
        Assert.Equal(7, m.GetLongValue(N.DecInterstImpAfter));
        Assert.Equal(80.0, m.GetDoubleValue(N.delayToShowFreq));
        Assert.Equal("2,45", m.GetStringValue(N.InterstitialAdTimes));
        Assert.True(m.GetBoolValue(N.ShowMiniGame));
        Assert.Equal(-1, m.GetLongValue(N.BuyItemId));
        Assert.Equal("0.2,400,0.3,500", m.GetStringValue(N.MemAdvisorMB));
        Assert.Equal("", m.GetStringValue(N.CrossPromoURL));
    }

    /// <summary>
    /// Each named row asks for a kind other than the record's own and gets the getter's fallback,
    /// not a conversion. RewardAdsTime holds 2.0 but reads as 1 through the long getter, and
    /// DecInterstImpAfter holds 7 but reads as 1.0 through the double getter. The value 99 names no
    /// member and falls back in the same way.
    /// </summary>
    [Theory]
    [InlineData(N.RewardAdsTime, "long", 1L)]
    [InlineData(N.DecInterstImpAfter, "double", 1.0)]
    [InlineData(N.T1Countries, "bool", false)]
    [InlineData(N.ShowMiniGame, "string", "")]
    [InlineData((N)99, "long", 1L)]
    public void A_getter_never_converts_between_kinds_and_falls_back(N name, string getter, object expected)
    {
        using var h = new ServiceHost(emptyLoader: true);
        var m = RemoteConfigManager.Instance;
        // The arms have no common type, so each result is boxed as it is. Assert.Equal then tells
        // 1L from 1.0.
        object actual = getter switch
        {
            "long" => m.GetLongValue(name),
            "double" => m.GetDoubleValue(name),
            "bool" => m.GetBoolValue(name),
            _ => m.GetStringValue(name),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void The_table_holds_37_records_of_their_declared_kinds_under_their_keys()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var records = RemoteConfigManager.Instance.defaultParameters;
        Assert.Equal(37, records.Length);
        // Sorting both sides leaves order out of the comparison; equality means that each enum
        // member has exactly one record.
        Assert.Equal(Enum.GetValues<N>().OrderBy(n => n), records.Select(r => r.ParameterName).OrderBy(n => n));
        foreach (var r in records)
        {
            var kind = r.ParameterType switch
            {
                RemoteConfigParameterType.String => typeof(string),
                RemoteConfigParameterType.Long => typeof(long),
                RemoteConfigParameterType.Double => typeof(double),
                _ => typeof(bool),
            };
            // IsType wants the exact type, so a default written as an int in a Long record would
            // fail here.
            Assert.IsType(kind, r.Value);
            // InterstitialAdTimes is the one member whose key differs from its name, so renaming
            // any other member would break the match with its key.
            Assert.Equal(r.ParameterName == N.InterstitialAdTimes ? "IntAdTimes" : r.ParameterName.ToString(), r.Key);
        }
        // Registration order is the table's, which differs from the members' numbers in rows 20 to 24.
        Assert.Equal(N.CrossPromoURL, records[20].ParameterName);
        Assert.Equal(N.LovinInterstId, records[22].ParameterName);
    }

    [Fact]
    public void With_the_empty_loader_the_manager_loads_during_its_start_up_with_its_defaults()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var m = RemoteConfigManager.Instance;
        // No frame has been stepped: reading Instance alone was enough to finish the load.
        Assert.True(m.IsLoaded);
        Assert.IsType<EmptyRemoteAdapter>(m.ConfigLoader);
        Assert.Equal(7, m.GetLongValue(N.DecInterstImpAfter));
        Assert.Equal(2.0, m.GetDoubleValue(N.RewardAdsTime));
    }

    [Fact]
    public void A_listener_added_after_the_load_runs_at_once_and_again_on_a_later_completion_unless_it_left()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var m = RemoteConfigManager.Instance;
        int stays = 0, leaves = 0;
        m.AddListener(() => stays++);
        // Assigned null first because the lambda refers to the variable itself, which C# requires
        // to be assigned before it is captured.
        RemoteConfigLoadedAction once = null!;
        once = () => { leaves++; m.RemoveListener(once); };
        // The listener removes itself during the immediate call made from AddListener, and that
        // removal has to last: the next completion brings stays to 2 and leaves once at 1.
        m.AddListener(once);
        Assert.Equal((1, 1), (stays, leaves));

        ((EmptyRemoteAdapter)m.ConfigLoader!).OnRemoteDataLoaded(isCached: false);
        Assert.Equal((2, 1), (stays, leaves));
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var m = RemoteConfigManager.Instance;
        bool heard = false;
        m.AddListener(() => { });
        ((EmptyRemoteAdapter)m.ConfigLoader!).OnRemoteDataLoaded(false);
        RemoteConfigLoadedAction bad = () => throw new InvalidOperationException("listener bug");
        m.AddListener(bad); // runs at once: its failure is logged, not thrown at the caller
        m.AddListener(() => heard = true);
        // AddListener has already run the listener and set the flag. Without this reset the check
        // below would pass even if the next completion never reached it.
        heard = false;
        ((EmptyRemoteAdapter)m.ConfigLoader!).OnRemoteDataLoaded(false);
        Assert.True(heard);
        Assert.True(h.Log.Contains("RemoteConfigManager: a listener failed", LogLevel.Error));
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_removes_itself_but_not_its_object()
    {
        var scenes = new SceneRegistry()
            .Register("First", _ => RemoteConfigManager.Instance.AddListener(() => { }))
            .Register("Second", _ => new SceneObject("Services").AddComponent<RemoteConfigManager>());
        using var h = new ServiceHost(emptyLoader: true, scenes: scenes);
        h.Host.LoadScene("First");
        var first = RemoteConfigManager.Instance;
        h.Host.LoadScene("Second");
        // Gives the duplicate a frame in which to remove itself.
        h.Host.Step();

        var services = SceneObject.Find("Services");
        Assert.NotNull(services);
        // Only the component goes and its object stays, unlike a second FirebaseInitializer, which
        // takes its whole object with it.
        Assert.Null(services!.GetComponent<RemoteConfigManager>());
        Assert.Same(first, RemoteConfigManager.Instance);
        Assert.True(first.IsLoaded);
        Assert.Equal(7, first.GetLongValue(N.DecInterstImpAfter));
    }

    [Fact]
    public void The_empty_loader_brings_values_to_their_kinds_and_keeps_what_does_not_convert()
    {
        // ReadConfig writes its results back into these records, each of which starts with a value
        // of another type than its declared kind.
        var map = new Dictionary<N, RemoteConfigParameter>
        {
            [N.DecInterstImpAfter] = new(N.DecInterstImpAfter, "DecInterstImpAfter", RemoteConfigParameterType.Long, "12"),
            [N.incFreqTime] = new(N.incFreqTime, "incFreqTime", RemoteConfigParameterType.Long, "abc"),
            [N.RewardAdsTime] = new(N.RewardAdsTime, "RewardAdsTime", RemoteConfigParameterType.Double, 3L),
            [N.ShowMiniGame] = new(N.ShowMiniGame, "ShowMiniGame", RemoteConfigParameterType.Boolean, "True"),
            [N.T1Countries] = new(N.T1Countries, "T1Countries", RemoteConfigParameterType.String, 42L),
        };
        new EmptyRemoteAdapter().ReadConfig(map);
        Assert.Equal(12L, map[N.DecInterstImpAfter].Value);
        // The text stays in a Long record, so after ReadConfig a value need not be of its record's
        // declared kind.
        Assert.Equal("abc", map[N.incFreqTime].Value);
        Assert.Equal(3.0, map[N.RewardAdsTime].Value);
        Assert.Equal(true, map[N.ShowMiniGame].Value);
        Assert.Equal("42", map[N.T1Countries].Value);
    }

    [Fact]
    public void Each_start_of_the_launch_counter_adds_one()
    {
        using var h = new ServiceHost(emptyLoader: true);
        Preferences.SetInt(UseOfRemoteConfig.LaunchCountKey, 4);
        var first = new SceneObject("A").AddComponent<UseOfRemoteConfig>();
        h.Host.Step();
        Assert.Equal(5, first.appLaunchCount);
        new SceneObject("B").AddComponent<UseOfRemoteConfig>();
        h.Host.Step();
        // 4 + 1 + 1 = 6: the count lives in Preferences, so the second component goes on from the
        // first one's 5.
        Assert.Equal(6, Preferences.GetInt(UseOfRemoteConfig.LaunchCountKey));
    }
}
