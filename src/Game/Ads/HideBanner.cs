using Engine;

namespace Corvant.Ads;

/// <summary>A screen that must stay clear of the top banner: withdraws the request when shown and, if told to, renews it when hidden.</summary>
public sealed class HideBanner : Component
{
    public bool showBannerOnPanelClose;

    protected override void OnEnable() => AdsController.Instance.ShowBanner(false);

    protected override void OnDisable()
    {
        if (showBannerOnPanelClose) AdsController.Existing?.ShowBanner(true);
    }
}
