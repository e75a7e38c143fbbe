/*
 * Makes a button under the given parent and attaches a CrossPromoOptOut that holds references to
 * the button and its text.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumeno.SelfCrossPromo;

namespace Content.Promo;

/// <summary>Builds the settings control that switches the cross promotion off for good.</summary>
public static class CrossPromoOptOutBuilder
{
    public static CrossPromoOptOut AddTo(Transform parent)
    {
        var button = UiBuilder.Button(parent, CrossPromoOptOut.OnLabel, color: UiTheme.PoliceBlue, name: "Cross Promo Switch");
        button.RectTransform.SizeDelta = new Vector2(560, UiTheme.ButtonHeight);
        // Finds the text UiBuilder placed inside the button, so the component can reach the
        // caption directly.
        var label = button.SceneObject.GetComponentInChildren<Text>();
        return button.SceneObject.AddComponent<CrossPromoOptOut>(o =>
        {
            o.button = button;
            o.label = label;
        });
    }
}
