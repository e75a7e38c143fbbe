/*
 * Runs a small Kestrel server whose requests all enter through HandleAsync. Paths under the
 * control prefix go to ControlAsync, which reads and changes the shared fault table and the list
 * of served requests; other paths go to ServeAsync, which applies the path's fault or sends the
 * file that SampleFiles resolves. The status ServeAsync returns is only for that list, where 0
 * means the answer was not completed. Instances come from StartAsync, which returns once the port
 * is known, and DisposeAsync stops them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace ServiceEmulator;

/// <summary>One request the emulator answered: the path and the status sent (0: dropped or cut short).</summary>
public sealed record ServedRequest(string Path, int Status);

/// <summary>
/// The service emulator: serves the files of a root folder (the remote-config template, the
/// promotion descriptors and their icons) on 127.0.0.1 only, with faults per path. The control
/// endpoint under /_emulator/ sets faults and reports the requests served.
/// </summary>
public sealed class EmulatorServer : IAsyncDisposable
{
    /// <summary>
    /// The closing slash counts: a request for /_emulator alone is looked up as a file.
    /// </summary>
    public const string ControlPrefix = "/_emulator/";
    private const int FloodChunk = 64 * 1024;

    private readonly WebApplication _app;
    private readonly SampleFiles _files;
    /// <summary>
    /// Requests are handled in parallel, hence the concurrent queue; entries stay until
    /// ClearServed.
    /// </summary>
    private readonly ConcurrentQueue<ServedRequest> _served = new();

    private EmulatorServer(WebApplication app, SampleFiles files, FaultTable faults)
    {
        _app = app;
        _files = files;
        Faults = faults;
    }

    public FaultTable Faults { get; }
    public int Port { get; private set; }
    /// <summary>"http://127.0.0.1:port" (no trailing slash).</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string Url(string path) => BaseUrl + (path.StartsWith('/') ? path : "/" + path);
    public string Root => _files.Root;

    public IReadOnlyList<ServedRequest> Served => _served.ToArray();
    /// <summary>
    /// The comparison is exact and case-sensitive, and the recorded path has no query string.
    /// </summary>
    public int CountOf(string path) => _served.Count(r => r.Path == path);
    public void ClearServed() => _served.Clear();

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1:<paramref name="port"/> (0 picks a free port).</summary>
    public static async Task<EmulatorServer> StartAsync(string root, int port = 0, FaultTable? faults = null)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"The root folder {root} does not exist");
        if (port < 0 || port > 65535) throw new ArgumentOutOfRangeException(nameof(port), "A port is 0 to 65535");
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The empty builder brings no server of its own, so Kestrel is added here. Binding to the
        // loopback address keeps other machines from connecting.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var server = new EmulatorServer(app, new SampleFiles(root), faults ?? new FaultTable());
        app.Run(server.HandleAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Limits how long the stop waits for open requests, since a slow fault can hold one for up
        // to ten minutes. The app is disposed even if the stop fails.
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await _app.StopAsync(grace.Token); } catch { /* already stopping */ }
        await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "/";
        try
        {
            // Control requests come before the fault lookup and are not recorded, so a fault on
            // "*" cannot block the endpoint that removes it.
            if (path.StartsWith(ControlPrefix, StringComparison.Ordinal))
            {
                await ControlAsync(context, path[ControlPrefix.Length..]);
                return;
            }
            int status = await ServeAsync(context, path);
            // Recorded after the answer was written, so a client may have its whole answer a
            // moment before the entry appears.
            _served.Enqueue(new ServedRequest(path, status));
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            _served.Enqueue(new ServedRequest(path, 0)); // the client went away
        }
    }

    private async Task<int> ServeAsync(HttpContext context, string path)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return response.StatusCode;
        }
        // The order below sets which fault wins: the delay comes first and combines with the rest,
        // then drop, fail, flood and, only for a file that exists, truncate. Slow 2000 with fail
        // 503 answers 503 after two seconds. A path's own rule replaces the "*" rule as a whole;
        // the two are not merged here.
        var fault = Faults.For(path);
        if (fault?.SlowMs > 0) await Task.Delay(fault.SlowMs, context.RequestAborted);
        if (fault?.Drop == true)
        {
            context.Abort();
            return 0;
        }
        if (fault?.FailStatus > 0)
        {
            response.StatusCode = fault.FailStatus;
            await response.WriteAsync($"emulated failure {fault.FailStatus}\n", context.RequestAborted);
            return fault.FailStatus;
        }
        if (fault?.FloodBytes > 0)
        {
            await FloodAsync(context, fault.FloodBytes);
            return StatusCodes.Status200OK;
        }

        var file = _files.Resolve(path);
        if (file == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            await response.WriteAsync("not found\n", context.RequestAborted);
            return response.StatusCode;
        }
        // The tag is taken from the body after the base address is filled in, so a JSON file using
        // the placeholder gets a new tag when the port changes.
        var body = SampleFiles.Body(file, BaseUrl);
        string etag = SampleFiles.ETag(body);
        response.Headers.ETag = etag;
        // Lets a client keep a copy but makes it ask again each time, so an edited file shows up
        // on the next request.
        response.Headers.CacheControl = "no-cache";
        if (request.Headers.IfNoneMatch.Contains(etag))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return response.StatusCode;
        }
        response.ContentType = SampleFiles.ContentType(file);
        // Announces the whole length even when the body is about to be truncated; that is how the
        // client can tell that bytes are missing.
        response.ContentLength = body.Length;
        if (HttpMethods.IsHead(request.Method)) return StatusCodes.Status200OK;
        // A limit at or above the body length cuts nothing, and 0 sends the headers alone. With 40
        // on a 1000-byte file the client is promised 1000 bytes and gets 40.
        if (fault != null && fault.TruncateAt >= 0 && fault.TruncateAt < body.Length)
        {
            await response.Body.WriteAsync(body.AsMemory(0, (int)fault.TruncateAt), context.RequestAborted);
            // Pushes the buffered bytes out first, because Abort may discard what has not been
            // sent.
            await response.Body.FlushAsync(context.RequestAborted);
            context.Abort();
            return 0;
        }
        await response.Body.WriteAsync(body, context.RequestAborted);
        return StatusCodes.Status200OK;
    }

    /// <summary>A long answer of JSON-looking filler with no announced length, sent until the size is reached or the client stops reading.</summary>
    private static async Task FloodAsync(HttpContext context, long size)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        // These 30 bytes count towards the size but are sent whole, so a size of 1000 leaves 970
        // for filler and a size of 10 still sends 30. The array is never closed, so the answer
        // does not parse as JSON even when read to the end.
        var head = Encoding.ASCII.GetBytes("{\"Version\":999,\"AppsAndroid\":[");
        var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("{\"Id\":\"com.flood.app\",\"title\":\"x\"},", FloodChunk / 34)));
        long sent = 0;
        await context.Response.Body.WriteAsync(head, context.RequestAborted);
        sent += head.Length;
        while (sent < size)
        {
            // The last piece is cut to what is left, so the total comes out exact for sizes of 30
            // and up.
            int n = (int)Math.Min(chunk.Length, size - sent);
            await context.Response.Body.WriteAsync(chunk.AsMemory(0, n), context.RequestAborted);
            sent += n;
        }
    }

    // ---------- control endpoint ----------

    private async Task ControlAsync(HttpContext context, string what)
    {
        var request = context.Request;
        var response = context.Response;
        switch (what)
        {
            case "health":
                await response.WriteAsync("ok\n");
                return;
            // The method is part of the match, so a known name with another method falls through
            // to the 404 below.
            case "requests" when HttpMethods.IsGet(request.Method):
                await response.WriteAsJsonAsync(Served);
                return;
            case "requests" when HttpMethods.IsDelete(request.Method):
                ClearServed();
                response.StatusCode = StatusCodes.Status204NoContent;
                return;
            case "faults" when HttpMethods.IsGet(request.Method):
                await response.WriteAsJsonAsync(Faults.Snapshot().ToDictionary(kv => kv.Key, kv => kv.Value.ToString()));
                return;
            case "faults" when HttpMethods.IsDelete(request.Method):
                if (request.Query.TryGetValue("path", out var p) && p.Count > 0) Faults.Clear(p[0]!);
                else Faults.ClearAll();
                response.StatusCode = StatusCodes.Status204NoContent;
                return;
            case "faults" when HttpMethods.IsPost(request.Method) || HttpMethods.IsPut(request.Method):
                await SetFaultAsync(context);
                return;
            default:
                response.StatusCode = StatusCodes.Status404NotFound;
                await response.WriteAsync("unknown control request\n");
                return;
        }
    }

    /// <summary>POST {"path": "/cross-promo.json", "slowMs": 2000, "fail": 503 | "drop", "truncate": 40, "flood": 1000000}.</summary>
    private async Task SetFaultAsync(HttpContext context)
    {
        string error;
        try
        {
            using var doc = await JsonDocument.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted);
            var (path, rule) = FaultRequest.Parse(doc.RootElement);
            // Replaces the whole rule, unlike the command-line flags: posting slowMs and later
            // fail for the same path leaves only the fail.
            Faults.Set(path, rule);
            await context.Response.WriteAsync($"{path}: {rule}\n");
            return;
        }
        catch (JsonException e) { error = "not JSON: " + e.Message; }
        catch (FormatException e) { error = e.Message; }
        // The status can still be set here because parsing fails before anything is written to the
        // response.
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        await context.Response.WriteAsync(error + "\n");
    }
}
