using System.Numerics;
using Content.Style;
using Corvant.Ads;
using Engine;
using Engine.UI;

namespace Content.Ads;

/// <summary>
/// The timed interstitial of a screen where no chase is running, with its warning: a pill in the
/// middle of the screen that reads "Showing Ad! in 3 seconds" down to 1 before the ad. The pill
/// takes no taps, so the screen stays usable during the countdown.
/// </summary>
public static class AdCountdown
{
    public const string CanvasName = "Ad Countdown Canvas";
    public const int SortOrder = 50;

    public static FrequentInterstitial Build()
    {
        var canvas = Widgets.ScreenCanvas(CanvasName, sortOrder: SortOrder);
        var panel = UiBuilder.Panel(canvas.Transform, "Countdown Panel", Palette.Midnight.WithAlpha(0.92f), shadow: true);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 150), new Vector2(0, 120));
        var icon = UiBuilder.Icon(panel.Transform, IconKind.Play, 64, Palette.Gold);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(48, 0));
        var label = UiBuilder.Text(panel.Transform, FrequentInterstitial.CountDownText((int)FrequentInterstitial.CountDownBefShow),
            Sizes.Body, TextAnchor.MiddleCenter, Palette.OffWhite, "Countdown Text");
        label.RectTransform.Stretch(130, 10, 40, 10);

        return canvas.SceneObject.AddComponent<FrequentInterstitial>(f =>
        {
            f.panelToShow = panel.SceneObject;
            f.text = label;
        });
    }
}
