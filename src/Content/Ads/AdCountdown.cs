using System.Numerics;
using Content.Style;
using Corvant.Ads;
using Engine;
using Engine.UI;

namespace Content.Ads;

/// <summary>
/// The timed interstitial of a screen where no chase is running, with its warning: a pill that
/// reads "Showing Ad! in 3 seconds" down to 1 before the ad. The pill takes no taps, so the
/// screen stays usable (leaving it calls the ad off), and keeps below the banner's strip.
/// </summary>
public static class AdCountdown
{
    public const string CanvasName = "Ad Countdown Canvas";
    public const int SortOrder = 50;
    public static readonly Vector2 PillSize = new(660, 112);

    /// <summary>The pill at <paramref name="anchor"/> of the screen (also its pivot), offset by <paramref name="position"/>.</summary>
    public static FrequentInterstitial Build(Vector2 anchor, Vector2 position)
    {
        var canvas = Widgets.ScreenCanvas(CanvasName, sortOrder: SortOrder);
        var root = UiBuilder.Rect(canvas.Transform, "Countdown Area");
        root.Stretch();
        var pill = UiBuilder.Panel(root.Transform, "Countdown Panel", Palette.Midnight.WithAlpha(0.94f), shadow: true);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(anchor, PillSize, position);
        var label = UiBuilder.Text(pill.Transform, FrequentInterstitial.CountDownText((int)FrequentInterstitial.CountDownBefShow),
            Sizes.Body * 0.85f, TextAnchor.MiddleCenter, Palette.Gold, "Countdown Text");
        label.RectTransform.Stretch(24, 8, 24, 8);
        BannerSpace.Reserve(root.SceneObject);

        return canvas.SceneObject.AddComponent<FrequentInterstitial>(f =>
        {
            f.panelToShow = pill.SceneObject;
            f.text = label;
        });
    }
}
