using Engine;

namespace Corvant.Ads;

/// <summary>A panel that opens with an interstitial (when <see cref="useAtEnable"/> is set); its two operations may also be bound to buttons.</summary>
public sealed class ShowInterstitial : Component
{
    public bool useAtEnable;

    protected override void OnEnable()
    {
        if (useAtEnable) ShowInt();
    }

    /// <summary>An interstitial in the normal turns and pacing.</summary>
    public void ShowInt() => AdsController.Instance.ShowInterstitial(null, true, AdsController.AdNetworkType.ShowAllAvailableNetworks);

    /// <summary>An interstitial outside the turns, as the remote ExtraIntersti allows.</summary>
    public void ShowExtraInt() => AdsController.Instance.ShowExtraInterstitial(null);
}
