using Engine;
using Platform.Ads;

namespace Corvant.Ads;

/// <summary>
/// A popup opened over a panel with the rectangle banner: the banner steps aside while it is
/// open and, if told to, comes back where it was when it closes.
/// </summary>
public sealed class ReactBannerHide : Component
{
    public bool showReactOnClose = true;

    protected override void OnEnable() => ReactBanner.hideAd();

    protected override void OnDisable()
    {
        // Only while the panel that owns the banner is still open: a popup torn down with its
        // scene must not bring the banner into the next one.
        if (showReactOnClose && ReactBanner.IsAnyOpen) ReactBanner.showAd(AdPosition.Center, false);
    }
}
