using System.Collections.Concurrent;
using System.Net;

namespace Engine;

/// <summary>
/// Web GET for the current runtime. Requests run on the thread pool through one HttpClient
/// shared by the process; only http and https addresses are fetched. Redirects are followed
/// here (not by the handler), so the same limits and checks apply to every transport.
/// </summary>
public sealed class WebClient : IDisposable
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => CreateClient(CreateDefaultHandler(), disposeHandler: true));

    private readonly object _gate = new();
    private readonly ConcurrentDictionary<WebRequest, byte> _inFlight = new();
    private HttpMessageHandler? _transport;
    private HttpClient? _transportClient;
    private bool _disposed;

    /// <summary>Replaceable transport, so tests can script answers; null uses the shared network client.</summary>
    public HttpMessageHandler? Transport
    {
        get { lock (_gate) return _transport; }
        set
        {
            lock (_gate)
            {
                _transport = value;
                _transportClient = value == null ? null : CreateClient(value, disposeHandler: false);
            }
        }
    }

    /// <summary>Requests started and not yet finished.</summary>
    public int PendingCount => _inFlight.Count;

    public WebRequest Get(string url, WebRequestOptions? options = null)
    {
        options ??= WebRequestOptions.Default;
        var request = new WebRequest(url);

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return Refuse(request, "Invalid address: not an absolute URL");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return Refuse(request, $"Unsupported address scheme \"{uri.Scheme}\": only http and https are fetched");
        if (options.Timeout <= TimeSpan.Zero || options.MaxBytes < 0 || options.MaxRedirects < 0)
            return Refuse(request, "Invalid request options");

        HttpClient client;
        lock (_gate)
        {
            if (_disposed) return Refuse(request, "Cancelled: the web client has ended");
            client = _transportClient ?? SharedClient.Value;
        }

        _inFlight[request] = 0;
        _ = Task.Run(async () =>
        {
            try { await WebFetch.RunAsync(client, request, uri, options).ConfigureAwait(false); }
            finally { _inFlight.TryRemove(request, out _); }
        });
        return request;
    }

    /// <summary>Cancels every request still running.</summary>
    public void CancelAll()
    {
        foreach (var request in _inFlight.Keys) request.Cancel();
    }

    /// <summary>Cancels what is running and refuses new requests; the shared client stays for the process.</summary>
    public void Dispose()
    {
        lock (_gate) _disposed = true;
        CancelAll();
    }

    private static WebRequest Refuse(WebRequest request, string error)
    {
        Log.Info($"Web: GET {SafeUrl.Of(request.Url)} refused: {error}");
        request.Fail(error);
        return request;
    }

    private static HttpClient CreateClient(HttpMessageHandler handler, bool disposeHandler) =>
        // Each request brings its own time-out; the client's would cut the longest ones short.
        new(handler, disposeHandler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private static SocketsHttpHandler CreateDefaultHandler() => new()
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxResponseHeadersLength = 64,
    };
}

public static class Web
{
    public static WebRequest Get(string url, WebRequestOptions? options = null) => EngineRuntime.Current.Web.Get(url, options);
}
