using System.Text;

namespace Engine;

/// <summary>
/// A web GET in flight. Never blocks a frame: poll <see cref="AsyncOperation.IsDone"/>, yield it
/// from a routine, or listen to Completed (raised on the main thread). Every result field is
/// set before the request is marked done.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    private readonly CancellationTokenSource _cancel = new();
    private int _finished;
    private long _receivedBytes;
    private long _expectedBytes = -1;
    private string? _text;

    internal WebRequest(string url)
    {
        Url = url ?? string.Empty;
        if (EngineRuntime.TryGetCurrent(out var runtime)) Owner = runtime;
    }

    /// <summary>The address asked for (may hold a query: do not log it; use <see cref="SafeUrl"/>).</summary>
    public string Url { get; }
    /// <summary>The HTTP status of the final answer; 0 when none came.</summary>
    public long StatusCode { get; private set; }
    /// <summary>Null on success; otherwise why it failed (time-out, size cap, "HTTP 404", refused address, network).</summary>
    public string? Error { get; private set; }
    /// <summary>The body (also of an error answer, up to the size cap); empty when none came.</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    /// <summary>The body as UTF-8 text.</summary>
    public string Text => _text ??= Decode(Bytes);
    public bool Succeeded => IsDone && Error == null;
    /// <summary>Body bytes received so far.</summary>
    public long ReceivedBytes => Interlocked.Read(ref _receivedBytes);

    public override float Progress
    {
        get
        {
            if (IsDone) return 1f;
            long expected = Interlocked.Read(ref _expectedBytes);
            return expected > 0 ? Math.Clamp((float)ReceivedBytes / expected, 0f, 0.99f) : 0f;
        }
    }

    /// <summary>Stops the request; it then finishes with the error "Cancelled".</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { /* already finished */ }
    }

    internal CancellationToken CancellationToken => _cancel.Token;

    internal void ReportProgress(long received, long expected)
    {
        Interlocked.Exchange(ref _receivedBytes, received);
        Interlocked.Exchange(ref _expectedBytes, expected);
    }

    internal void Succeed(long statusCode, byte[] bytes) => Finish(statusCode, null, bytes);

    internal void Fail(string error, long statusCode = 0, byte[]? bytes = null) => Finish(statusCode, error, bytes);

    private void Finish(long statusCode, string? error, byte[]? bytes)
    {
        if (Interlocked.Exchange(ref _finished, 1) != 0) return;
        StatusCode = statusCode;
        Error = error;
        Bytes = bytes ?? Array.Empty<byte>();
        MarkDone();
    }

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
