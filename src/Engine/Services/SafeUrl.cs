namespace Engine;

/// <summary>
/// Addresses as they may appear in logs and error texts: scheme, host, port and path only.
/// Query strings and user info can carry keys and tokens, so they never leave this class.
/// </summary>
public static class SafeUrl
{
    public static string Of(Uri uri)
    {
        if (!uri.IsAbsoluteUri) return "(relative address)";
        // Other schemes keep queries, scripts or whole contents in their paths: show only where they point.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return uri.Host.Length > 0 ? $"{uri.Scheme}://{uri.Host}/..." : $"{uri.Scheme}:...";
        return uri.GetComponents(UriComponents.Scheme | UriComponents.Host | UriComponents.Port | UriComponents.Path,
            UriFormat.UriEscaped);
    }

    /// <summary>The loggable form of a text address, or a placeholder when it does not parse.</summary>
    public static string Of(string? url) =>
        url != null && Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Of(uri) : "(unusable address)";

    /// <summary>Removes every trace of <paramref name="uris"/>' queries and user info from a message.</summary>
    internal static string Scrub(string message, IEnumerable<Uri> uris)
    {
        foreach (var uri in uris)
        {
            if (!uri.IsAbsoluteUri) continue;
            foreach (var full in new[] { uri.OriginalString, uri.AbsoluteUri, uri.ToString() })
                if (full.Length > 0) message = message.Replace(full, Of(uri), StringComparison.Ordinal);
            if (uri.Query.Length > 1) message = message.Replace(uri.Query, "?(query removed)", StringComparison.Ordinal);
            if (uri.UserInfo.Length > 0) message = message.Replace(uri.UserInfo, "(user removed)", StringComparison.Ordinal);
        }
        return message;
    }
}
