namespace Engine;

/// <summary>
/// Which links may leave the game: absolute https addresses without user info, optionally only
/// to a configured set of hosts (for example the store's). Links can come from downloaded data,
/// so everything else is refused.
/// </summary>
public sealed class LinkPolicy
{
    public const int MaxLinkLength = 2048;

    /// <summary>https links to any host.</summary>
    public static readonly LinkPolicy AnyHttpsHost = new();

    private readonly HashSet<string> _hosts;

    /// <summary>A policy for https links to <paramref name="allowedHosts"/>; none given allows every host.</summary>
    public LinkPolicy(params string[] allowedHosts)
    {
        _hosts = new HashSet<string>(allowedHosts.Where(h => !string.IsNullOrWhiteSpace(h)).Select(h => h.Trim()),
            StringComparer.OrdinalIgnoreCase);
    }

    public IReadOnlyCollection<string> AllowedHosts => _hosts;

    /// <summary>Null when the link may be opened (with its parsed form); otherwise why not.</summary>
    public string? Check(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "the link is empty";
        if (url.Length > MaxLinkLength) return $"the link is longer than {MaxLinkLength} characters";
        if (url.Any(char.IsControl)) return "the link holds a control character";
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return "the link is not an absolute address";
        if (parsed.Scheme != Uri.UriSchemeHttps) return $"only https links are opened, not \"{parsed.Scheme}\"";
        if (parsed.UserInfo.Length > 0) return "the link carries user info";
        if (parsed.Host.Length == 0) return "the link has no host";
        if (_hosts.Count > 0 && !_hosts.Contains(parsed.Host)) return $"the host {parsed.Host} is not one the game opens";
        uri = parsed;
        return null;
    }

    public bool Allows(string? url) => Check(url, out _) == null;
}
