using Engine;
using MemoryState = Corvant.Quality.MemoryAdvisor.MemoryState;

namespace Corvant.Ads;

// Rewarded ads: no advertising switch gates them; a rewarded ad is shown whenever a network has one.
public sealed partial class AdsController
{
    /// <summary>
    /// Shows a rewarded ad; the callback hears <see cref="AdsResult.Finished"/> only when the
    /// reward was earned, <see cref="AdsResult.Skipped"/> when it was closed early and
    /// <see cref="AdsResult.Failed"/> when nothing could be shown. A request within
    /// <see cref="RewardAdsTime"/> of the previous one returns without any callback.
    /// </summary>
    public void ShowRewardAd(Action<AdsResult>? callback, bool checkDelay = true)
    {
        // A request within the interval returns without a callback; callers do not wait for one.
        if ((checkDelay && !(rewardLastTime < Now)) || !sInstance.IsAlive()) return;
        var admob = objAdmob!;
        var lovin = objAppLovin;

        if (rewardPeriority != 0)
        {
            if (memoryState == MemoryState.OK && lovin != null && lovin.IsRewardLoaded())
            {
                tempHideBanners();
                rewardPeriority = 0;
                RewardBookkeeping();
                var done = Completion(callback);
                ShowAfterSmallDelay(() => lovin.ShowReward(done));
            }
            else if (memoryState != MemoryState.Critical && admob.IsRewardLoaded())
            {
                tempHideBanners();
                RewardBookkeeping();
                var done = Completion(callback);
                ShowAfterSmallDelay(() => admob.ShowReward(done));
            }
            else Deliver(callback, AdsResult.Failed);
            return;
        }

        tempHideBanners();
        if (memoryState == MemoryState.Critical) FailAfterBracketStart(callback);
        else if (admob.IsRewardLoaded())
        {
            rewardPeriority = 1;
            RewardBookkeeping();
            var done = Completion(callback);
            ShowAfterSmallDelay(() => admob.ShowReward(done));
        }
        else if (memoryState == MemoryState.OK && lovin != null && lovin.IsRewardLoaded())
        {
            tempHideBanners();
            RewardBookkeeping();
            var done = Completion(callback);
            ShowAfterSmallDelay(() => lovin.ShowReward(done));
        }
        else FailAfterBracketStart(callback);
    }

    /// <summary>Nothing could be shown after the bracket began: close it again so banners and overlays return.</summary>
    private void FailAfterBracketStart(Action<AdsResult>? callback)
    {
        Deliver(callback, AdsResult.Failed);
        showBannersFromTemp();
    }

    private void RewardBookkeeping()
    {
        rewardLastTime = Now + RewardAdsTime;
        adWasDisplaying = true;
    }

    public void LoadRewarded(AdNetworkType network = AdNetworkType.ShowAllAvailableNetworks)
    {
        memoryState = ReadMemoryState();
        var admob = objAdmob!;
        var lovin = objAppLovin;
        var choice = network;
        bool straightToAppLovin = false;
        if ((network & AdNetworkType.ShowAllAvailableNetworks) != 0)
        {
            // Take turns: after AdMob was asked last, AppLovin gets the next load when it can take one.
            if (memoryState == MemoryState.OK && (lastLoadedReardNetwork & AdNetworkType.Admob) != 0
                && lovin != null && !lovin.IsRewardLoaded() && lovin.IsRewardLoadable())
                straightToAppLovin = true;
            else if (admob.IsRewardLoadable()) choice = AdNetworkType.Admob;
        }

        if (!straightToAppLovin && IsAdmobEligible(choice) && memoryState != MemoryState.Critical
            && !admob.IsRewardLoaded() && admob.IsRewardLoadable())
        {
            admob.LoadReward();
            Log.Error("aaa Loading admob reward");
            lastLoadedReardNetwork = AdNetworkType.Admob;
            return;
        }
        if (IsAppLovinEligible(choice) && memoryState == MemoryState.OK && lovin != null
            && !lovin.IsRewardLoaded() && lovin.IsRewardLoadable())
        {
            lovin.LoadReward();
            Log.Error("aaa Loading applovin reward");
            lastLoadedReardNetwork = AdNetworkType.AppLovin;
        }
    }

    public bool IsRewardReady(bool checkDelay = true)
    {
        if ((checkDelay && !(rewardLastTime < Now)) || !sInstance.IsAlive()) return false;
        return (objAdmob != null && objAdmob.IsRewardLoaded()) || (objAppLovin != null && objAppLovin.IsRewardLoaded());
    }
}
