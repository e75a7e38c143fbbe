using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Reliability.Tests.Support;

/// <summary>
/// A loopback server that answers every request with complete headers announcing a body of
/// <c>announced</c> bytes, sends only the first <c>sent</c> of them, waits a moment (so the
/// client is surely reading the body) and closes the connection.
/// </summary>
public sealed class CutShortServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public CutShortServer(int announced, string sent)
    {
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch { return; }
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            var reader = new StreamReader(stream, Encoding.ASCII);
                            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                            var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {announced}\r\n\r\n";
                            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + sent));
                            await stream.FlushAsync();
                            await Task.Delay(150);
                        }
                        catch { /* the client went away first */ }
                    }
                });
            }
        });
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/remote-config.json";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
