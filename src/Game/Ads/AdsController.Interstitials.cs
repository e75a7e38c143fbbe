using Corvant.Ads.AdNetworks;
using Corvant.RemoteData;
using Engine;
using MemoryState = Corvant.Quality.MemoryAdvisor.MemoryState;

namespace Corvant.Ads;

// Interstitials: the turns between AdMob and AppLovin, the extra interstitial and the mini-game entry.
public sealed partial class AdsController
{
    /// <summary>
    /// Shows an interstitial if the interval allows it and a network has one; otherwise calls back
    /// <see cref="AdsResult.Failed"/> at once and starts the loads that will help next time.
    /// </summary>
    public void ShowInterstitial(Action<AdsResult>? callback = null, bool checkDelay = true,
        AdNetworkType networkToShow = AdNetworkType.ShowAllAvailableNetworks)
    {
        if (!AdsEnabled || (checkDelay && !(interstitialLastTime < Now)) || !sInstance.IsAlive())
        {
            Deliver(callback, AdsResult.Failed);
            return;
        }
        loadInterstitialOnClose = false;
        memoryState = ReadMemoryState();
        var admob = objAdmob!;
        var lovin = objAppLovin;
        bool admobCan = IsAdmobEligible(networkToShow) && memoryState != MemoryState.Critical && admob.IsInterstitialLoaded();
        bool lovinCan = IsAppLovinEligible(networkToShow) && memoryState == MemoryState.OK && lovin != null && lovin.IsInterstitialLoaded();

        if (interstitialPeriority == 0)
        {
            if (admobCan)
            {
                tempHideBanners();
                interstitialPeriority = 1;
                PrepareAppLovin();
                ShowOnAdmob(callback, loadInterstitialOnClose);
            }
            else if (lovinCan)
            {
                tempHideBanners();
                PrepareAdmob();
                ShowOnAppLovin(callback, loadInterstitialOnClose);
            }
            else
            {
                Deliver(callback, AdsResult.Failed);
                LoadAfterAdmobFirstFailure();
            }
            return;
        }

        if (lovinCan)
        {
            tempHideBanners();
            interstitialPeriority = 0;
            PrepareAdmob();
            ShowOnAppLovin(callback, loadInterstitialOnClose);
        }
        else if (admobCan)
        {
            tempHideBanners();
            PrepareAppLovin();
            ShowOnAdmob(callback, loadInterstitialOnClose);
        }
        else
        {
            Deliver(callback, AdsResult.Failed);
            LoadAfterAppLovinFirstFailure();
        }
    }

    private void LoadAfterAdmobFirstFailure()
    {
        if (memoryState == MemoryState.Critical) return;
        var admob = objAdmob!;
        var lovin = objAppLovin;
        bool lovinNeedsOne = memoryState == MemoryState.OK && lovin != null && !lovin.IsInterstitialLoaded();
        if (admob.IsInterstitialLoadable())
        {
            if (!admob.IsInterstitialLoaded()) admob.LoadInterstitial();
            if (lovinNeedsOne && lastInterstitialLoadTry == 0) lovin!.LoadInterstitial();
            lastInterstitialLoadTry = 0;
        }
        else if (lovinNeedsOne) lovin!.LoadInterstitial();
    }

    private void LoadAfterAppLovinFirstFailure()
    {
        var admob = objAdmob!;
        var lovin = objAppLovin;
        if (memoryState == MemoryState.OK && lovin != null && lovin.IsInterstitialLoadable())
        {
            if (!lovin.IsInterstitialLoaded()) lovin.LoadInterstitial();
            if (memoryState != MemoryState.Critical && !admob.IsInterstitialLoaded() && lastInterstitialLoadTry == 1) admob.LoadInterstitial();
            lastInterstitialLoadTry = 1;
            return;
        }
        if (memoryState != MemoryState.Critical && !admob.IsInterstitialLoaded()) admob.LoadInterstitial();
    }

    /// <summary>AdMob is about to show: the gap starts now, and the next interstitial is lined up.</summary>
    private void PrepareAppLovin()
    {
        interstitialLastTime = Now + InterstitialAdsTime;
        adWasDisplaying = true;
        var lovin = objAppLovin;
        if (lovin != null && lovin.IsInterstitialLoadable())
        {
            if (!lovin.IsInterstitialLoaded()) lovin.LoadInterstitial();
        }
        else loadInterstitialOnClose = true;
    }

    /// <summary>AppLovin is about to show: the gap starts now, and AdMob lines up the next one.</summary>
    private void PrepareAdmob()
    {
        interstitialLastTime = Now + InterstitialAdsTime;
        adWasDisplaying = true;
        var admob = objAdmob!;
        if (admob.IsInterstitialLoadable())
        {
            if (!admob.IsInterstitialLoaded()) admob.LoadInterstitial();
        }
        else loadInterstitialOnClose = true;
    }

    private void ShowOnAdmob(Action<AdsResult>? callback, bool loadOnClose)
    {
        var admob = objAdmob!;
        var done = InterstitialCompletion(callback);
        ShowAfterSmallDelay(() => admob.ShowInterstitial(done, loadOnClose));
    }

