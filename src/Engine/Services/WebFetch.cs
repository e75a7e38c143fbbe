/*
 * Carries a WebRequest from its start address to its outcome. RunAsync loops over the answers:
 * RedirectRefusal vets each redirect before the next hop, ReadCappedAsync collects the final body
 * and reports progress, and the result goes to the request through Succeed or Fail. Exceptions
 * inside the loop become error texts, told apart by which cancellation source fired. One deadline
 * and one list of visited addresses span all hops.
 */
using System.Net;

namespace Engine;

/// <summary>The work of one GET on the thread pool: redirects, time-out, size cap, and the error texts.</summary>
internal static class WebFetch
{
    private const int BufferSize = 16 * 1024;

    internal static async Task RunAsync(HttpClient client, WebRequest request, Uri start, WebRequestOptions options)
    {
        // Serves twice: RedirectRefusal looks for loops in it, and exception texts are scrubbed
        // with it, so an address must be added before it is requested.
        var visited = new List<Uri> { start };
        // Started once, outside the loop, so the hops share the time: with 30 s and a redirect
        // that took 10 s, 20 s remain.
        using var timeout = new CancellationTokenSource(options.Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, request.CancellationToken);
        var token = linked.Token;
        var uri = start;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                // Returns once the headers are in, so an announced size can be refused before the
                // body is read.
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int code = (int)response.StatusCode;

                if (IsRedirect(code) && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    string? refusal = RedirectRefusal(uri, next, redirects, options.MaxRedirects, visited);
                    if (refusal != null) { Fail(request, start, refusal, code); return; }
                    visited.Add(next);
                    uri = next;
                    continue;
                }

                long? announced = response.Content.Headers.ContentLength;
                // Without a Content-Length this compares null and is false; ReadCappedAsync then
                // enforces the limit while reading.
                if (announced > options.MaxBytes)
                {
                    Fail(request, start, $"Response too large: {announced} bytes announced, the limit is {options.MaxBytes}", code);
                    return;
                }
                var body = await ReadCappedAsync(response.Content, options.MaxBytes, announced ?? -1, request, token).ConfigureAwait(false);
                if (body == null)
                {
                    Fail(request, start, $"Response too large: more than {options.MaxBytes} bytes", code);
                    return;
                }
                // Checked only after the body is read, so that an error answer keeps its contents.
                // A 304, or a 302 without a Location, ends here too.
                if (code < 200 || code > 299)
                {
                    Fail(request, start, $"HTTP {code}", code, body);
                    return;
                }
                request.Succeed(code, body);
                return;
            }
        }
        catch (Exception e)
        {
            // Cancellation can surface as several exception types (also I/O errors mid-body).
            if (request.CancellationToken.IsCancellationRequested) Fail(request, start, "Cancelled");
            else if (timeout.IsCancellationRequested) Fail(request, start, $"Timed out after {options.Timeout.TotalSeconds:0.###} s");
            else if (e is HttpRequestException) Fail(request, start, "Network error: " + SafeUrl.Scrub(Describe(e), visited));
            else Fail(request, start, "Request failed: " + SafeUrl.Scrub(Describe(e), visited));
        }
    }

    private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    private static string? RedirectRefusal(Uri from, Uri to, int redirectsSoFar, int maxRedirects, List<Uri> visited)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return $"Redirect to an unsupported scheme \"{to.Scheme}\" refused";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
            return "Redirect from https to plain http refused";
        if (visited.Any(v => v.AbsoluteUri == to.AbsoluteUri))
            return $"Redirect loop: {SafeUrl.Of(to)} was already visited";
        // Counts hops already taken: with a limit of 5, values 0 to 4 pass and the sixth redirect
        // is refused.
        if (redirectsSoFar >= maxRedirects)
            return $"Too many redirects (more than {maxRedirects})";
        return null;
    }

    /// <summary>The whole body, or null as soon as it grows past <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, long expected, WebRequest request, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // The announced length only sizes the buffer, at most to 1 MiB, so a large claim costs
        // little memory up front; 0 or -1 falls back to 16 KiB.
        using var buffer = new MemoryStream(expected > 0 ? (int)Math.Min(expected, 1 << 20) : BufferSize);
        var chunk = new byte[BufferSize];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            // Tested before the chunk is stored, so the buffer stays within the limit; a body of
            // exactly maxBytes passes.
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
            request.ReportProgress(buffer.Length, expected);
        }
        return buffer.ToArray();
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        if (e.InnerException is { } inner && !text.Contains(inner.Message, StringComparison.Ordinal))
            text += " (" + inner.Message + ")";
        return text;
    }

    private static void Fail(WebRequest request, Uri start, string error, long statusCode = 0, byte[]? body = null)
    {
        Log.Info($"Web: GET {SafeUrl.Of(start)} failed: {error}");
        request.Fail(error, statusCode, body);
    }
}
