/*
 * Checks the remote config client against a loopback HTTP server and a clock moved by hand. A
 * fetch stores a template without serving it; ActivateAsync makes it current, and GetValue looks
 * in the activated values, then the defaults, then gives an empty static value. Failed fetches
 * throw with a reason, and some also start a throttle during which no request leaves the client.
 * Activated values and the throttle are kept in the data folder, so a second service on the same
 * folder stands for a restart. Request counts on the server tell a local answer from a real one.
 */
using Engine;
using Platform.Firebase;
using TestSupport;

namespace Platform.Tests.Firebase;

public class RemoteConfigServiceTests : IDisposable
{
    private static readonly TimeSpan OneMinute = TimeSpan.FromMinutes(1);
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Template age and throttle ends are measured on this clock, so minutes pass without waiting.
    /// </summary>
    private readonly ManualTimeProvider _clock = new();
    private readonly List<RemoteConfigService> _services = new();

    public RemoteConfigServiceTests()
    {
        _host = new HeadlessHost(dataPath: _dir.Path);
    }

    public void Dispose()
    {
        // Services go before the host and the folder they store into. The restart test has already
        // disposed one of them, so Dispose must bear a second call.
        foreach (var s in _services) s.Dispose();
        _host.Dispose();
        _dir.Dispose();
    }

    private RemoteConfigService Service(string url = "", double timeoutSeconds = 10)
    {
        var s = new RemoteConfigService(_host.Runtime.DataFolder, new PlatformSettings { RemoteConfigUrl = url, RemoteConfigTimeoutSeconds = timeoutSeconds }, _clock);
        _services.Add(s);
        return s;
    }

    /// <summary>
    /// Gives null when the fetch succeeds, so a comparison on Reason then fails as a plain
    /// mismatch. Exceptions of other types pass through and fail the test.
    /// </summary>
    private static async Task<RemoteConfigFetchException?> FetchFailure(RemoteConfigService s, TimeSpan minAge)
    {
        try { await s.FetchAsync(minAge); return null; }
        catch (RemoteConfigFetchException e) { return e; }
    }

    [Fact]
    public async Task Fetched_values_serve_only_after_activation()
    {
        using var server = new LoopbackServer(new Reply(200, LoopbackServer.Template("4", ("IntAdTimes", "3,30"), ("Extra", "x")), ETag: "\"v4\""));
        var s = Service(server.Url);
        await s.SetDefaultsAsync(new Dictionary<string, object> { ["IntAdTimes"] = "2,45", ["DecInterstImpAfter"] = 7L });

        await s.FetchAsync(OneMinute);
        Assert.Equal(LastFetchStatus.Success, s.Info.LastFetchStatus);
        // The server's 3,30 is already fetched here, but the default must serve until activation.
        Assert.Equal("2,45", s.GetValue("IntAdTimes").StringValue);
        Assert.Equal(ValueSource.DefaultValue, s.GetValue("IntAdTimes").Source);

        Assert.True(await s.ActivateAsync());
        Assert.Equal("3,30", s.GetValue("IntAdTimes").StringValue);
        Assert.Equal(ValueSource.RemoteValue, s.GetValue("IntAdTimes").Source);
        // The template lacks this key, so its default still serves after activation; a key in
        // neither place gives the static value.
        Assert.Equal(7L, s.GetValue("DecInterstImpAfter").LongValue);
        Assert.Equal(ValueSource.StaticValue, s.GetValue("Unknown").Source);
        Assert.False(await s.ActivateAsync()); // nothing new
    }

    [Fact]
    public async Task Without_an_address_a_fetch_fails_at_once_and_defaults_serve()
    {
        var s = Service();
        await s.SetDefaultsAsync(new Dictionary<string, object> { ["ShowMiniGame"] = true });
        var failure = await FetchFailure(s, OneMinute);
        Assert.Equal(FetchFailureReason.Error, failure?.Reason);
        Assert.Equal(LastFetchStatus.Failure, s.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, s.Info.LastFetchFailureReason);
        // A failed fetch leaves nothing to activate, so this returns false and the default keeps
        // serving.
        Assert.False(await s.ActivateAsync());
        Assert.True(s.GetValue("ShowMiniGame").BooleanValue);
    }

