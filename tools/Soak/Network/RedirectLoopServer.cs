using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Soak.Network;

/// <summary>
/// A loopback HTTP server that answers every request with a redirect that leads back to it:
/// "/x" goes to "/x?loop", which goes to "/x" again. It takes the port the service emulator
/// had, so the game's cached addresses now lead into the loop.
/// </summary>
public sealed class RedirectLoopServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private int _served;

    public RedirectLoopServer(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Served => Volatile.Read(ref _served);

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
                var reader = new StreamReader(stream, Encoding.ASCII);
                while (!_stop.IsCancellationRequested)
                {
                    string? requestLine = await reader.ReadLineAsync(_stop.Token);
                    if (string.IsNullOrEmpty(requestLine)) return;
                    string? header;
                    while (!string.IsNullOrEmpty(header = await reader.ReadLineAsync(_stop.Token))) { }
                    var target = requestLine.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                    string next = target.EndsWith("?loop", StringComparison.Ordinal) ? target[..^5] : target + "?loop";
                    var answer = $"HTTP/1.1 302 Found\r\nLocation: {next}\r\nContent-Length: 0\r\nConnection: keep-alive\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), _stop.Token);
                    Interlocked.Increment(ref _served);
                }
            }
            catch { /* the client went away */ }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
