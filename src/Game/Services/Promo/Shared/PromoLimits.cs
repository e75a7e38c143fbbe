namespace Lumeno.SelfCrossPromo;

/// <summary>
/// Bounds on what the promotion accepts from outside: descriptors and icons come from a server
/// (or a remote value), so every one of them is size-capped before it is parsed or stored.
/// </summary>
public static class PromoLimits
{
    /// <summary>The largest descriptor accepted, downloaded, cached or from remote configuration.</summary>
    public const int MaxDescriptorBytes = 256 * 1024;
    /// <summary>The largest icon accepted.</summary>
    public const int MaxIconBytes = 1024 * 1024;
    /// <summary>A descriptor listing more apps than this is refused whole (each app costs a download).</summary>
    public const int MaxApps = 100;
    /// <summary>Deeper JSON is refused by the reader (the descriptors are two levels deep).</summary>
    public const int MaxJsonDepth = 32;
    /// <summary>How long one descriptor or icon download may take.</summary>
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(20);
    /// <summary>How long the descriptor download waits for remote configuration to deliver its address.</summary>
    public const float RemoteConfigWaitSeconds = 40f;
}
