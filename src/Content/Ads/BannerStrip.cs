using System.Numerics;
using Content.Style;
using Corvant.Ads;
using Engine;
using Engine.UI;

namespace Content.Ads;

/// <summary>
/// The top strip of a screen that shows the banner: it asks for the banner while the screen is
/// open and puts a dark backdrop behind it, as tall as the space the panels leave for it (hidden
/// with advertising off). Build it last on the canvas, so it lies over the screen's own panels.
/// </summary>
public static class BannerStrip
{
    public const string ObjectName = "Banner Strip";

    public static SceneObject Build(Transform canvas)
    {
        var holder = UiBuilder.Rect(canvas, ObjectName);
        holder.Stretch();
        var backdrop = UiBuilder.Rect(holder.Transform, "Banner Backdrop");
        // Across the top edge, pivot at its bottom: a height of h and a position of -h fill the top h units.
        backdrop.AnchorMin = new Vector2(0, 1);
        backdrop.AnchorMax = new Vector2(1, 1);
        backdrop.Pivot = new Vector2(0.5f, 0);
        backdrop.SizeDelta = Vector2.Zero;
        backdrop.AnchoredPosition = Vector2.Zero;
        // It catches taps, so a tap on the banner never reaches the screen below it.
        backdrop.SceneObject.AddComponent<Image>(i => i.Color = Palette.Midnight);
        var edge = UiBuilder.Rect(backdrop.Transform, "Edge");
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = new Vector2(1, 0);
        edge.Pivot = new Vector2(0.5f, 0);
        edge.SizeDelta = new Vector2(0, 4);
        edge.AnchoredPosition = Vector2.Zero;
        edge.SceneObject.AddComponent<Image>(i => { i.Color = Palette.PoliceBlue; i.RaycastTarget = false; });

        holder.SceneObject.AddComponent<Corvant.Ads.ShowBanner>();
        holder.SceneObject.AddComponent<BannerPanel>(p => p.rectTransform = backdrop);
        return holder.SceneObject;
    }
}
