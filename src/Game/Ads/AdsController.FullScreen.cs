using Corvant.Quality;
using Corvant.RemoteData;
using Engine;

namespace Corvant.Ads;

// The bracket around every full-screen ad, and the overlay listeners it notifies.
public sealed partial class AdsController
{
    private static bool HidesAroundFullScreenAds =>
        RemoteConfigManager.Instance.GetLongValue(RemoteConfigParameterName.HideBannersOnFullScreenAd) == -1;

    /// <summary>Registers an overlay listener by identity and tells it the current state at once.</summary>
    public void AddTempAdListener(TempShowHideScreensOtherAds listener)
    {
        if (listener == null) return;
        onTempShowHideOtherScreenAds.Add(listener);
        Notify(listener, doesNotOtherAd);
    }

    public void RemoveTempAdListener(TempShowHideScreensOtherAds listener)
    {
        if (listener == null) return;
        onTempShowHideOtherScreenAds.Remove(listener);
    }

    /// <summary>Start of a full-screen ad: banners and other screens' overlays step aside.</summary>
    private void tempHideBanners()
    {
        if (!HidesAroundFullScreenAds) return;
        doesNotOtherAd = false;
        if (doesShowBanner) HideAllBanners();
        NotifyAll(doesNotOtherAd);
    }

    /// <summary>End of a full-screen ad: the banner comes back through the normal cycle, overlays a little later.</summary>
    private void showBannersFromTemp()
    {
        if (!HidesAroundFullScreenAds) return;
        doesNotOtherAd = true;
        if (doesShowBanner)
        {
            showBannerRequestTime = -1;
            On0TimeScaleHandler.Run(BannerBackAfterAdSeconds, () =>
            {
                if (showBannerRequestTime == -1) showBannerRequestTime = Now;
            });
        }
        On0TimeScaleHandler.Run(OverlaysBackAfterAdSeconds, () => NotifyAll(doesNotOtherAd));
    }

    /// <summary>The display flag falls a few seconds after an ad, so a resume right after it is recognised as ours.</summary>
    private void waitAndAdDisplayFalseCheck() =>
        On0TimeScaleHandler.Run(DisplayFlagSeconds, () => adWasDisplaying = false);

    /// <summary>
    /// What every full-screen completion does after its own step: the caller hears the result
    /// (once, whatever the network does), then the display flag and the end of the bracket.
    /// </summary>
    private Action<AdsResult> Completion(Action<AdsResult>? callback, Action? formatStep = null)
    {
        bool done = false;
        return result =>
        {
            if (done) return;
            done = true;
            formatStep?.Invoke();
            Deliver(callback, result);
            waitAndAdDisplayFalseCheck();
            showBannersFromTemp();
        };
    }

    /// <summary>Calls an optional ad callback; a failing caller must not stop the bracket from closing.</summary>
    private static void Deliver(Action<AdsResult>? callback, AdsResult result)
    {
        if (callback == null) return;
        try { callback(result); }
        catch (Exception e) { Log.Error($"AdsController: an ad callback failed: {e}"); }
    }

    private static void ShowAfterSmallDelay(Action show) => On0TimeScaleHandler.Run(InterstitialSmallDelay, show);

    private static void NotifyAll(bool show)
    {
        foreach (var listener in onTempShowHideOtherScreenAds.ToArray()) Notify(listener, show);
    }

    private static void Notify(TempShowHideScreensOtherAds listener, bool show)
    {
        try { listener(show); }
        catch (Exception e) { Log.Error($"AdsController: an overlay listener failed: {e}"); }
    }
}
