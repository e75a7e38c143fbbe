/*
 * Loads, shows and reports the AdMob interstitial, holding one ad and one pending callback at a
 * time. LoadInterstitial requests the unit the floor rule picks, and a failed load moves on to the
 * next floor. ShowInterstitial stores the callback, which the ad's closed or failed event then
 * answers. isShowingInterstitial also keeps the app-open ad from being shown on top.
 */
using Corvant.Quality;
using Engine;
using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

public sealed partial class AdmobAdsNetwork
{
    internal InterstitialAd? mInterstitialAd;
    internal bool mIsInterstitialLoaded;
    internal Action<AdsResult>? mInterstitialCallback;
    internal bool loadInterstitialOnClose;
    internal bool isLoadingInterstitial;
    /// <summary>A show is under way: its callback is pending until the ad closes or fails to present.</summary>
    internal bool isShowingInterstitial;

    public void LoadInterstitial()
    {
        if (isLoadingInterstitial) return;
        Initialize();
        if (IsInterstitialLoaded(false)) return;
        string unit = NextUnit(mInterstitialId, mInterstitialIdHf, mInterstitialIdMf);
        // No unit configured: a request could only fail.
        if (unit == "") return;
        isLoadingInterstitial = true;
        InterstitialAd.Load(unit, new AdRequest(), OnInterstitialLoaded);
    }

    private void OnInterstitialLoaded(InterstitialAd? ad, LoadAdError? error)
    {
        if (ad != null && error == null)
        {
            // The last ad stays referenced after it closes and is destroyed here, when its
            // replacement arrives.
            mInterstitialAd?.Destroy();
            mInterstitialAd = ad;
            Subscribe(ad);
            mIsInterstitialLoaded = true;
            isLoadingInterstitial = false;
            return;
        }
        Log.Error("aaa Admob inters OnAdailedToLoad_ " + error?.GetCode() + " _ " + error?.GetMessage());
        isLoadingInterstitial = false;
        mIsInterstitialLoaded = false;
        // During a show the pending callback belongs to the ad on screen, so a failed background
        // load must not answer it.
        if (!isShowingInterstitial) DeliverInterstitial(AdsResult.Failed);
        // isLoadingInterstitial must be false by now, or the retry would return at once. With all
        // units set and higher floors first, failures walk high, medium, default and stop; in tier
        // 1 without that flag they walk high, then default, because medium needs tier 2.
        if (DropFailedFloor(ref mInterstitialIdHf, ref mInterstitialIdMf)) LoadInterstitial();
    }

    private void Subscribe(InterstitialAd ad)
    {
        ad.OnAdFullScreenContentOpened += () => On0TimeScaleHandler.Run(() => AdsController.Existing?.SaveImpression());
        ad.OnAdFullScreenContentFailed += error =>
        {
            // Nothing went on screen: the show is over and its caller hears so.
            mIsInterstitialLoaded = false;
            isShowingInterstitial = false;
            DeliverInterstitial(AdsResult.Failed);
        };
        ad.OnAdFullScreenContentClosed += () => On0TimeScaleHandler.Run(() =>
        {
            mIsInterstitialLoaded = false;
            isShowingInterstitial = false;
            if (loadInterstitialOnClose) LoadInterstitial();
            DeliverInterstitial(AdsResult.Finished);
        });
    }

    private void DeliverInterstitial(AdsResult result)
    {
        // The field is emptied before the call, so a callback that starts another show does not
        // have its new callback wiped.
        var callback = mInterstitialCallback;
        mInterstitialCallback = null;
        callback?.Invoke(result);
    }

    public bool IsInterstitialLoaded(bool doesCheckDelay = true)
    {
        if (mInterstitialAd != null) return mIsInterstitialLoaded || mInterstitialAd.CanShowAd();
        Log.Warning("is admob int not loaded " + "True" + " _" + "False");
        return false;
    }

    public void ShowInterstitial(Action<AdsResult>? callback, bool loadOnClose)
    {
        // One show at a time: a second request must not take over the first one's callback.
        if (isShowingInterstitial)
        {
            callback?.Invoke(AdsResult.Failed);
            return;
        }
        mInterstitialCallback = callback;
        if (IsInterstitialLoaded(false))
        {
            loadInterstitialOnClose = loadOnClose;
            // Set before Show(), so that a failure event raised during the call can clear it
            // without being overwritten.
            isShowingInterstitial = true;
            mInterstitialAd!.Show();
            return;
        }
        DeliverInterstitial(AdsResult.Failed);
    }

    public bool IsInterstitialLoadable() =>
        mInterstitialId != "" || mInterstitialIdHf != "" || mInterstitialIdMf != "";
}
