using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>One answer of the test server.</summary>
public sealed record Reply(int Status, string Body = "", string? ETag = null, int? RetryAfterSeconds = null);

/// <summary>A request the test server received.</summary>
public sealed record RecordedRequest(string Method, string Path, string? IfNoneMatch, string Body);

/// <summary>
/// An HTTP server on 127.0.0.1 for tests: every request is recorded and answered by
/// <see cref="Handler"/> (which may wait, to play a slow server).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<RecordedRequest, Task<Reply>> handler)
    {
        Handler = handler;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Url = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { listener.Close(); }
        }
        _ = Task.Run(AcceptLoop);
    }

    public LoopbackServer(Reply reply) : this(_ => Task.FromResult(reply)) { }

    public string Url { get; }
    public Func<RecordedRequest, Task<Reply>> Handler { get; set; }
    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();
    public int RequestCount => Requests.Count;

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var request = new RecordedRequest(ctx.Request.HttpMethod, ctx.Request.Url?.AbsolutePath ?? "", ctx.Request.Headers["If-None-Match"], body);
            Requests.Enqueue(request);
            var reply = await Handler(request);
            ctx.Response.StatusCode = reply.Status;
            if (reply.ETag != null) ctx.Response.Headers["ETag"] = reply.ETag;
            if (reply.RetryAfterSeconds is { } ra) ctx.Response.Headers["Retry-After"] = ra.ToString();
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            if (bytes.Length > 0) await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch
        {
            try { ctx.Response.Abort(); } catch { }
        }
    }

    /// <summary>A Remote Config template answer.</summary>
    public static string Template(string version, params (string Key, string Value)[] values) =>
        System.Text.Json.JsonSerializer.Serialize(new
        {
            version,
            parameters = values.ToDictionary(v => v.Key, v => v.Value),
        });

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch { }
    }
}
