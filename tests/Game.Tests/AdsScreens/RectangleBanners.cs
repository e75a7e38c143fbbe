using Corvant.Ads;
using Engine;
using Game.Tests.Ads;

namespace Game.Tests.AdsScreens;

internal static class RectangleBanners
{
    /// <summary>
    /// A panel carrying <see cref="ReactBanner"/>, opened once to create the shared banner, closed,
    /// and opened again once the banner has content: the rectangle banner is on screen on return.
    /// Remote configuration must have loaded.
    /// </summary>
    public static SceneObject OpenWithLoadedBanner(AdsTestBed bed, bool showBannerOnClose = true)
    {
        var panel = new SceneObject("Pause Panel");
        panel.AddComponent<ReactBanner>(r => r.showBannerOnClose = showBannerOnClose);
        Assert.NotNull(ReactBanner.Banner);
        Assert.True(bed.Host.RunUntil(() => ReactBanner.Banner!.IsBannerLoaded(), 3), "the rectangle banner did not load");
        Assert.False(ReactBanner.IsReactBannerVisible);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.True(bed.Host.RunUntil(() => ReactBanner.IsReactBannerVisible, 0.5), "the rectangle banner did not come up");
        return panel;
    }
}
