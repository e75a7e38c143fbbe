/*
 * Loads and shows the AdMob rewarded ad and tells the caller how it ended. LoadReward makes one
 * request at a time and walks down the floors when loads fail. After ShowReward, the first of
 * earned, closed or failed to present takes the stored callback, with Finished, Skipped or Failed.
 * The ad counts as showing until it closes or fails, even when the reward is already delivered.
 */
using System.Globalization;
using Corvant.Quality;
using Engine;
using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

public sealed partial class AdmobAdsNetwork
{
    internal RewardedAd? mRewardAd;
    internal bool mIsRewardLoaded;
    internal Action<AdsResult>? mRewardCallback;
    internal bool isLoadingReward;
    internal bool isShowingReward;

    /// <summary>Requests a rewarded ad; after one is shown nothing reloads by itself (the controller's fail check does).</summary>
    public void LoadReward()
    {
        if (isLoadingReward) return;
        Initialize();
        if (IsRewardLoaded()) return;
        string unit = NextUnit(mRewardId, mRewardIdHf, mRewardIdMf);
        if (unit == "") return;
        isLoadingReward = true;
        On0TimeScaleHandler.Run(() => Log.Error("aaaMobReward loading"));
        RewardedAd.Load(unit, new AdRequest(), OnRewardLoaded);
    }

    private void OnRewardLoaded(RewardedAd? ad, LoadAdError? error)
    {
        if (ad == null || error != null)
        {
            Log.Error("Rewarded ad failed to load an ad with error : " + error);
            isLoadingReward = false;
            mIsRewardLoaded = false;
            Log.Error("aaaMobReward failed to load_" + error?.GetCode() + "_" + error?.GetMessage());
            // The loading flag is already cleared, so LoadReward can go on to the next floor; when
            // the default unit fails this returns false and the walk ends.
            if (DropFailedFloor(ref mRewardIdHf, ref mRewardIdMf,
                    () => Log.Error("aaaMobReward Hf failed"), () => Log.Error("aaaMobReward Mf failed")))
                LoadReward();
            return;
        }
        mRewardAd?.Destroy();
        mRewardAd = ad;
        Subscribe(ad);
        isLoadingReward = false;
        mIsRewardLoaded = true;
        On0TimeScaleHandler.Run(() => Log.Error("aaaMobReward loaded " + ad.GetResponseInfo()));
    }

    private void Subscribe(RewardedAd ad)
    {
        ad.OnAdFullScreenContentClosed += () => On0TimeScaleHandler.Run(() =>
        {
            isLoadingReward = false;
            mIsRewardLoaded = false;
            isShowingReward = false;
            // Closed before the reward was earned: the caller hears that it was not completed.
            DeliverReward(AdsResult.Skipped);
        });
        ad.OnAdFullScreenContentFailed += error => On0TimeScaleHandler.Run(() =>
        {
            mIsRewardLoaded = false;
            isShowingReward = false;
            DeliverReward(AdsResult.Failed);
        });
    }

    private void OnRewardEarned(Reward reward)
    {
        Log.Error("aaa " + reward.Type + "," + reward.Amount.ToString(CultureInfo.InvariantCulture));
        // Runs as the event arrives, while the closed handler is deferred; by then the callback is
        // gone, so the later Skipped reaches nobody.
        DeliverReward(AdsResult.Finished);
    }

    private void DeliverReward(AdsResult result)
    {
        // Emptying the field first makes a second delivery for the same show do nothing.
        var callback = mRewardCallback;
        mRewardCallback = null;
        callback?.Invoke(result);
    }

    public bool IsRewardLoaded(bool doesCheckDelay = true) =>
        mRewardAd != null && (mIsRewardLoaded || mRewardAd.CanShowAd());

    public void ShowReward(Action<AdsResult>? callback)
    {
        // A refused request gets Failed through its own callback, leaving the one stored for a
        // running show untouched.
        if (!isShowingReward && IsRewardLoaded())
        {
            mRewardCallback = callback;
            isShowingReward = true;
            mRewardAd!.Show(OnRewardEarned);
            return;
        }
        callback?.Invoke(AdsResult.Failed);
    }

    public bool IsRewardLoadable() => mRewardId != "" || mRewardIdHf != "" || mRewardIdMf != "";
}