    [Fact]
    public async Task A_young_template_is_served_from_the_cache_and_an_old_one_is_revalidated_with_its_etag()
    {
        using var server = new LoopbackServer(new Reply(200, LoopbackServer.Template("1", ("a", "1")), ETag: "\"e1\""));
        var s = Service(server.Url);
        await s.FetchAsync(OneMinute);
        // At 30 s the template is younger than the minute asked for, so the second fetch succeeds
        // with no request. The further 31 s makes 61 s, and the next fetch goes out with the
        // stored ETag.
        _clock.Advance(TimeSpan.FromSeconds(30));
        await s.FetchAsync(OneMinute);
        Assert.Equal(1, server.RequestCount);

        server.Handler = _ => Task.FromResult(new Reply(304));
        _clock.Advance(TimeSpan.FromSeconds(31));
        await s.FetchAsync(OneMinute);
        Assert.Equal(2, server.RequestCount);
        Assert.Equal("\"e1\"", server.Requests.Last().IfNoneMatch);
        Assert.Equal(LastFetchStatus.Success, s.Info.LastFetchStatus);
        // The 304 has no template in it, so the value activated here comes from the first reply,
        // which the client must have kept.
        await s.ActivateAsync();
        Assert.Equal("1", s.GetValue("a").StringValue);
    }

