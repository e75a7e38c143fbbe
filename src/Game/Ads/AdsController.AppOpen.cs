using MemoryState = Corvant.Quality.MemoryAdvisor.MemoryState;

namespace Corvant.Ads;

// App-open ads, shown by the resume handler AdmobOpenAppAd.
public sealed partial class AdsController
{
    public bool IsAppOpenReady() => AdsEnabled && objAdmob!.IsAppOpenLoaded();

    public void ShowAppOpen()
    {
        adWasDisplaying = true;
        interstitialLastTime = Now + InterstitialAdsTime;
        if (memoryState != MemoryState.OK)
        {
            // Nothing goes on screen, so the display flag must still fall.
            waitAndAdDisplayFalseCheck();
            return;
        }
        var admob = objAdmob!;
        ShowAfterSmallDelay(() => admob.ShowAppOpen(OnAppOpenResult));
    }

    /// <summary>
    /// The network reports <see cref="AdsResult.Skipped"/> when the ad is presented and
    /// <see cref="AdsResult.Finished"/> when it is dismissed, to the same function;
    /// <see cref="AdsResult.Failed"/> means nothing is on screen.
    /// </summary>
    private void OnAppOpenResult(AdsResult result)
    {
        interstitialLastTime = Now + InterstitialAdsTime;
        if (result == AdsResult.Skipped)
        {
            tempHideBanners();
            adWasDisplaying = true;
            return;
        }
        waitAndAdDisplayFalseCheck();
        showBannersFromTemp();
    }
}
