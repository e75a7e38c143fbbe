using Corvant.Quality;
using Engine;
using Engine.UI;
using MemoryState = Corvant.Quality.MemoryAdvisor.MemoryState;

namespace Corvant.Ads;

// The banner half: the request-driven cycle of the top banner and the space screens make for it.
public sealed partial class AdsController
{
    /// <summary>Seconds after a refresh take-down at which the banner is asked for again.</summary>
    public const float BannerRefreshGap = 1.1f;

    /// <summary>The banner height the registered panels are laid out for, in canvas units (0 with advertising off).</summary>
    public float BannerSize { get; private set; }

    /// <summary>
    /// Asks for the top banner (it appears once the request has stood for more than a second) or
    /// withdraws the request. A pending request keeps the time it was first made.
    /// </summary>
    public void ShowBanner(bool show)
    {
        if (!show) showBannerRequestTime = -1;
        else if (showBannerRequestTime == -1) showBannerRequestTime = Now;
    }

    /// <summary>Takes the top banner down until the next request, unless the remote ExtraBanners lets both banners show.</summary>
    public void ForcefullyHideBanner()
    {
        if (showExtraBanner) return;
        showBannerRequestTime = -1;
        HideAllBanners();
        // The banners are down now; the cycle must know, or a new request would find nothing to change.
        bannerToggled = false;
    }

    partial void ProcessBannerUpdate()
    {
        float now = Now;
        EvaluateBanner(now);
        // Only a banner actually put up is refreshed; a request held back (full-screen ad,
        // rectangle banner) keeps its time, so it is applied as soon as it may be.
        if (doesShowBanner && bannerToggled && bannerShowTime < now)
        {
            showBannerRequestTime = -1;
            On0TimeScaleHandler.Run(BannerRefreshGap, () =>
            {
                if (showBannerRequestTime == -1) showBannerRequestTime = Now;
            });
        }
    }

    private void EvaluateBanner(float now)
    {
        bool wanted = showBannerRequestTime > -1 && now - showBannerRequestTime > BannerActivationTime;
        doesShowBanner = wanted;
        if (wanted == bannerToggled) return;
        if (!AdsEnabled)
        {
            bannerToggled = wanted;
            HideAllBanners();
            return;
        }
        if (!IdsAndConstants.IsPrivacyAccepted || !doesNotOtherAd || (!showExtraBanner && ReactBanner.IsReactBannerVisible)) return;
        if (wanted) PutBannerUp(now);
        else
        {
            bannerToggled = false;
            bannerShowTime = now + bannerFreq;
            HideAllBanners();
        }
    }

    private void PutBannerUp(float now)
    {
        UpdateBannerSize();
        var admob = objAdmob!;
        var appLovin = objAppLovin;
        bool appLovinHasBanner = memoryState == MemoryState.OK && appLovin != null && appLovin.IsBannerLoaded();
        if (bannerPeriority != 0)
        {
            if (appLovinHasBanner)
            {
                bannerPeriority = 0;
                admob.HideBanner();
                appLovin!.ShowBanner(IgnoreBannerResult);
            }
            else if (memoryState != MemoryState.Critical && admob.IsBannerLoaded())
            {
                appLovin?.HideBanner();
                admob.ShowBanner(OnBannerResult);
            }
        }
        else if (memoryState != MemoryState.Critical)
        {
            if (admob.IsBannerLoaded())
            {
                bannerPeriority = 1;
                appLovin?.HideBanner();
                admob.ShowBanner(OnBannerResult);
            }
            else if (appLovinHasBanner)
            {
                admob.HideBanner();
                appLovin!.ShowBanner(IgnoreBannerResult);
            }
        }
        // Also with nothing to show: the next attempt comes with the refresh.
        bannerToggled = true;
        bannerShowTime = now + bannerFreq;
    }

    /// <summary>Finished means the player opened the banner's page, which counts as a full-screen ad on screen.</summary>
    private void OnBannerResult(AdsResult result)
    {
        if (result == AdsResult.Finished) adWasDisplaying = true;
        else waitAndAdDisplayFalseCheck();
    }