    [Fact]
    public async Task Too_many_requests_throttle_with_a_doubling_wait_and_no_request_meanwhile()
    {
        using var server = new LoopbackServer(new Reply(429));
        var s = Service(server.Url);

        // A minimum age of zero rules out an answer from the cache, so the throttle alone can hold
        // a request back.
        var first = await FetchFailure(s, TimeSpan.Zero);
        Assert.Equal(FetchFailureReason.Throttled, first?.Reason);
        Assert.Equal(_clock.Now.UtcDateTime.AddMinutes(1), s.Info.ThrottledEndTime.ToUniversalTime());

        // At 59 s of the one-minute wait the client refuses by itself and the count stays at 1. At
        // 61 s a request goes out, and its 429 doubles the wait to two minutes.
        _clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(FetchFailureReason.Throttled, (await FetchFailure(s, TimeSpan.Zero))?.Reason);
        Assert.Equal(1, server.RequestCount);

        _clock.Advance(TimeSpan.FromSeconds(2));
        await FetchFailure(s, TimeSpan.Zero);
        Assert.Equal(2, server.RequestCount);
        Assert.Equal(_clock.Now.UtcDateTime.AddMinutes(2), s.Info.ThrottledEndTime.ToUniversalTime());

        server.Handler = _ => Task.FromResult(new Reply(200, LoopbackServer.Template("2", ("a", "2"))));
        // Three minutes is past the two-minute wait, so this fetch reaches the server and
        // succeeds.
        _clock.Advance(TimeSpan.FromMinutes(3));
        await s.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, s.Info.LastFetchStatus);
    }

    [Fact]
    public async Task The_server_can_ask_for_a_longer_wait()
    {
        using var server = new LoopbackServer(new Reply(429, RetryAfterSeconds: 600));
        var s = Service(server.Url);
        await FetchFailure(s, TimeSpan.Zero);
        // The 600 s the server asks for replaces the one minute that a first 429 would otherwise
        // bring.
        Assert.Equal(_clock.Now.UtcDateTime.AddMinutes(10), s.Info.ThrottledEndTime.ToUniversalTime());
    }

    [Fact]
    public async Task Repeated_server_errors_start_a_throttle()
    {
        using var server = new LoopbackServer(new Reply(503));
        var s = Service(server.Url);
        // The clock stands still throughout. The three 503 answers are reported as errors, and the
        // third leaves a throttle behind, so the fourth fetch is refused locally and the count
        // stays at 3.
        for (int i = 0; i < 3; i++)
            Assert.Equal(FetchFailureReason.Error, (await FetchFailure(s, TimeSpan.Zero))?.Reason);
        Assert.True(s.Info.ThrottledEndTime.ToUniversalTime() > _clock.Now.UtcDateTime);
        Assert.Equal(FetchFailureReason.Throttled, (await FetchFailure(s, TimeSpan.Zero))?.Reason);
        Assert.Equal(3, server.RequestCount);
    }

    [Fact]
    public async Task Activated_values_and_a_throttle_survive_a_restart()
    {
        using var server = new LoopbackServer(new Reply(200, LoopbackServer.Template("9", ("T1Countries", "us,de"))));
        var first = Service(server.Url);
        await first.FetchAsync(OneMinute);
        await first.ActivateAsync();
        server.Handler = _ => Task.FromResult(new Reply(429));
        // Two minutes makes the template older than the minute allowed, so the fetch really goes
        // out and meets the 429.
        _clock.Advance(TimeSpan.FromMinutes(2));
        await FetchFailure(first, OneMinute);
        first.Dispose();

        var second = Service(server.Url);
        Assert.Equal("us,de", second.GetValue("T1Countries").StringValue);
        Assert.Equal(FetchFailureReason.Throttled, (await FetchFailure(second, OneMinute))?.Reason);
        // The first service made both requests; the second found the throttle on disk and sent
        // none.
        Assert.Equal(2, server.RequestCount);
    }

    /// <summary>
    /// The bodies are no JSON at all, JSON that is not an object, and an object with a version but
    /// no values.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"version\":\"1\"}")]
    public async Task A_malformed_template_is_invalid_and_changes_nothing(string body)
    {
        using var server = new LoopbackServer(new Reply(200, body));
        var s = Service(server.Url);
        await s.SetDefaultsAsync(new Dictionary<string, object> { ["a"] = "default" });
        Assert.Equal(FetchFailureReason.Invalid, (await FetchFailure(s, OneMinute))?.Reason);
        Assert.False(await s.ActivateAsync());
        Assert.Equal("default", s.GetValue("a").StringValue);
        Assert.True(_host.LogCapture!.Contains("is not valid", LogLevel.Warning));
    }

    [Fact]
    public async Task A_template_above_the_size_cap_is_refused()
    {
        // The value alone is ten bytes over the cap, as each x takes one byte, and the JSON around
        // it adds more.
        var big = LoopbackServer.Template("1", ("a", new string('x', (int)RemoteConfigService.MaxTemplateBytes + 10)));
        using var server = new LoopbackServer(new Reply(200, big));
        var s = Service(server.Url);
        Assert.Equal(FetchFailureReason.Invalid, (await FetchFailure(s, OneMinute))?.Reason);
    }

    [Fact]
    public async Task A_server_slower_than_the_time_out_is_an_error()
    {
        // The reply would come after 3 s against a time-out of 1 s. Its empty object is no usable
        // template, so Error, not Invalid, shows that the wait was cut short.
        using var server = new LoopbackServer(async _ => { await Task.Delay(3000); return new Reply(200, "{}"); });
        var s = Service(server.Url, timeoutSeconds: 1);
        Assert.Equal(FetchFailureReason.Error, (await FetchFailure(s, OneMinute))?.Reason);
    }

    [Fact]
    public void A_damaged_store_is_set_aside_and_the_service_starts_empty()
    {
        // The broken file is in place before the service exists, as if left by an earlier run.
        File.WriteAllText(_dir.File("firebase_rc_active.json"), "{ broken");
        var s = Service();
        Assert.Equal(ValueSource.StaticValue, s.GetValue("a").Source);
        Assert.True(File.Exists(_dir.File("firebase_rc_active.json.bad")));
        Assert.True(_host.LogCapture!.Contains("firebase_rc_active.json is damaged", LogLevel.Warning));
    }

    [Fact]
    public async Task Fetch_and_activation_complete_away_from_the_calling_thread_and_continue_on_the_pool()
    {
        using var server = new LoopbackServer(new Reply(200, LoopbackServer.Template("1", ("a", "1"))));
        var s = Service(server.Url);
        int caller = Environment.CurrentManagedThreadId;
        int fetchThread = 0, activateThread = 0;
        bool? continuationOnPool = null;
        var fetch = s.FetchAsync(OneMinute);
        var pooled = fetch.ContinueWith(_ => continuationOnPool = Thread.CurrentThread.IsThreadPoolThread, TaskScheduler.Default);
        // ExecuteSynchronously runs the continuation on the thread that completes the task, so the
        // id recorded is that thread's. On a task already complete it would run on the attaching
        // thread instead.
        await fetch.ContinueWith(_ => fetchThread = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        await s.ActivateAsync().ContinueWith(_ => activateThread = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        await pooled;
        Assert.NotEqual(caller, fetchThread);
        Assert.NotEqual(caller, activateThread);
        Assert.True(continuationOnPool);
    }

    [Fact]
    public async Task The_update_listener_is_told_which_keys_changed_on_the_server()
    {
        using var server = new LoopbackServer(new Reply(200, LoopbackServer.Template("1", ("a", "1"), ("b", "2"), ("gone", "x"))));
        var s = Service(server.Url);
        await s.FetchAsync(OneMinute);
        await s.ActivateAsync();
        var heard = new List<ConfigUpdate>();
        // The lock is there because the listener may be called on another thread than the test's.
        s.AddConfigUpdateListener(u => { lock (heard) heard.Add(u); });

        server.Handler = _ => Task.FromResult(new Reply(200, LoopbackServer.Template("2", ("a", "1"), ("b", "3"), ("c", "4"))));
        var update = await s.PollOnceAsync();
        // Against template 1, a is unchanged, b has a new value, c is new and gone has been
        // removed. Added, changed and removed keys are all reported, in alphabetical order.
        Assert.Equal(new[] { "b", "c", "gone" }, update!.UpdatedKeys);
        Assert.Single(heard);
        Assert.Equal("2", s.GetValue("b").StringValue); // fetched, not yet active

        // The server still answers 200 with the same template and no ETag, so the client must find
        // out by comparing that nothing changed.
        Assert.Null(await s.PollOnceAsync()); // nothing new since
        Assert.Single(heard);
        await s.ActivateAsync();
        Assert.Equal("3", s.GetValue("b").StringValue);
    }
}
