namespace Engine;

/// <summary>Options of one GET.</summary>
public sealed record WebRequestOptions
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);
    public long MaxBytes { get; init; } = 16 * 1024 * 1024;
}

/// <summary>
/// A web GET in flight. Never blocks a frame: poll <see cref="AsyncOperation.IsDone"/>, yield it from
/// a routine, or listen to Completed. STUB: contract only.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    public string Url { get; }
    public long StatusCode { get; internal set; }
    /// <summary>Null on success; otherwise why it failed (time-out, size cap, HTTP status, refused address).</summary>
    public string? Error { get; internal set; }
    public byte[] Bytes { get; internal set; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    public bool Succeeded => IsDone && Error == null;

    internal WebRequest(string url) { Url = url; }
    internal void Finish() => MarkDone();
}

/// <summary>Web GET for the current runtime. STUB: contract only.</summary>
public sealed class WebClient
{
    /// <summary>Replaceable transport, so tests can script answers.</summary>
    public HttpMessageHandler? Transport { get; set; }

    public WebRequest Get(string url, WebRequestOptions? options = null)
    {
        var r = new WebRequest(url) { Error = "not implemented" };
        r.Finish();
        return r;
    }
}

public static class Web
{
    public static WebRequest Get(string url, WebRequestOptions? options = null) => EngineRuntime.Current.Web.Get(url, options);
}
