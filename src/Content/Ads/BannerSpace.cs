using Corvant.Ads;
using Engine;
using Engine.UI;

namespace Content.Ads;

/// <summary>Makes screen panels give up the top strip to the banner while they are open.</summary>
public static class BannerSpace
{
    /// <summary>A gap between the banner's strip and what the panel shows at its top edge.</summary>
    public const float Gap = 0;

    /// <summary>Each stretched panel shrinks from the top by the banner's height while it is enabled.</summary>
    public static void Reserve(params SceneObject?[] panels)
    {
        foreach (var panel in panels)
        {
            if (panel == null) continue;
            var rect = panel.GetComponent<RectTransform>();
            if (rect == null)
            {
                Log.Warning($"BannerSpace: '{panel.Name}' has no rect transform; no room made for the banner");
                continue;
            }
            panel.AddComponent<BannerSpaceObject>(b =>
            {
                b.rectTransform = rect;
                b.extraSpace = Gap;
                b.isStretchedAnchor = true;
            });
        }
    }
}
