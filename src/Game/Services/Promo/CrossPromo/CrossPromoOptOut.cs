using Engine;
using Engine.UI;

namespace Lumeno.SelfCrossPromo;

/// <summary>
/// A settings control that switches the cross promotion off for good. Once it is off the
/// button says so and can no longer be pressed (there is no way back on).
/// </summary>
public sealed class CrossPromoOptOut : Component
{
    public const string OnLabel = "Hide our other games";
    public const string OffLabel = "Other games hidden";

    public Button? button;
    public Text? label;
    private bool wired;

    public static bool IsPromotionOn => Preferences.GetInt(CrossPromoController.ShowCrossKey, 1) == 1;

    protected override void OnEnable()
    {
        if (!wired && button != null)
        {
            wired = true;
            button.OnClick.AddListener(SwitchOff);
        }
        Refresh();
    }

    public void SwitchOff()
    {
        CrossPromoController.Instance.DisableAds();
        Refresh();
    }

    private void Refresh()
    {
        bool on = IsPromotionOn;
        if (label != null) label.Value = on ? OnLabel : OffLabel;
        if (button != null) button.Interactable = on;
    }
}
