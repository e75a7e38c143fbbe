using System.Numerics;
using Content.Style;
using Engine;
using Engine.UI;

namespace Content.Promo;

/// <summary>
/// Where the maker's own promotion sits on our screens: the cross-promotion card in the free band
/// at the top of the main menu (between the title and the score), the more-apps button under the
/// score, and the cross-promotion switch in the settings card. All of them stay hidden until
/// there is something to show.
/// </summary>
public static class PromoPlacements
{
    /// <summary>The card is drawn at this scale so it fits between the title and the score badge.</summary>
    public const float CardScale = 0.8f;

    public static void ForMainMenu(Mainmenu menu)
    {
        if (menu.Mainpannel?.Transform is { } main)
        {
            var card = CrossPromoPanelBuilder.AddTo(main, new Vector2(0.5f, 1), new Vector2(150, -Sizes.Margin));
            card.Transform.LocalScale = new Vector3(CardScale, CardScale, 1);

            var moreHost = UiBuilder.Rect(main, "More Apps Host");
            // Lined up under the score badge: the button sits EdgeMargin inside its host.
            moreHost.Place(new Vector2(1, 1), new Vector2(500, 200), new Vector2(UiTheme.EdgeMargin - Sizes.Margin, -150), new Vector2(1, 1));
            MoreAppsPageBuilder.AddTo(moreHost.Transform, new MoreAppsPageOptions { ButtonAnchor = new Vector2(1, 1) });
        }

        if (menu.Settingpannel?.Transform.Find("Card")?.SceneObject.GetComponent<RectTransform>() is { } settingsCard)
        {
            var optOut = CrossPromoOptOutBuilder.AddTo(settingsCard.Transform);
            // Top left, facing the remove-ads switch in the top right.
            optOut.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(380, UiTheme.MinButtonHeight),
                new Vector2(36, -42), new Vector2(0, 1));
            if (optOut.label != null) optOut.label.FontSize = Sizes.Body * 0.7f;
        }
    }
}
