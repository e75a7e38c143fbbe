using Corvant.Ads;
using Corvant.Quality;
using Engine;
using Engine.UI;

namespace Lumeno.SelfCrossPromo;

/// <summary>
/// A promotion panel on a screen: each time it is shown it asks the controller for one app
/// picked at random and shows its icon, title, store badge and a button to its store page.
/// It steps aside while a full-screen ad covers the screen and comes back a second after it.
/// The references are set by the screen's builder.
/// </summary>
public sealed class CrossPromoItemDisplayer : Component
{
    /// <summary>Real seconds after a full-screen ad before the panel shows again.</summary>
    public const float ShowAgainAfterAdSeconds = 1f;

    public Text? title;
    public SceneObject? mainPanel;
    public Image? image;
    public Button? playButton;
    public SceneObject? getOnGoogle;
    public bool doesNotOtherAd = true;
    public bool isClosed;

    private CrossPromoController.ImagesLoadedAction? _loadedListener;
    private AdsController.TempShowHideScreensOtherAds? _overlayListener;

    protected override void OnEnable()
    {
        mainPanel?.SetActive(false);
        doesNotOtherAd = true;
        isClosed = false;
        if (CrossPromoController.Instance.IsPromotionLoaded) ShowPromotion();
        else CrossPromoController.AddOnPromotionLoaded(_loadedListener ??= OnPromotionLoaded);
        PromoAds.AddOverlayListener(_overlayListener ??= tempShowHideAd);
    }

    protected override void OnDisable() => onClose();

    public void OnPromotionLoaded()
    {
        if (_loadedListener != null) CrossPromoController.RemoveOnPromotionLoaded(_loadedListener);
        ShowPromotion();
    }

    public void ShowPromotion()
    {
        if (!this.IsAlive() || !SceneObject.ActiveInHierarchy) return;
        var controller = CrossPromoController.Instance;
        if (!controller.showAds) return;
        StartRoutine(controller.updateUI(false, UpdateUI));
    }

    /// <summary>Fills and shows the panel; without an icon, or while a full-screen ad is up, it stays hidden.</summary>
    public void UpdateUI(string? title, Sprite? sprite, bool useGetPlayImg, Action action)
    {
        if (sprite == null || !doesNotOtherAd)
        {
            mainPanel?.SetActive(false);
            return;
        }
        PromoAds.ForcefullyHideBanner();
        if (this.title != null) this.title.Value = title ?? "";
        if (image != null)
        {
            image.Sprite = null;
            image.Sprite = sprite;
        }
        if (playButton != null)
        {
            playButton.OnClick.RemoveAllListeners();
            playButton.OnClick.AddListener(action);
        }
        mainPanel?.SetActive(true);
        getOnGoogle?.SetActive(useGetPlayImg);
    }

    /// <summary>
    /// The ads controller's overlay notice: false while a full-screen ad is up. The panel comes
    /// back a second after the ad; the notice given at registration, when no ad was up, changes
    /// nothing (the panel is already being shown).
    /// </summary>
    public void tempShowHideAd(bool showAd)
    {
        bool wasCovered = !doesNotOtherAd;
        doesNotOtherAd = showAd;
        if (!showAd)
        {
            mainPanel?.SetActive(false);
            return;
        }
        if (wasCovered) On0TimeScaleHandler.Run(ShowAgainAfterAdSeconds, ShowPromotion);
    }

    /// <summary>Once per enable: stops listening to the controller and the ads controller.</summary>
    public void onClose()
    {
        if (isClosed) return;
        isClosed = true;
        if (_loadedListener != null) CrossPromoController.RemoveOnPromotionLoaded(_loadedListener);
        if (_overlayListener != null) PromoAds.RemoveOverlayListener(_overlayListener);
    }

    /// <summary>The promotion was switched off: the panel is emptied and hidden.</summary>
    public void DisableAd()
    {
        if (title != null) title.Value = "";
        mainPanel?.SetActive(false);
        if (image != null) image.Sprite = null;
        playButton?.OnClick.RemoveAllListeners();
    }
}