    private static void IgnoreBannerResult(AdsResult result) { }

    // ---------- banner space ----------

    /// <summary>Lays the registered panels out again for the current screen (height 0 with advertising off).</summary>
    public void RefreshBannerSpace()
    {
        if (AdsEnabled) UpdateBannerSize();
        else SetBannerSize(0);
    }

    partial void UpdateBannerSize()
    {
        if (!AdsEnabled)
        {
            SetBannerSize(0);
            return;
        }
        SetBannerSize(BannerHeightFor(Screen.Height, dpxRatio, ScreenUtils.DpxRatio(), ScreenUtils.ScaleRatio()));
    }

    /// <summary>
    /// The strip kept free for the top banner, in canvas units: 130, 90 or 43 density-independent
    /// pixels by the screen's height in them, converted to the reference canvas.
    /// </summary>
    public static float BannerHeightFor(int screenHeight, float dpxRatio, float screenDpxRatio, float scaleRatio)
    {
        float h = screenHeight / (dpxRatio > 0 ? dpxRatio : 1f);
        float baseHeight = h > 720 ? 130 : h > 400 ? 90 : 43;
        // A screen reporting no size (minimised) must not turn the strip infinite.
        if (!(scaleRatio > 0)) scaleRatio = 1;
        return baseHeight * screenDpxRatio / scaleRatio;
    }

    partial void SetBannerSize(float size)
    {
        BannerSize = size;
        foreach (var container in mainPanel.ToArray())
        {
            var panel = container.panel;
            if (!panel.IsAlive()) continue;
            float d = container.extraSpace + size;
            if (container.isStretchedAnchor)
            {
                panel!.SizeDelta = panel.SizeDelta with { Y = -d };
                panel.AnchoredPosition = panel.AnchoredPosition with { Y = -d / 2 };
            }
            else panel!.SetInsetAndSizeFromParentEdge(RectEdge.Top, d, container.size - d);
        }
        // A copy: switching a backdrop off may unregister it on the way.
        foreach (var panel in bannerPanel.ToArray())
        {
            if (!panel.IsAlive()) continue;
            panel.SceneObject.SetActive(size != 0);
            panel.SizeDelta = panel.SizeDelta with { Y = size };
            panel.AnchoredPosition = panel.AnchoredPosition with { Y = -size };
        }
    }

    /// <summary>Registers a panel that moves or shrinks below the banner; the same panel again replaces its earlier entry.</summary>
    public void AddMainPanel(RectTransform rect, float extraSpace, bool isStretchedAnchor)
    {
        if (!rect.IsAlive())
        {
            Log.Warning("AdsController: a banner space panel that does not exist was not registered");
            return;
        }
        var container = new BannerPanelContainer(rect, extraSpace, rect.SizeDelta.Y, isStretchedAnchor);
        int index = mainPanel.FindIndex(c => c.panel.IsAlive() && ReferenceEquals(c.panel, rect));
        if (index >= 0) mainPanel.RemoveAt(index);
        mainPanel.Add(container);
        UpdateBannerSize();
    }

    public void RemoveMainPanel(RectTransform rect)
    {
        int index = mainPanel.FindIndex(c => ReferenceEquals(c.panel, rect));
        if (index >= 0) mainPanel.RemoveAt(index);
        // Entries of panels destroyed with their scene go with it.
        mainPanel.RemoveAll(c => !c.panel.IsAlive());
        UpdateBannerSize();
    }

    /// <summary>Registers a backdrop drawn behind the banner: shown, and as tall as the banner, while advertising is on.</summary>
    public void AddBannerPanel(RectTransform rect)
    {
        if (!rect.IsAlive())
        {
            Log.Warning("AdsController: a banner backdrop that does not exist was not registered");
            return;
        }
        bannerPanel.Remove(rect);
        bannerPanel.Add(rect);
        UpdateBannerSize();
    }

    public void RemoveBannerPanel(RectTransform rect)
    {
        bannerPanel.Remove(rect);
        bannerPanel.RemoveAll(p => !p.IsAlive());
        UpdateBannerSize();
    }
}
