namespace Platform.Ads;

/// <summary>A request for ad content. The game only sends the default request (no keywords, no extras).</summary>
public sealed class AdRequest
{
}
