using Engine;
using Engine.UI;

namespace Corvant.Ads;

/// <summary>Registers a backdrop drawn behind the top banner while it is enabled.</summary>
public sealed class BannerPanel : Component
{
    /// <summary>The backdrop: best anchored across the top edge with its pivot at its bottom, so it fills the banner's strip.</summary>
    public RectTransform? rectTransform;

    protected override void OnEnable()
    {
        if (rectTransform != null) AdsController.Instance.AddBannerPanel(rectTransform);
        else Log.Warning($"BannerPanel on '{SceneObject.Name}' has no backdrop set");
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (rectTransform != null) AdsController.Existing?.RemoveBannerPanel(rectTransform);
    }
}
