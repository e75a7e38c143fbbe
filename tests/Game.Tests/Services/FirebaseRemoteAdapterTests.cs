/*
 * Drives RemoteConfigManager through a Firebase fetch up to the notification of its listeners,
 * with a LoopbackServer answering as the remote end. A load can be completed by the end of the
 * fetch or by a time-out, and several tests hold one back to watch the other. Two kinds of time
 * are kept apart: AdvanceRealTime moves the game's clock and with it the time-out, while Pump
 * gives HTTP work wall time without moving that clock. Listen has to be called before the load
 * completes, since a listener added later is run at once and would add an entry of its own.
 */
using System.Globalization;
using Corvant.RemoteData;
using Corvant.RemoteData.Adapters;
using Engine;
using Platform;
using Platform.Firebase;
using TestSupport;
using N = Corvant.RemoteData.RemoteConfigParameterName;

namespace Game.Tests.Services;

public class FirebaseRemoteAdapterTests
{
    private static Reply Template(params (string, string)[] values) => new(200, LoopbackServer.Template("5", values));

    /// <summary>A manager whose listener records DecInterstImpAfter and IntAdTimes at every notification, and the thread it ran on.</summary>
    private static List<(long Dec, string Times, int Thread)> Listen()
    {
        var heard = new List<(long, string, int)>();
        var m = RemoteConfigManager.Instance;
        // The values are read inside the callback, so each entry holds what the manager served at
        // that notification and not what a later fetch made of it.
        m.AddListener(() => heard.Add((m.GetLongValue(N.DecInterstImpAfter), m.GetStringValue(N.InterstitialAdTimes), Environment.CurrentManagedThreadId)));
        return heard;
    }

    [Fact]
    public void A_fetch_slower_than_the_time_out_notifies_twice_first_with_the_defaults_then_with_the_fetched_values()
    {
        // The server's handler awaits this task, so the test decides when the reply goes out.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async _ =>
        {
            await release.Task;
            return Template(("DecInterstImpAfter", "3"), ("IntAdTimes", "3,30"));
        });
        using var h = new ServiceHost(remoteUrl: server.Url);
        var heard = Listen();
        h.Host.Step();
        // The request must have reached the server before the clock is moved; otherwise the
        // time-out might be tested without a fetch under way.
        Assert.True(h.Pump(() => server.RequestCount == 1));

        // The time-out falls between 34 and 36 seconds: nothing is heard at 34, and one
        // notification has come at 36.
        h.Host.AdvanceRealTime(34);
        Assert.Empty(heard);
        h.Host.AdvanceRealTime(2);
        Assert.Equal(new[] { (7L, "2,45") }, heard.Select(x => (x.Dec, x.Times)));
        // A time-out counts as a load even though no reply has come; the values served are then
        // the defaults 7 and "2,45".
        Assert.True(RemoteConfigManager.Instance.IsLoaded);

