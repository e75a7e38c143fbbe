using Engine;

namespace Corvant.Ads;

/// <summary>A screen that wants the top banner: asks for it when shown and, if told to, withdraws the request when hidden.</summary>
public sealed class ShowBanner : Component
{
    public bool hideBannerOnPanelClose;

    protected override void OnEnable() => AdsController.Instance.ShowBanner(true);

    protected override void OnDisable()
    {
        if (hideBannerOnPanelClose) AdsController.Existing?.ShowBanner(false);
    }
}