    private void ShowOnAppLovin(Action<AdsResult>? callback, bool loadOnClose)
    {
        var lovin = objAppLovin!;
        var done = InterstitialCompletion(callback);
        ShowAfterSmallDelay(() => lovin.ShowInterstitial(done, loadOnClose));
    }

    /// <summary>The gap to the next interstitial counts from the end of this one.</summary>
    private Action<AdsResult> InterstitialCompletion(Action<AdsResult>? callback) =>
        Completion(callback, () => interstitialLastTime = Now + InterstitialAdsTime);

    /// <summary>
    /// An interstitial outside the normal turns, steered by the remote ExtraIntersti:
    /// -1 off, 0 both networks (AdMob first), 1 AdMob only, 2 AppLovin only; other values never show.
    /// </summary>
    public void ShowExtraInterstitial(Action<AdsResult>? callback = null)
    {
        long choice = RemoteConfigManager.Instance.GetLongValue(RemoteConfigParameterName.ExtraIntersti);
        // The gate compares a third of the stored next-allowed time, not the remaining interval.
        // A request the gates refuse returns without a callback; callers do not wait for one.
        if (!AdsEnabled || choice == -1 || !sInstance.IsAlive() || interstitialLastTime / 3 > Now) return;
        memoryState = ReadMemoryState();
        var admob = objAdmob!;
        var lovin = objAppLovin;
        bool admobChoice = choice is 0 or 1, lovinChoice = choice is 0 or 2;

        if (memoryState != MemoryState.Critical)
        {
            if (admobChoice && admob.IsInterstitialLoaded())
            {
                StartExtraInterstitial();
                var done = InterstitialCompletion(callback);
                ShowAfterSmallDelay(() => admob.ShowInterstitial(done, true));
                return;
            }
            if (memoryState == MemoryState.OK && lovin != null && lovin.IsInterstitialLoaded() && lovinChoice)
            {
                StartExtraInterstitial();
                var done = InterstitialCompletion(callback);
                ShowAfterSmallDelay(() => lovin.ShowInterstitial(done, true));
                return;
            }
        }

        Deliver(callback, AdsResult.Failed);
        if (memoryState == MemoryState.Critical) return;
        if (admobChoice && !admob.IsInterstitialLoaded())
        {
            admob.LoadInterstitial();
            return;
        }
        if (memoryState == MemoryState.OK && lovin != null && !lovin.IsInterstitialLoaded() && lovinChoice) lovin.LoadInterstitial();
    }

    private void StartExtraInterstitial()
    {
        tempHideBanners();
        interstitialLastTime = Now + InterstitialAdsTime;
        adWasDisplaying = true;
    }

    public void LoadInterstitial(AdNetworkType network = AdNetworkType.ShowAllAvailableNetworks)
    {
        var admob = objAdmob!;
        var lovin = objAppLovin;
        if (IsAdmobEligible(network) && admob.IsInterstitialLoadable() && !admob.IsInterstitialLoaded())
            admob.LoadInterstitial();
        else if (IsAppLovinEligible(network) && lovin != null && lovin.IsInterstitialLoadable() && !lovin.IsInterstitialLoaded())
            lovin.LoadInterstitial();
    }

    public bool IsInterstitialReady(bool checkDelay = true, AdNetworkType network = AdNetworkType.ShowAllAvailableNetworks)
    {
        if (!AdsEnabled || (checkDelay && !(interstitialLastTime < Now)) || !sInstance.IsAlive()) return false;
        return (IsAdmobEligible(network) && objAdmob!.IsInterstitialLoaded())
            || (IsAppLovinEligible(network) && objAppLovin != null && objAppLovin.IsInterstitialLoaded());
    }

    /// <summary>
    /// The mini-game button: stops the game's time, lines up a rewarded ad for the double-reward
    /// button and opens a random mini-game on top of the current scene (or, when the remote
    /// ShowMiniGame is off, offers an extra interstitial instead).
    /// </summary>
    public void ShowInterstitialWithMiniGame()
    {
        if (!Network.IsInternetReachable)
        {
            Log.Error("Not Connected to Internet");
            return;
        }
        if (!AdsEnabled) return;
        float timeScaleBefore = Time.Scale;
        try
        {
            if (!RemoteConfigManager.Instance.GetBoolValue(RemoteConfigParameterName.ShowMiniGame))
            {
                ShowExtraInterstitial();
                return;
            }
            if (IsMiniGameOpen())
            {
                Log.Info("aaa A mini-game is already open; the mini-game button is ignored");
                return;
            }
            string scene = IdsAndConstants.GetRandomMiniGame;
            // A missing scene would leave the game stopped at time scale 0 with nothing on top.
            if (!Scenes.Registry.Contains(scene))
            {
                Log.Error($"aaa Mini-game scene \"{scene}\" is not in the build; nothing is opened");
                return;
            }
            Time.Scale = 0;
            LoadRewarded(AdNetworkType.ShowAllAvailableNetworks);
            Scenes.Load(scene, LoadMode.Additive);
        }
        catch (Exception e)
        {
            Time.Scale = timeScaleBefore;
            Log.Info("Exception    " + e);
        }
    }

    private static bool IsMiniGameOpen()
    {
        foreach (var scene in Scenes.LoadedScenes)
            if (Array.IndexOf(IdsAndConstants.MiniGameScenes, scene.Name) >= 0) return true;
        return false;
    }
}
