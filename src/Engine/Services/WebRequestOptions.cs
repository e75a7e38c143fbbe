namespace Engine;

/// <summary>Options of one GET.</summary>
public sealed record WebRequestOptions
{
    public static readonly WebRequestOptions Default = new();

    /// <summary>For the whole request: connecting, redirects, headers and body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>The most body bytes accepted; a larger answer fails.</summary>
    public long MaxBytes { get; init; } = 16 * 1024 * 1024;
    /// <summary>How many redirects are followed before the request fails.</summary>
    public int MaxRedirects { get; init; } = 5;
}
