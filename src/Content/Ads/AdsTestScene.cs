using System.Numerics;
using Content.Services;
using Content.Style;
using Corvant.Ads;
using Engine;
using Engine.UI;

namespace Content.Ads;

/// <summary>
/// "AdsTest": the ads controller's test buttons (interstitial, reward, hide and show the banner)
/// over a plain screen that makes room for the banner, to watch the ads layer at work.
/// </summary>
public static class AdsTestScene
{
    public const string Name = "AdsTest";

    public static void Build(Scene scene)
    {
        ServiceBootstrap.Start();
        new SceneObject(nameof(UseOfAds)).AddComponent<UseOfAds>();

        var canvas = Widgets.ScreenCanvas("Ads Test Canvas");
        Widgets.Backdrop(canvas.Transform, Palette.NightBlue, Palette.Midnight);
        var panel = UiBuilder.Rect(canvas.Transform, "Test Panel");
        panel.Stretch();
        Widgets.Label(panel.Transform, "ADS TEST", Sizes.Title, new Vector2(0.5f, 1), new Vector2(900, 112), new Vector2(0, -Sizes.Margin), TextAnchor.MiddleCenter, Palette.OffWhite, "Title")
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        Widgets.Label(panel.Transform, "The buttons at the upper left call the ads controller. The top strip is kept for the banner.",
            Sizes.Caption, new Vector2(0.5f, 0), new Vector2(1600, 60), new Vector2(0, Sizes.Margin), TextAnchor.MiddleCenter, Palette.Muted, "Hint")
            .RectTransform.Pivot = new Vector2(0.5f, 0);
        BannerSpace.Reserve(panel.SceneObject);
        BannerStrip.Build(canvas.Transform);
    }
}
