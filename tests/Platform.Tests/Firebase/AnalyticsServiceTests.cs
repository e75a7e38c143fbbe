/*
 * Checks the analytics service from the naming rules to the log file and the upload. LogEvent
 * validates an event and queues it; a flush appends the queue to a log file as one JSON line per
 * event and, when an upload address is set, posts it. Most tests call FlushAsync themselves, while
 * one registers the service as a system so that the frame loop decides when to flush. The temp
 * folder is both the host's data folder and the place where the log is read back.
 */
using System.Text.Json;
using Engine;
using Platform.Firebase;
using TestSupport;

namespace Platform.Tests.Firebase;

public class AnalyticsServiceTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host;

    public AnalyticsServiceTests()
    {
        _host = new HeadlessHost(dataPath: _dir.Path);
    }

    public void Dispose()
    {
        // The host goes first because its data folder is the temp folder disposed after it.
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The service is built directly and not added to the runtime, so host frames do not drive it
    /// unless a test adds it as a system.
    /// </summary>
    private AnalyticsService Service(PlatformSettings? settings = null) =>
        new(_host.Runtime.DataFolder, settings ?? new PlatformSettings());

    /// <summary>
    /// A missing file reads as no lines, so this can be polled before the first batch has been
    /// written.
    /// </summary>
    private string[] LoggedLines() =>
        File.Exists(_dir.File(AnalyticsService.LogFileName)) ? File.ReadAllLines(_dir.File(AnalyticsService.LogFileName)) : Array.Empty<string>();

    /// <summary>
    /// The two long names have 40 and 41 characters, either side of the limit. An accented letter
    /// is refused although it is a letter, and so are names starting with firebase_, google_ or
    /// ga_.
    /// </summary>
    [Theory]
    [InlineData("GamePlay", true)]
    [InlineData("Level1Complete", true)]
    [InlineData("Le_coins_1500", true)]
    [InlineData("a234567890123456789012345678901234567890", true)]
    [InlineData("a2345678901234567890123456789012345678901", false)]
    [InlineData("", false)]
    [InlineData("1Level", false)]
    [InlineData("__1500", false)]
    [InlineData("Level 1 Complete", false)]
    [InlineData("Niveau_é", false)]
    [InlineData("firebase_open", false)]
    [InlineData("google_x", false)]
    [InlineData("ga_session", false)]
    public void Event_names_follow_the_service_rules(string name, bool accepted)
    {
        // CheckName returns null for a good name and something else for a refused one, hence the
        // comparison with null.
        Assert.Equal(accepted, AnalyticsRules.CheckName(name, AnalyticsRules.MaxEventNameLength) == null);
    }

    [Fact]
    public async Task A_refused_event_is_logged_and_not_sent()
    {
        var s = Service();
        s.LogEvent("__1500");
        // Flushing before the check makes the empty log mean that the event was refused, not that
        // it was still queued.
        await s.FlushAsync();
        Assert.Equal(1, s.RejectedCount);
        Assert.Empty(LoggedLines());
        Assert.True(_host.LogCapture!.Contains("event \"__1500\" refused (the name does not start with a letter)", LogLevel.Warning));
    }

    [Fact]
    public async Task Accepted_events_are_written_as_json_lines_with_typed_parameters()
    {
        var s = Service();
        s.LogEvent("GamePlay");
        s.LogEvent("Reward", new AnalyticsParameter("coins", 1500L), new AnalyticsParameter("ratio", 0.5), new AnalyticsParameter("kind", "wheel"));
        Assert.Equal(2, s.PendingCount);
        await s.FlushAsync();

        var lines = LoggedLines();
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("GamePlay", first.RootElement.GetProperty("name").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        var p = second.RootElement.GetProperty("params");
        // GetInt64 and GetDouble throw on a JSON string, so these reads also prove that numbers
        // are written as numbers.
        Assert.Equal(1500L, p.GetProperty("coins").GetInt64());
        Assert.Equal(0.5, p.GetProperty("ratio").GetDouble());
        Assert.Equal("wheel", p.GetProperty("kind").GetString());
        Assert.Equal(0, s.PendingCount);
    }

    [Fact]
    public async Task Parameters_outside_the_rules_are_dropped_and_the_event_still_goes()
    {
        var s = Service();
        // p0 to p25 are 26 parameters, one over the limit, so p25 is dropped. long_text comes
        // after the limit is reached but is still reported for its 101 characters, so the text
        // length is checked before the count.
        var many = Enumerable.Range(0, 26).Select(i => new AnalyticsParameter($"p{i}", (long)i)).ToList();
        many.Add(new AnalyticsParameter("Level 1", "x"));
        many.Add(new AnalyticsParameter("long_text", new string('x', 101)));
        s.LogEvent("Many", many.ToArray());
        await s.FlushAsync();

        using var doc = JsonDocument.Parse(LoggedLines().Single());
        var names = doc.RootElement.GetProperty("params").EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(25, names.Count);
        Assert.DoesNotContain("p25", names);
        var log = _host.LogCapture!;
        Assert.True(log.Contains("parameter \"p25\" of event \"Many\" dropped (an event has at most 25 parameters)"));
        Assert.True(log.Contains("parameter \"Level 1\" of event \"Many\" dropped"));
        Assert.True(log.Contains("parameter \"long_text\" of event \"Many\" dropped (the text is longer than 100 characters)"));
    }

    [Fact]
    public void A_full_batch_and_a_waiting_batch_are_written_by_the_frame_loop()
    {
        // A flush is due at three queued events or after five seconds of waiting. Two events and
        // one frame meet neither, so both stay pending.
        var s = _host.Runtime.AddSystem(Service(new PlatformSettings { AnalyticsBatchSize = 3, AnalyticsFlushSeconds = 5 }));
        s.LogEvent("One");
        s.LogEvent("Two");
        _host.Step();
        Assert.Equal(2, s.PendingCount);
        s.LogEvent("Three");
        _host.Step();
        // The file is written away from the frame's thread, so the test waits up to 5000 ms for
        // the lines to appear.
        Assert.True(SpinWait.SpinUntil(() => LoggedLines().Length == 3, 5000));

        s.LogEvent("Four");
        _host.AdvanceRealTime(2);
        Assert.Equal(1, s.PendingCount);
        // The frames that hand the waiting batch over make nothing on the frame's thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With the 2 s before, this makes 6 s and passes the 5 s limit. The counter covers this
        // thread alone, so what the background write allocates does not count.
        _host.AdvanceRealTime(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(SpinWait.SpinUntil(() => LoggedLines().Length == 4, 5000));
    }

    [Fact]
    public async Task Batches_are_uploaded_and_a_failed_upload_is_retried_with_the_next_batch()
    {
        int status = 500;
        // The handler reads the captured status on each request, so setting the variable later
        // changes the server's answer.
        using var server = new LoopbackServer(_ => Task.FromResult(new Reply(status)));
        var s = Service(new PlatformSettings { AnalyticsUploadUrl = server.Url });
        s.LogEvent("First");
        await s.FlushAsync();
        Assert.Equal(0, s.UploadedCount);
        Assert.True(_host.LogCapture!.Contains("upload answered 500"));

        status = 200;
        s.LogEvent("Second");
        await s.FlushAsync();
        // First stayed queued for upload after the 500, so this flush posts both events in one
        // body and the count goes from 0 to 2. The log holds two lines, so the retry does not
        // write First a second time.
        Assert.Equal(2, s.UploadedCount);
        var body = server.Requests.Last().Body;
        Assert.Equal("POST", server.Requests.Last().Method);
        Assert.Contains("\"name\":\"First\"", body);
        Assert.Contains("\"name\":\"Second\"", body);
        Assert.Equal(2, LoggedLines().Length);
    }
}
