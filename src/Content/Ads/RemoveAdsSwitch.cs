using System.Numerics;
using Content.Style;
using Corvant.Ads;
using Engine;
using Engine.UI;

namespace Content.Ads;

/// <summary>
/// The "Remove ads" switch of the settings: on switches advertising off (and remembers it), off
/// switches it back on. It shows the stored choice whenever its panel opens.
/// </summary>
public sealed class RemoveAdsSwitch : Component
{
    public const string Label = "Remove ads";

    public Toggle? toggle;

    /// <summary>A switch in the upper-right corner of a settings card.</summary>
    public static Toggle Build(RectTransform card)
    {
        var toggle = UiBuilder.Toggle(card.Transform, Label, !IdsAndConstants.AdsEnabled, "Remove Ads");
        toggle.RectTransform.Place(new Vector2(1, 1), new Vector2(360, UiTheme.MinButtonHeight), new Vector2(-36, -42), new Vector2(1, 1));
        var text = toggle.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        if (text != null)
        {
            text.FontSize = Sizes.Body * 0.85f;
            text.Color = Palette.Muted;
        }
        var handler = toggle.SceneObject.AddComponent<RemoveAdsSwitch>(s => s.toggle = toggle);
        toggle.OnValueChanged.AddListener(handler.OnSwitched);
        return toggle;
    }

    protected override void OnEnable() => toggle?.SetIsOnWithoutNotify(!IdsAndConstants.AdsEnabled);

    public void OnSwitched(bool removeAds)
    {
        var ads = AdsController.Instance;
        if (removeAds)
        {
            ads.MakeAdsFree();
            return;
        }
        ads.MakeAdsNoFree();
        // Turning the ads back on does not by itself make room for the banner again, nor ask for
        // it on a screen that already asked while the ads were off.
        ads.RefreshBannerSpace();
        if (SceneObject.FindComponent<Corvant.Ads.ShowBanner>() is { } wanted && wanted.Enabled && wanted.SceneObject.ActiveInHierarchy)
            ads.ShowBanner(true);
    }
}
