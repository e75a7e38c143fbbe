using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvant.Ads;

/// <summary>
/// Makes a panel leave room for the top banner while it is enabled: a stretched panel gives up
/// the banner's height (plus <see cref="extraSpace"/>) at its top, any other is pinned that far
/// below its parent's top edge.
/// </summary>
public sealed class BannerSpaceObject : Component
{
    public RectTransform? rectTransform;
    /// <summary>Canvas units added to the banner height; negative to let a panel's own top margin count towards it.</summary>
    public float extraSpace;
    public bool isStretchedAnchor = true;

    private Layout? authored;

    protected override void OnEnable()
    {
        if (rectTransform == null)
        {
            Log.Warning($"BannerSpaceObject on '{SceneObject.Name}' has no panel set");
            return;
        }
        // The panel is registered with the height it was built with: without this, every reopening
        // would start from the height the banner space left it last time and shrink it again.
        if (authored == null) authored = Layout.Of(rectTransform);
        else authored.Value.ApplyTo(rectTransform);
        AdsController.Instance.AddMainPanel(rectTransform, extraSpace, isStretchedAnchor);
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (rectTransform != null) AdsController.Existing?.RemoveMainPanel(rectTransform);
    }

    private readonly record struct Layout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
    {
        public static Layout Of(RectTransform rt) => new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);

        public void ApplyTo(RectTransform rt)
        {
            rt.AnchorMin = AnchorMin;
            rt.AnchorMax = AnchorMax;
            rt.Pivot = Pivot;
            rt.AnchoredPosition = AnchoredPosition;
            rt.SizeDelta = SizeDelta;
        }
    }
}
