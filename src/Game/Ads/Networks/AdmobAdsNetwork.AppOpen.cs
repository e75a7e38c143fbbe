using Corvant.Quality;
using Engine;
using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

public sealed partial class AdmobAdsNetwork
{
    internal AppOpenAd? mOpenAppAd;
    internal bool mIsOpenAppLoaded;
    internal bool isAppOpenShowingAd;
    /// <summary>Real time the availability rule counts from: prepared minus 2 s, then the last show.</summary>
    internal float appOpenLoadTime;
    /// <summary>Hears every show of the app-open ad: Skipped when presented, Finished when dismissed.</summary>
    internal Action<AdsResult>? mOpenAppCallback;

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
            if (IdsAndConstants.IsPrivacyAccepted) ShowAppOpen(mOpenAppCallback);
            return;
        }
        mIsOpenAppLoaded = false;
        Log.Error("aaaFailed to load the ad. AppOpen " + error?.GetMessage());
    }

    public bool IsAppOpenLoaded() =>
        mOpenAppAd != null && mIsOpenAppLoaded && Now - appOpenLoadTime >= appOpenDelayTime;

    public void ShowAppOpen(Action<AdsResult>? callback)
    {
        var ad = mOpenAppAd;
        if (ad == null || !IsAppOpenLoaded() || isAppOpenShowingAd)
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
