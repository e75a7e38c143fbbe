using Corvant.Quality;
using Engine;
using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

public sealed partial class AdmobAdsNetwork
{
    /// <summary>A loaded app-open ad older than this is stale: it is dropped and a fresh one requested.</summary>
    public const float AppOpenExpirySeconds = 4 * 60 * 60;

    internal AppOpenAd? mOpenAppAd;
    internal bool mIsOpenAppLoaded;
    internal bool isAppOpenShowingAd;
    /// <summary>Real time the availability rule counts from: prepared minus 2 s, then the last show.</summary>
    internal float appOpenLoadTime;
    /// <summary>Hears every show of the app-open ad: Skipped when presented, Finished when dismissed.</summary>
    internal Action<AdsResult>? mOpenAppCallback;
    /// <summary>Real time the held app-open ad finished loading.</summary>
    internal float appOpenLoadedAt;
    /// <summary>Only the run's first app-open ad is shown the moment it arrives; a replacement waits for a return to the app.</summary>
    internal bool showAppOpenOnLoad = true;

    public void InitializeAppOpen()
    {
        if (!isInisialized)
        {
            Initialize(ok => { if (ok) InitializeAppOpen(); });
            return;
        }
        appOpenLoadTime = Now - 2;
        LoadAppOpen();
    }

    /// <summary>Requests the run's app-open ad; it is shown as soon as it arrives. A failed load is not retried.</summary>
    public void LoadAppOpen()
    {
        Initialize();
        if ((mOpenAppAd != null && mIsOpenAppLoaded) || string.IsNullOrEmpty(mAppOpenId)) return;
        AppOpenAd.Load(mAppOpenId, ScreenOrientation.Landscape, new AdRequest(),
            (ad, error) => On0TimeScaleHandler.Run(() => OnAppOpenLoaded(ad, error)));
    }

    private void OnAppOpenLoaded(AppOpenAd? ad, LoadAdError? error)
    {
        if (ad != null && error == null)
        {
            mOpenAppAd = ad;
            mIsOpenAppLoaded = true;
            appOpenLoadedAt = Now;
            // Over another full-screen ad it would only fail; it stays loaded for a return to the app.
            if (IdsAndConstants.IsPrivacyAccepted && showAppOpenOnLoad && !IsOtherFullScreenAdUp) ShowAppOpen(mOpenAppCallback);
            return;
        }
        mIsOpenAppLoaded = false;
        Log.Error("aaaFailed to load the ad. AppOpen " + error?.GetMessage());
    }

    public bool IsAppOpenLoaded()
    {
        if (mOpenAppAd == null || !mIsOpenAppLoaded) return false;
        if (Now - appOpenLoadedAt >= AppOpenExpirySeconds)
        {
            ReplaceExpiredAppOpen();
            return false;
        }
        return Now - appOpenLoadTime >= appOpenDelayTime;
    }

    /// <summary>An interstitial or rewarded ad of this network is on screen (or being put there).</summary>
    internal bool IsOtherFullScreenAdUp => isShowingInterstitial || isShowingReward;

    private void ReplaceExpiredAppOpen()
    {
        Log.Info("aaa AppOpen ad expired after " + (AppOpenExpirySeconds / 3600f) + " h; requesting a fresh one");
        mOpenAppAd?.Destroy();
        mOpenAppAd = null;
        mIsOpenAppLoaded = false;
        showAppOpenOnLoad = false;
        LoadAppOpen();
    }

    public void ShowAppOpen(Action<AdsResult>? callback)
    {
        var ad = mOpenAppAd;
        if (ad == null || !IsAppOpenLoaded() || isAppOpenShowingAd || IsOtherFullScreenAdUp)
        {
            callback?.Invoke(AdsResult.Failed);
            return;
        }
        mOpenAppCallback = callback;
        ad.OnAdFullScreenContentOpened += () => On0TimeScaleHandler.Run(() =>
        {
            isAppOpenShowingAd = true;
            mIsOpenAppLoaded = false;
            mOpenAppCallback?.Invoke(AdsResult.Skipped);
        });
        ad.OnAdFullScreenContentClosed += () => On0TimeScaleHandler.Run(() =>
        {
            DropAppOpen(ad);
            isAppOpenShowingAd = false;
            mOpenAppCallback?.Invoke(AdsResult.Finished);
        });
        ad.OnAdFullScreenContentFailed += error => On0TimeScaleHandler.Run(() =>
        {
            Log.Error(string.Format("aaa Failed to present the openapp ad (reason: {0})", error.GetMessage()));
            DropAppOpen(ad);
            // Nothing went on screen, which the controller must not take for a presented ad.
            mOpenAppCallback?.Invoke(AdsResult.Failed);
        });
        ad.Show();
        appOpenLoadTime = Now;
    }

    private void DropAppOpen(AppOpenAd ad)
    {
        if (ReferenceEquals(mOpenAppAd, ad)) mOpenAppAd = null;
        mIsOpenAppLoaded = false;
    }
}
