/*
 * Checks how MemoryAdvisor turns memory figures into OK, ApproachingLimit or Critical, how it
 * reports a change to listeners, and how remote thresholds replace the defaults. A test builds a
 * ServiceHost, reads MemoryAdvisor.Instance and calls GetMemoryState(true), which is expected to
 * reflect the figures in place at that moment; to provoke a change, it swaps h.Memory.Figures and
 * asks again. The threshold tests serve a MemAdvisorMB value from a loopback server and have to
 * pump the host until the value has been applied.
 */
using Corvant.Quality;
using Corvant.RemoteData;
using Engine;
using Platform.Android;
using TestSupport;
using State = Corvant.Quality.MemoryAdvisor.MemoryState;

namespace Game.Tests.Device;

public class MemoryAdvisorTests
{
    /// <summary>
    /// A long, so that products with it are 64-bit byte counts: 800 * MiB is 838,860,800.
    /// </summary>
    private const long MiB = 1024 * 1024;

    // Default thresholds: critical below a free-heap fraction of 0.2 or 400 MiB available, or when
    // the heap could grow past what is available; approaching below 0.3 or 500 MiB.
    [Theory]
    [InlineData(600, 300, 350, State.Critical)]          // free fraction 0.5, 350 MiB available
    [InlineData(800, 400, 450, State.ApproachingLimit)]  // 0.5, 450 MiB
    [InlineData(800, 600, 600, State.ApproachingLimit)]  // 0.25, 600 MiB
    [InlineData(800, 400, 600, State.OK)]                // 0.5, 600 MiB, headroom 400 MiB
    [InlineData(1000, 100, 800, State.Critical)]         // headroom 900 MiB above 800 available
    [InlineData(800, 400, 400, State.ApproachingLimit)]  // exactly 400 MiB is not critical
    [InlineData(800, 400, 500, State.OK)]                // exactly 500 MiB is not approaching
    [InlineData(1000, 850, 5000, State.Critical)]        // free fraction 0.15
    public void The_state_follows_the_figures(double maxMB, double usedMB, double availMB, State expected)
    {
        // The free fraction is (max - used) / max: 800 with 600 used gives 0.25, under 0.3 but not
        // under 0.2. Growth is compared strictly too: in the row with 400 available the headroom
        // is also 400, which does not exceed it.
        using var h = new ServiceHost(memory: FixedMemoryFigures.FromMiB(maxMB, usedMB, availMB), emptyLoader: true);
        Assert.Equal(expected, MemoryAdvisor.Instance.GetMemoryState(true));
    }

    [Fact]
    public void Available_memory_is_counted_in_whole_MiB_rounded_down()
    {
        // One byte short of 400 MiB leaves 399 whole MiB, under the critical limit of 400, whereas
        // exactly 400 in the theory above gives ApproachingLimit.
        var justUnder = new MemoryFigures(800 * MiB, 400 * MiB, 0, 400 * MiB - 1);
        using var h = new ServiceHost(memory: justUnder, emptyLoader: true);
        Assert.Equal(State.Critical, MemoryAdvisor.Instance.GetMemoryState(true));
    }

    [Fact]
    public void Without_figures_the_state_stays_as_it_was()
    {
        // Starts from Critical so that a fallback to OK would show; starting from OK, a kept state
        // and a reset one would look the same.
        using var h = new ServiceHost(memory: ServiceHost.Scarce, emptyLoader: true);
        var advisor = MemoryAdvisor.Instance;
        Assert.Equal(State.Critical, advisor.GetMemoryState(true));
        h.Memory.Figures = null;
        Assert.Equal(State.Critical, advisor.GetMemoryState(true));
        h.Memory.Figures = new MemoryFigures(0, 0, 0, 0); // a zero heap limit cannot be classified
        Assert.Equal(State.Critical, advisor.GetMemoryState(true));
    }

    [Fact]
    public void A_change_is_logged_with_the_state_left_and_reported_once_to_each_listener()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var advisor = MemoryAdvisor.Instance;
        // Settles the state at OK before the listener is added, so the first change it can hear is
        // the one to Critical.
        Assert.Equal(State.OK, advisor.GetMemoryState(true));
        var heard = new List<(State, long)>();
        // Kept in a variable because the removal further down needs the same delegate that was
        // added.
        MemoryAdvisor.MemoryStateChanged listener = (s, avail) => heard.Add((s, avail));
        MemoryAdvisor.AddOnMemoryStateChanged(listener);

