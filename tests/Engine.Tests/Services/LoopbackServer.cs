using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (free port) with fixed routes for the web tests. Every
/// answer closes its connection. Routes:
/// /ok, /status/{code}, /announce-big (announces 100 MB), /stream (sends until the client
/// stops), /hold (answers when released), /loop (redirects to itself), /hop/{n} (n redirects),
/// /to/{scheme} (redirect to another scheme).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _held = new(0);

    public LoopbackServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";
    /// <summary>The request targets received, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();
    /// <summary>Lets one held request answer.</summary>
    public void Release() => _held.Release();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? target = await ReadTarget(stream);
                if (target == null) return;
                Requests.Enqueue(target);
                await Route(stream, target);
            }
            catch (IOException) { /* the client went away: expected for capped and cancelled reads */ }
            catch (OperationCanceledException) { }
        }
    }

    private static async Task<string?> ReadTarget(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (head.Length < 16 * 1024 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(buffer) == 0) return null;
            head.Append((char)buffer[0]);
        }
        var parts = head.ToString().Split(' ', 3);
        return parts.Length == 3 ? parts[1] : null;
    }

    private async Task Route(NetworkStream s, string target)
    {
        string path = target.Split('?')[0];
        var segments = path.Trim('/').Split('/');
        switch (segments[0])
        {
            case "ok":
                await Respond(s, 200, "hello");
                break;
            case "status":
                await Respond(s, int.Parse(segments[1]), "nope");
                break;
            case "announce-big":
                await Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 100000000\r\nConnection: close\r\n\r\n");
                await s.WriteAsync(new byte[1024]);
                await Task.Delay(TimeSpan.FromSeconds(5), _stop.Token);
                break;
            case "stream":
                await Write(s, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
                var chunk = new byte[8192];
                for (int sent = 0; sent < 64 * 1024 * 1024 && !_stop.IsCancellationRequested; sent += chunk.Length)
                    await s.WriteAsync(chunk, _stop.Token);
                break;
            case "hold":
                await _held.WaitAsync(TimeSpan.FromSeconds(20), _stop.Token);
                await Respond(s, 200, "late");
                break;
            case "loop":
                await Redirect(s, "/loop");
                break;
            case "hop":
                int n = int.Parse(segments[1]);
                if (n == 0) await Respond(s, 200, "arrived");
                else await Redirect(s, $"/hop/{n - 1}");
                break;
            case "to":
                await Redirect(s, segments[1] + "://127.0.0.1/elsewhere");
                break;
            default:
                await Respond(s, 404, "no route");
                break;
        }
    }

    private static Task Redirect(NetworkStream s, string location) =>
        Write(s, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    private static async Task Respond(NetworkStream s, int code, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        await Write(s, $"HTTP/1.1 {code} Status\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(bytes);
    }

    private static Task Write(NetworkStream s, string text) => s.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
