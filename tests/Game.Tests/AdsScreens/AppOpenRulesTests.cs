/*
 * Checks when an app-open ad may appear and how long a loaded one stays usable. The first test
 * goes through the controller and a menu component, while the second drives AdmobAdsNetwork
 * directly to control its loading. Both keep a loaded ad waiting and confirm that it does not show
 * itself.
 */
using Corvant.Ads;
using Corvant.Ads.AdNetworks;
using Engine;
using Game.Tests.Ads;
using Platform.Ads;

namespace Game.Tests.AdsScreens;

public class AppOpenRulesTests
{
    [Fact]
    public void An_app_open_ad_never_goes_over_another_full_screen_ad_and_waits_for_the_next_return()
    {
        using var bed = new AdsTestBed(appOpenFills: true);
        // The three-second latency makes the ad arrive while the interstitial is already on
        // screen, which is the case under test.
        bed.Sandbox.Unit(IdsAndConstants.adMobAppOpen).Always(LoadScript.Fill(latencySeconds: 3));
        var ads = bed.StartAds();
        var admob = bed.Admob(ads);
        new SceneObject("Menu").AddComponent<AdmobOpenAppAd>();

        ads.ShowInterstitial();
        bed.WaitForShown(AdFormat.Interstitial);
        Assert.True(bed.Host.RunUntil(() => admob.mIsOpenAppLoaded, 5), "the app-open ad did not arrive");
        bed.Step(3);
        Assert.Equal(AdFormat.Interstitial, AdsTestHooks.ShownAd?.Format);
        Assert.Equal(0, bed.ShowCount(IdsAndConstants.adMobAppOpen));

        var refused = new ResultLog();
        admob.ShowAppOpen(refused.Callback);
        Assert.Equal(AdsResult.Failed, refused.Single());
        // A refused show must not use up the ad, since the return to the app below depends on it.
        Assert.True(admob.mIsOpenAppLoaded);

        bed.FinishShown();
        bed.Advance(4);
        Assert.Null(AdsTestHooks.ShownAd);
        // Pausing and resuming stands for leaving the app and coming back, and only that brings up
        // the waiting ad.
        bed.Host.Runtime.SetPaused(true);
        bed.Host.Runtime.SetPaused(false);
        bed.WaitForShown(AdFormat.AppOpen);
    }

    [Fact]
    public void A_loaded_app_open_ad_expires_after_four_hours_and_a_fresh_one_waits_quietly()
    {
        using var bed = new AdsTestBed(appOpenFills: true);
        // Declared before construction because the initialize callback refers to the variable.
        AdmobAdsNetwork? network = null;
        network = new AdmobAdsNetwork(IdsAndConstants.adMobInterstitialId, "", "", appOpenId: IdsAndConstants.adMobAppOpen,
            initializeCallback: _ =>
            {
                // Kept for a return to the app, as an ad that arrived during another one is.
                network!.showAppOpenOnLoad = false;
                // Must follow the clearing of the flag, or the loaded ad could open at once.
                network.InitializeAppOpen();
            });
        Assert.True(bed.Host.RunUntil(() => network.mOpenAppAd != null, 3));
        bed.Advance(1.1);
        Assert.True(network.IsAppOpenLoaded());

        // Stops 60 s short of expiry, and the 61 s below then cross it. One frame per second keeps
        // four simulated hours cheap.
        bed.Host.AdvanceRealTime(AdmobAdsNetwork.AppOpenExpirySeconds - 60, fps: 1);
        Assert.True(network.IsAppOpenLoaded());
        Assert.Equal(1, bed.LoadCount(IdsAndConstants.adMobAppOpen));

        bed.Host.AdvanceRealTime(61, fps: 10);
        Assert.False(network.IsAppOpenLoaded());
        Assert.Contains(bed.Log.Texts, t => t.Contains("AppOpen ad expired"));
        // The second load shows that expiry also requests a replacement.
        Assert.Equal(2, bed.LoadCount(IdsAndConstants.adMobAppOpen));

        Assert.True(bed.Host.RunUntil(() => network.IsAppOpenLoaded(), 3), "no fresh app-open ad");
        bed.Step(3);
        Assert.Null(AdsTestHooks.ShownAd);
        var log = new ResultLog();
        network.ShowAppOpen(log.Callback);
        bed.WaitForShown(AdFormat.AppOpen);
    }
}