        h.Memory.Figures = ServiceHost.Scarce;
        advisor.GetMemoryState(true);
        advisor.GetMemoryState(true);
        Assert.Equal(new[] { (State.Critical, ServiceHost.Scarce.AvailableBytes) }, heard);
        var line = h.Log.Lines.Single(l => l.Text.StartsWith("aaa memState="));
        Assert.Equal(("aaa memState=OK", LogLevel.Error), (line.Text, line.Level));

        h.Memory.Figures = ServiceHost.Plenty;
        advisor.GetMemoryState(true);
        Assert.Equal(State.OK, heard.Last().Item1);
        Assert.Equal(1, h.Log.Count("aaa memState=")); // a return to OK is not logged

        MemoryAdvisor.RemoveOnMemoryStateChanged(listener);
        h.Memory.Figures = ServiceHost.Scarce;
        advisor.GetMemoryState(true);
        Assert.Equal(2, heard.Count);
        Assert.Equal(1, h.Log.Count("aaa memState=")); // nobody listens: no line either
    }

    [Fact]
    public void A_listener_that_asks_again_sees_the_new_state_and_is_not_called_twice()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var advisor = MemoryAdvisor.Instance;
        advisor.GetMemoryState(true);
        var seen = new List<State>();
        // The listener asks for the state from inside its own notification. If the advisor stored
        // the new state only after calling its listeners, this inner call would find the same
        // change again and notify once more.
        MemoryAdvisor.AddOnMemoryStateChanged((s, _) => seen.Add(advisor.GetMemoryState(true)));
        h.Memory.Figures = ServiceHost.Scarce;
        advisor.GetMemoryState(true);
        Assert.Equal(new[] { State.Critical }, seen);
    }

    [Fact]
    public void Remote_thresholds_are_read_field_by_field_after_the_remote_configuration_loads()
    {
        // Only two of the four fields are sent, with spaces around them: the first two thresholds
        // must change and the last two keep their defaults.
        using var server = new LoopbackServer(new Reply(200, LoopbackServer.Template("1", ("MemAdvisorMB", " 0.1, 300 "))));
        using var h = new ServiceHost(remoteUrl: server.Url);
        var advisor = MemoryAdvisor.Instance;
        h.Host.Step();
        // Loading runs while the host is pumped, so the wait covers both the loaded flag and the
        // new threshold before anything is asserted.
        Assert.True(h.Pump(() => RemoteConfigManager.Instance.IsLoaded && advisor.criticalRamMB == 300));

        Assert.Equal(0.1, advisor.criticalHeap);
        Assert.Equal(300, advisor.criticalRamMB);
        Assert.Equal(0.3, advisor.nearCriticalHeap);
        Assert.Equal(500, advisor.nearCriticalRamMB);
        Assert.True(h.Log.Contains("aaa MemAdvisorMB field 3 (nearCriticalHeap) is missing; keeping 0.3", LogLevel.Error));
        Assert.True(h.Log.Contains("aaa MemAdvisorMB field 4 (nearCriticalRamMB) is missing; keeping 500", LogLevel.Error));

        // 350 MiB is no longer critical with the remote threshold of 300.
        h.Memory.Figures = FixedMemoryFigures.FromMiB(600, 300, 350);
        Assert.Equal(State.ApproachingLimit, advisor.GetMemoryState(true));
    }

    [Fact]
    public void A_malformed_field_keeps_its_value_and_the_next_field_is_still_read()
    {
        using var server = new LoopbackServer(new Reply(200, LoopbackServer.Template("1", ("MemAdvisorMB", "0.15,lots,0.35,450"))));
        using var h = new ServiceHost(remoteUrl: server.Url);
        var advisor = MemoryAdvisor.Instance;
        h.Host.Step();
        // Waits on the last field: 450 differs from the default 500, so seeing it proves that
        // reading went on past the bad second field.
        Assert.True(h.Pump(() => advisor.nearCriticalRamMB == 450));
        Assert.Equal((0.15, 400L, 0.35, 450L), (advisor.criticalHeap, advisor.criticalRamMB, advisor.nearCriticalHeap, advisor.nearCriticalRamMB));
        Assert.True(h.Log.Contains("aaa MemAdvisorMB field 2 (criticalRamMB) \"lots\" does not parse; keeping 400"));
    }

    [Fact]
    public void A_second_advisor_destroys_its_own_object()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var first = MemoryAdvisor.Instance;
        var other = new SceneObject("Other").AddComponent<MemoryAdvisor>();
        h.Host.Step();
        Assert.False(other.SceneObject.IsAlive());
        Assert.Same(first, MemoryAdvisor.Instance);
    }
}
