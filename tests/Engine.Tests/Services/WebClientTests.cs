using System.Diagnostics;
using System.Net;
using System.Text;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

public class WebClientTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>Runs frames (with real time passing for the worker) until the request is done.</summary>
    private WebRequest RunUntilDone(WebRequest request, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed.TotalSeconds < seconds)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone, $"the request did not finish within {seconds} s");
        _host.Step(); // the frame that raises Completed
        return request;
    }

    [Fact]
    public void A_GET_gives_text_bytes_and_status_and_completes_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int completions = 0, completedOn = -1;
        var request = Web.Get(_server.Url("/ok"));
        request.Completed += _ => { completions++; completedOn = Environment.CurrentManagedThreadId; };

        RunUntilDone(request);

        Assert.True(request.Succeeded);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("hello", request.Text);
        Assert.Equal("hello"u8.ToArray(), request.Bytes);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(1, completions);
        Assert.Equal(mainThread, completedOn);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(204)]
    public void The_status_decides_success_and_an_error_status_keeps_its_body(int code)
    {
        var request = RunUntilDone(Web.Get(_server.Url($"/status/{code}")));

        Assert.Equal(code, request.StatusCode);
        if (code == 204)
        {
            Assert.True(request.Succeeded);
            return;
        }
        Assert.False(request.Succeeded);
        Assert.Equal($"HTTP {code}", request.Error);
        Assert.Equal("nope", request.Text);
    }

    [Fact]
    public void An_announced_size_over_the_cap_fails_before_reading()
    {
        var request = RunUntilDone(Web.Get(_server.Url("/announce-big")));

        Assert.StartsWith("Response too large: 100000000 bytes announced", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_body_growing_past_the_cap_stops_and_fails()
    {
        var request = RunUntilDone(Web.Get(_server.Url("/stream"), new WebRequestOptions { MaxBytes = 64 * 1024 }));

        Assert.Equal("Response too large: more than 65536 bytes", request.Error);
        Assert.Empty(request.Bytes);
        Assert.InRange(request.ReceivedBytes, 1, 64 * 1024);
    }

    [Fact]
    public void A_silent_server_times_out_while_frames_keep_running()
    {
        var request = Web.Get(_server.Url("/hold"), new WebRequestOptions { Timeout = TimeSpan.FromMilliseconds(300) });
        _host.Step(10);
        Assert.False(request.IsDone);

        RunUntilDone(request);

        Assert.Equal("Timed out after 0.3 s", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void Frames_never_wait_for_a_request_in_flight()
    {
        var request = Web.Get(_server.Url("/hold"));
        bool completed = false;
        request.Completed += _ => completed = true;

        // If Get or a frame waited for the answer, the held request would time out the server's
        // 20 s hold first; instead frames run while it is pending, and it answers when released.
        _host.Step(60);
        Assert.False(request.IsDone);
        Assert.False(completed);

        _server.Release();
        RunUntilDone(request);
        Assert.Equal("late", request.Text);
        Assert.True(completed);
    }

    [Fact]
    public void Cancel_ends_a_request_with_an_error()
    {
        var request = Web.Get(_server.Url("/hold"));
        _host.Step(2);
        request.Cancel();

        RunUntilDone(request);
        Assert.Equal("Cancelled", request.Error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Up_to_five_redirects_are_followed(int hops)
    {
        var request = RunUntilDone(Web.Get(_server.Url($"/hop/{hops}")));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("arrived", request.Text);
        Assert.Equal(hops + 1, _server.Requests.Count);
    }

    [Theory]
    [InlineData("/hop/6", "Too many redirects (more than 5)")]
    [InlineData("/loop", "Redirect loop")]
    [InlineData("/to/file", "Redirect to an unsupported scheme \"file\" refused")]
    [InlineData("/to/ftp", "Redirect to an unsupported scheme \"ftp\" refused")]
    public void Bad_redirects_fail_with_an_error(string path, string error)
    {
        var request = RunUntilDone(Web.Get(_server.Url(path)));

        Assert.False(request.Succeeded);
        Assert.StartsWith(error, request.Error);
        Assert.InRange(_server.Requests.Count, 1, 6);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/plain,hi")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_http_and_https_addresses_are_fetched(string? url)
    {
        var request = Web.Get(url!);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.NotNull(request.Error);
        Assert.Empty(request.Bytes);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_closed_port_gives_a_network_error()
    {
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var request = RunUntilDone(Web.Get($"http://127.0.0.1:{port}/x"));

        Assert.StartsWith("Network error: ", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData("/status/500?key=SECRET-KEY-123&user=me")]
    [InlineData("/hop/6?token=SECRET-KEY-123")]
    public void Query_strings_never_reach_the_log_or_the_error(string pathAndQuery)
    {
        var request = RunUntilDone(Web.Get(_server.Url(pathAndQuery)));
        var refused = Web.Get("ftp://127.0.0.1/x?key=SECRET-KEY-123");
        int closedPort = _server.Port;
        _server.Dispose();
        var unreachable = RunUntilDone(Web.Get($"http://127.0.0.1:{closedPort}/gone?key=SECRET-KEY-123"));

        var lines = _host.LogCapture!.Texts.ToList();
        Assert.Contains(lines, l => l.Contains($"http://127.0.0.1:{closedPort}/") && l.Contains("failed"));
        Assert.DoesNotContain(lines, l => l.Contains("SECRET"));
        foreach (var r in new[] { request, refused, unreachable })
        {
            Assert.NotNull(r.Error);
            Assert.DoesNotContain("SECRET", r.Error);
        }
    }

    private sealed class ScriptedTransport : HttpMessageHandler
    {
        public List<Uri> Seen { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Seen.Add(request.RequestUri!);
            var response = request.RequestUri!.AbsolutePath == "/start"
                ? new HttpResponseMessage(HttpStatusCode.MovedPermanently) { Headers = { Location = new Uri("/next", UriKind.Relative) } }
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes("scripted")) };
            return Task.FromResult(response);
        }
    }

    [Fact]
    public void The_transport_can_be_replaced_and_redirects_still_go_through_the_client()
    {
        var transport = new ScriptedTransport();
        _host.Runtime.Web.Transport = transport;

        var request = RunUntilDone(Web.Get("https://config.example/start?x=1"));

        Assert.Equal("scripted", request.Text);
        Assert.Equal(new[] { "https://config.example/start?x=1", "https://config.example/next" },
            transport.Seen.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void Ending_the_runtime_cancels_requests_and_their_completion_never_reaches_the_next_runtime()
    {
        var request = Web.Get(_server.Url("/hold"));
        bool completed = false;
        request.Completed += _ => completed = true;
        _host.Dispose();

        using var next = new HeadlessHost();
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10)) { next.Step(); Thread.Sleep(1); }
        next.Step(5);

        Assert.Equal("Cancelled", request.Error);
        Assert.False(completed);
        Assert.Equal("Cancelled: the web client has ended", _host.Runtime.Web.Get(_server.Url("/ok")).Error);
    }
}