        release.SetResult();
        Assert.True(h.Pump(() => heard.Count == 2));
        Assert.Equal((3L, "3,30"), (heard[1].Dec, heard[1].Times));
        // The test's thread runs the frames, so equal ids show that listeners are called from the
        // frame loop even when the reply arrives on a worker thread.
        Assert.All(heard, x => Assert.Equal(Environment.CurrentManagedThreadId, x.Thread));
        h.Host.AdvanceRealTime(60);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void At_critical_memory_the_time_out_is_ten_seconds()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async _ => { await release.Task; return Template(); });
        using var h = new ServiceHost(remoteUrl: server.Url, memory: ServiceHost.Scarce);
        var heard = Listen();
        h.Host.Step();
        // 9.5 seconds are too few and 10.5 are enough, which brackets the shorter time-out.
        h.Host.AdvanceRealTime(9.5);
        Assert.Empty(heard);
        h.Host.AdvanceRealTime(1);
        Assert.Single(heard);
        // Frees the handler that still awaits this task, so the request is not left pending when
        // the server is disposed.
        release.SetResult();
    }

    [Fact]
    public void Without_an_address_the_fetch_fails_is_logged_and_the_defaults_are_announced_once()
    {
        using var h = new ServiceHost();
        var heard = Listen();
        h.Host.Step();
        Assert.True(h.Pump(() => heard.Count == 1));
        Assert.Equal(7L, heard[0].Dec);
        // Single also demands that the message was logged exactly once.
        var line = h.Log.Lines.Single(l => l.Text == "aaa Fetch failed for unknown reason");
        Assert.Equal(LogLevel.Error, line.Level);
        h.Host.AdvanceRealTime(40); // the fetch's completion was the one; the time-out finds nothing to do
        Assert.Single(heard);
    }

    [Fact]
    public void A_throttled_fetch_logs_the_end_of_the_throttle()
    {
        using var server = new LoopbackServer(new Reply(429));
        using var h = new ServiceHost(remoteUrl: server.Url);
        var heard = Listen();
        h.Host.Step();
        Assert.True(h.Pump(() => heard.Count == 1));
        var line = h.Log.Lines.Single(l => l.Text.StartsWith("aaa Fetch throttled until "));
        var end = DateTime.Parse(line.Text["aaa Fetch throttled until ".Length..], CultureInfo.InvariantCulture);
        // The logged end is compared with local time and should lie about a minute ahead; ten
        // seconds either way absorb the time the test itself takes.
        Assert.InRange(end - DateTime.Now, TimeSpan.FromSeconds(50), TimeSpan.FromSeconds(70));
    }

    /// <summary>
    /// Each row gives the key, the remote text, the value expected afterwards and the error line,
    /// or null for none. A comma is read as a decimal point and outer spaces are ignored, so " 1,25
    /// " becomes 1.25. Text that does not convert leaves the default, such as 20.0 or 7, and the
    /// double's error is worded differently from that of the long and the boolean.
    /// </summary>
    public static TheoryData<string, string, object, string?> OddValues => new()
    {
        { "AdsFailCheckTime", " 1,25 ", 1.25, null },
        { "AdsFailCheckTime", "abc", 20.0, "Fail parse AdsFailCheckTime" },
        { "DecInterstImpAfter", "abc", 7L, "Remote config error while parsing DecInterstImpAfter, with value: abc to type Long exception:\n\"abc\" cannot be read as a 64-bit integer." },
        { "DecInterstImpAfter", "12", 12L, null },
        { "ShowMiniGame", "maybe", true, "Remote config error while parsing ShowMiniGame, with value: maybe to type Boolean exception:\n\"maybe\" cannot be read as a boolean." },
        { "ShowMiniGame", "OFF", false, null },
        { "IntAdTimes", "", "", null },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void Remote_values_are_read_by_kind_and_one_that_does_not_convert_keeps_its_value_with_one_error(string key, string remote, object expected, string? error)
    {
        using var server = new LoopbackServer(Template((key, remote), ("T1Countries", "us,de")));
        using var h = new ServiceHost(remoteUrl: server.Url);
        var m = RemoteConfigManager.Instance;
        h.Host.Step();
        Assert.True(h.Pump(() => m.IsLoaded));

        var record = m.defaultParameters.Single(p => p.Key == key);
        // Both sides are objects, so the runtime type counts too: a long record must hold 12L.
        Assert.Equal(expected, record.Value);
        Assert.Equal("us,de", m.GetStringValue(N.T1Countries)); // the other records are still read
        // Lines beginning with "aaa" report on the fetch and are left out, so only conversion
        // errors are compared.
        var errors = h.Log.Lines.Where(l => l.Level == LogLevel.Error && !l.Text.StartsWith("aaa")).Select(l => l.Text).ToList();
        if (error == null) Assert.Empty(errors);
        else Assert.Equal(new[] { error }, errors);
    }

    [Fact]
    public void When_firebase_is_not_ready_at_the_time_out_only_the_fetch_completes_the_load()
    {
        var check = new TaskCompletionSource();
        using var h = new ServiceHost(dependencyCheck: () => check.Task);
        var heard = Listen();
        // Forty seconds are well past the time-out, yet nothing is announced while the Firebase
        // check is pending.
        h.Host.AdvanceRealTime(40);
        Assert.Empty(heard);
        Assert.False(RemoteConfigManager.Instance.IsLoaded);

        // Only now can the fetch run. With no address it fails, and that failure is what completes
        // the load.
        check.SetResult();
        Assert.True(h.Pump(() => heard.Count == 1));
        h.Host.AdvanceRealTime(40);
        Assert.Single(heard);
    }

    [Fact]
    public void The_time_out_of_a_later_run_serves_the_values_activated_in_an_earlier_one()
    {
        // Both hosts get this folder, so what the first run stores is there for the second.
        // ServiceHost deletes only folders it made itself, hence the delete in the finally block.
        var dir = Path.Combine(Path.GetTempPath(), "policechase-rc-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualTimeProvider();
        var release = new TaskCompletionSource();
        bool hold = false;
        using var server = new LoopbackServer(async _ =>
        {
            if (hold) await release.Task;
            return Template(("IntAdTimes", "9,99"));
        });
        try
        {
            using (var h = new ServiceHost(remoteUrl: server.Url, dataPath: dir))
            {
                // Added before the manager is first touched, so the fetch of this run goes by the
                // shared manual clock.
                h.Host.Runtime.AddSystem(new RemoteConfigService(h.Host.Runtime.DataFolder, PlatformSettings.Current, clock));
                var m = RemoteConfigManager.Instance;
                h.Host.Step();
                Assert.True(h.Pump(() => m.IsLoaded));
                Assert.Equal("9,99", m.GetStringValue(N.InterstitialAdTimes));
            }
            clock.Advance(TimeSpan.FromMinutes(5));
            // Set between the runs: the first reply has to pass and be activated, while the second
            // must hang until the time-out.
            hold = true;
            using (var h = new ServiceHost(remoteUrl: server.Url, dataPath: dir))
            {
                h.Host.Runtime.AddSystem(new RemoteConfigService(h.Host.Runtime.DataFolder, PlatformSettings.Current, clock));
                var heard = Listen();
                h.Host.Step();
                Assert.True(h.Pump(() => server.RequestCount == 2));
                h.Host.AdvanceRealTime(36);
                // "9,99" can only come from the first run, since the second reply is still held
                // and the default is "2,45".
                Assert.Equal("9,99", heard.Single().Times);
                release.SetResult();
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A lone comma is a decimal point, so "1,5" is 1.5, but "1,234.5" is refused instead of being
    /// read with a thousands separator. Brackets and a trailing minus both negate: "(3)" is -3 and
    /// "4-" is -4.
    /// </summary>
    [Theory]
    [InlineData("1,5", true, 1.5)]
    [InlineData("  2.25 ", true, 2.25)]
    [InlineData("1,234.5", false, 0)]
    [InlineData("(3)", true, -3)]
    [InlineData("4-", true, -4)]
    [InlineData("1e3", true, 1000)]
    [InlineData("1 000", false, 0)]
    [InlineData("0x10", false, 0)]
    [InlineData("¤5", true, 5)]
    [InlineData("", false, 0)]
    [InlineData("abc", false, 0)]
    public void Numbers_read_with_a_comma_or_a_point(string text, bool ok, double expected)
    {
        Assert.Equal(ok, FirebaseRemoteAdapter.InvariantParseDouble(text, out var value));
        // The output is compared only on success, so the 0 in the refused rows says nothing about
        // it.
        if (ok) Assert.Equal(expected, value);
    }
}
