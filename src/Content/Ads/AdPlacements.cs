using System.Numerics;
using Content.Style;
using Corvant.Ads;
using Corvant.Ads.AdNetworks;
using Engine;
using Engine.UI;
using Platform.Ads;

namespace Content.Ads;

/// <summary>
/// Where the game shows ads, one call per screen or panel (docs/ad-placements.md explains the
/// choices). Menus show the top banner and make room for it; no banner, interstitial or timed ad
/// ever interrupts a running chase; interstitials come at natural breaks (leaving the garage, the
/// end of a level); the rectangle banner sits in panels where the player has stopped anyway.
/// </summary>
public static class AdPlacements
{
    public const string AdsObjectName = "Ads";

    /// <summary>
    /// The main menu: top banner over its panels, the "Bonus spin" button, the remove-ads switch
    /// in the settings, the rectangle banner in the exit confirmation, the timed interstitial,
    /// and the app-open ad on returning to the game.
    /// </summary>
    public static void ForMainMenu(Transform canvas, Mainmenu menu)
    {
        BannerSpace.Reserve(menu.Mainpannel, menu.Settingpannel, menu.ExitPannel);
        if (menu.Mainpannel?.GetComponent<RectTransform>() is { } main)
        {
            var spin = BonusSpinButton.Build(main.Transform, menu.Buttonclick);
            spin.RectTransform.Place(new(1, 0), spin.RectTransform.SizeDelta, new(-Sizes.Margin, Sizes.Margin + 96 + Sizes.Gap), new(1, 0));
        }
        if (menu.Settingpannel?.Transform.Find("Card")?.SceneObject.GetComponent<RectTransform>() is { } card)
            RemoveAdsSwitch.Build(card);
        if (menu.ExitPannel != null) RectangleBanner(menu.ExitPannel, AdPosition.BottomRight, topBannerOnClose: true);
        MenuServices();
        // In the free band between the menu card and the buttons on the right.
        AdCountdown.Build(new Vector2(0.5f, 0), new Vector2(130, Sizes.Margin));
        BannerStrip.Build(canvas);
    }

    /// <summary>The garage: top banner over its main panel, an interstitial as the player drives off to the level selection, the timed interstitial.</summary>
    public static void ForGarage(Transform canvas, Grage garage)
    {
        BannerSpace.Reserve(garage.mainpannel);
        if (garage.loadingpannel != null) InterstitialOnOpen(garage.loadingpannel);
        MenuServices();
        // Over the screen's title for the few seconds it shows: the car and the controls stay in view.
        AdCountdown.Build(new Vector2(0.5f, 1), new Vector2(0, -Sizes.Margin));
        BannerStrip.Build(canvas);
    }

    /// <summary>The level selection: top banner over its panel; nothing stands between the choice of a level and the chase.</summary>
    public static void ForLevelSelection(Transform canvas, LevelSelection screen)
    {
        BannerSpace.Reserve(screen.levelSelection);
        MenuServices();
        BannerStrip.Build(canvas);
    }

    /// <summary>A scene where a chase runs: the top banner is withdrawn while it is open and nothing is timed.</summary>
    public static void ForChase()
    {
        var obj = new SceneObject(AdsObjectName);
        obj.AddComponent<HideBanner>(h => h.showBannerOnPanelClose = false);
    }

    // ---------- the level run's panels ----------

    /// <summary>
    /// The level-complete panel: an interstitial as it opens, the top banner while it is open
    /// (the panel makes room for it), and a "Bonus spin" button under <paramref name="buttonParent"/>
    /// for the caller to place. Call it on the panel's root, which the level shows and hides.
    /// </summary>
    public static Button LevelCompletePanel(SceneObject panel, Transform buttonParent, Action? click = null)
    {
        InterstitialOnOpen(panel);
        TopBannerWhileOpen(panel);
        BannerSpace.Reserve(panel);
        return BonusSpinButton.Build(buttonParent, click);
    }

    /// <summary>The level-failed panel: an interstitial as it opens, then the rectangle banner beside the card.</summary>
    public static ReactBanner LevelFailedPanel(SceneObject panel, AdPosition position = AdPosition.BottomRight)
    {
        InterstitialOnOpen(panel);
        return RectangleBanner(panel, position, topBannerOnClose: false);
    }

    /// <summary>The pause panel: the rectangle banner only; closing it goes back to the chase, so the top banner is not asked for.</summary>
    public static ReactBanner PausePanel(SceneObject panel, AdPosition position = AdPosition.BottomRight) =>
        RectangleBanner(panel, position, topBannerOnClose: false);

    // ---------- building blocks ----------

    /// <summary>The panel asks for an interstitial each time it opens (in the controller's pacing).</summary>
    public static ShowInterstitial InterstitialOnOpen(SceneObject panel) =>
        panel.AddComponent<ShowInterstitial>(s => s.useAtEnable = true);

    /// <summary>The top banner is asked for while the panel is open and withdrawn when it closes.</summary>
    public static Corvant.Ads.ShowBanner TopBannerWhileOpen(SceneObject panel) =>
        panel.AddComponent<Corvant.Ads.ShowBanner>(s => s.hideBannerOnPanelClose = true);

    /// <summary>
    /// The medium-rectangle banner while the panel is open, at <paramref name="position"/> (a
    /// corner keeps it clear of a centred card). It lives on an object of its own in the panel,
    /// which switches itself off when advertising is off.
    /// </summary>
    public static ReactBanner RectangleBanner(SceneObject panel, AdPosition position, bool topBannerOnClose)
    {
        var slot = UiBuilder.Rect(panel.Transform, "Rectangle Banner");
        slot.SizeDelta = Vector2.Zero;
        return slot.SceneObject.AddComponent<ReactBanner>(r =>
        {
            r.bannerPosition = position;
            r.showBannerOnClose = topBannerOnClose;
        });
    }

    /// <summary>
    /// The scene's own app-open trigger: a child object, so it leaves with the scene and a return
    /// to the app in the middle of a chase shows nothing.
    /// </summary>
    private static void MenuServices()
    {
        var obj = new SceneObject(AdsObjectName);
        new SceneObject(nameof(AdmobOpenAppAd), obj.Transform).AddComponent<AdmobOpenAppAd>();
    }
}
