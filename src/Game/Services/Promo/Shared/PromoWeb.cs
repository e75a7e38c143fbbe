using Engine;

namespace Lumeno.SelfCrossPromo;

/// <summary>The two kinds of download of the promotion, each with its size cap and time-out (http and https only: the engine refuses the rest).</summary>
public static class PromoWeb
{
    private static readonly WebRequestOptions DescriptorOptions = new()
    {
        MaxBytes = PromoLimits.MaxDescriptorBytes,
        Timeout = PromoLimits.DownloadTimeout,
    };

    private static readonly WebRequestOptions IconOptions = new()
    {
        MaxBytes = PromoLimits.MaxIconBytes,
        Timeout = PromoLimits.DownloadTimeout,
    };

    public static WebRequest GetDescriptor(string? url) => Web.Get(url ?? "", DescriptorOptions);

    public static WebRequest GetIcon(string? url) => Web.Get(url ?? "", IconOptions);
}
