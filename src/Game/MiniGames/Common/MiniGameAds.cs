using Corvant.Ads;
using Engine;

namespace MiniGames;

/// <summary>The two ads the mini-games opened over the chase game ask for: the double-reward ad and the leaving interstitial.</summary>
public static class MiniGameAds
{
    /// <summary>
    /// Asks for a rewarded ad; <paramref name="doubleReward"/> runs only when the ad was watched to
    /// the end, the game is still open and its reward has not been claimed meanwhile (a claim made
    /// while the ad was up must not be paid a second time). Any other outcome leaves the popup as it is.
    /// </summary>
    public static void RequestDoubleReward(Component game, Func<bool> rewardStillOpen, Action doubleReward)
    {
        AdsController.Instance.ShowRewardAd(result =>
        {
            if (result != AdsResult.Finished)
            {
                Log.Info($"Rewarded ad ended with {result}; the reward stays single");
                return;
            }
            if (!game.IsAlive() || !rewardStillOpen())
            {
                Log.Info("Rewarded ad finished after the reward was claimed or the game was left; nothing is doubled");
                return;
            }
            doubleReward();
        }, checkDelay: true);
        Log.Warning(MiniGameTexts.CallRewardedAdWarning);
    }

    /// <summary>An interstitial on any network, not waited for.</summary>
    public static void ShowLeavingInterstitial() =>
        AdsController.Instance.ShowInterstitial(null, true, AdsController.AdNetworkType.ShowAllAvailableNetworks);
}
