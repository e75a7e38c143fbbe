/*
 * Drives interstitial requests through AdsController and the ads sandbox, from the request over
 * the ad on screen to the callback on close. The tests cover the gap between ads, the turn flag,
 * reloads, memory limits, extra interstitials and overlay listeners. Most of them call StartAds
 * first, which delivers remote configuration and waits until AdMob has an interstitial and a
 * rewarded ad. They then move time by hand, so the order of requests, steps and advances decides
 * the outcome.
 */
using Corvant.Ads;
using Corvant.RemoteData;
using Engine;
using Platform.Ads;
using static Corvant.Ads.AdsController;

namespace Game.Tests.Ads;

public class InterstitialTests
{
    [Fact]
    public void An_interstitial_finishes_when_closed_and_the_next_one_is_loaded_on_close()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        int impressionsBefore = ads.totalImpressions;
        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback);
        // The display flag and the turn change inside the request itself, before an ad is on
        // screen.
        Assert.True(ads.adWasDisplaying);
        Assert.Equal(1, ads.interstitialPeriority);
        var shown = bed.WaitForShown(AdFormat.Interstitial);
        Assert.Equal(IdsAndConstants.adMobInterstitialIdHf, shown.UnitId);
        Assert.Empty(log.Results);
        bed.Step(2);
        // The impression raises the counter in memory and the stored one together, so the two must
        // stay equal.
        Assert.Equal(impressionsBefore + 1, ads.totalImpressions);
        Assert.Equal(impressionsBefore + 1, Preferences.GetInt("totalAdImp"));

        // The count is taken before the close, so the one extra load found afterwards can only
        // come from closing the ad.
        int loadsBefore = bed.LoadCount(IdsAndConstants.adMobInterstitialIdHf);
        bed.FinishShown();
        float end = bed.Now;
        Assert.Equal(AdsResult.Finished, log.Single());
        Assert.Equal(loadsBefore + 1, bed.LoadCount(IdsAndConstants.adMobInterstitialIdHf));
        Assert.True(bed.Host.RunUntil(() => bed.Admob(ads).IsInterstitialLoaded(false), 2));

        // The display flag falls three seconds after the end.
        bed.Advance(2.9 - (bed.Now - end));
        // Waiting for the reload has already used some time, so only the rest up to 2.9 seconds is
        // added above. The next 0.2 seconds lead to 3.1, past the limit of three.
        Assert.True(ads.adWasDisplaying);
        bed.Advance(0.2);
        Assert.False(ads.adWasDisplaying);
    }

    [Theory]
    [InlineData(1.0, true, false)]
    [InlineData(1.0, false, true)]
    [InlineData(2.2, true, true)]
    public void The_gap_counts_from_the_end_of_the_previous_interstitial(double secondsAfterEnd, bool checkDelay, bool shows)
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        ads.ShowInterstitial();
        bed.WaitForShown(AdFormat.Interstitial);

        // While it is up, another request inside the gap fails without showing.
        var during = new ResultLog();
        // The default request checks the gap and is answered within the call, so no frame has to
        // run before the result is read.
        ads.ShowInterstitial(during.Callback);
        Assert.Equal(AdsResult.Failed, during.Single());

        bed.FinishShown();
        // The next ad must be loaded before the second request. Otherwise a failure could come
        // from an empty stock and not from the gap.
        Assert.True(bed.Host.RunUntil(() => bed.Admob(ads).IsInterstitialLoaded(false), 1));
        float end = bed.Now;
        bed.Advance(secondsAfterEnd - (bed.Now - end));
        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback, checkDelay);
        // Twelve frames are enough for an accepted ad to come on screen, so finding none
        // afterwards means the request was refused.
        bed.Step(12);
        Assert.Equal(shows, AdsTestHooks.ShownAd?.Format == AdFormat.Interstitial);
        // A refused request has already called back with Failed. An accepted one has heard nothing
        // yet, because its result comes when the ad closes.
        if (!shows) Assert.Equal(AdsResult.Failed, log.Single());
        else Assert.Empty(log.Results);
    }

    [Fact]
    public void AdMob_serving_in_AppLovins_turn_leaves_the_turn_flag()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        // The first request starts in turn 0 and moves the flag to 1. The second is served by
        // AdMob in turn 1 and leaves it there, so the flag does not simply alternate.
        Assert.Equal(0, ads.interstitialPeriority);
        ads.ShowInterstitial();
        bed.WaitForShown(AdFormat.Interstitial);
        bed.FinishShown();
        Assert.Equal(1, ads.interstitialPeriority);

        // Waiting 2.5 seconds gets past the gap, which is over by 2.2 seconds after the previous
        // ad.
        bed.Advance(2.5);
        ads.ShowInterstitial();
        bed.WaitForShown(AdFormat.Interstitial);
        Assert.Equal(1, ads.interstitialPeriority);
    }

    [Fact]
    public void With_nothing_loaded_a_request_fails_at_once_and_asks_AdMob_to_load()
    {
        using var bed = new AdsTestBed();
        // Each unit gets a single no-fill, so the first walk through the floors fails while a
        // later load of the same unit can succeed.
        foreach (var unit in new[] { IdsAndConstants.adMobInterstitialIdHf, IdsAndConstants.adMobInterstitialIdMf, IdsAndConstants.adMobInterstitialId })
            bed.Sandbox.Unit(unit).Then(LoadScript.NoFill());
        var ads = bed.StartController();
        bed.Loader.Complete();
        // The first load walks down the three floors and fails on each.
        Assert.True(bed.Host.RunUntil(() => bed.LoadCount(IdsAndConstants.adMobInterstitialId) == 1, 5));
        bed.Advance(1);
        Assert.False(ads.IsInterstitialReady());

        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback);
        Assert.Equal(AdsResult.Failed, log.Single());
        Assert.Equal(0, ads.lastInterstitialLoadTry);
        // The retry happens inside the failed request and goes straight to the last floor: its
        // count rises from 1 to 2 while the highest floor stays at 1, as checked below.
        Assert.Equal(2, bed.LoadCount(IdsAndConstants.adMobInterstitialId));
        Assert.True(bed.Host.RunUntil(() => ads.IsInterstitialReady(), 2));
        Assert.Equal(1, bed.LoadCount(IdsAndConstants.adMobInterstitialIdHf));
    }

    [Theory]
    [InlineData(0, MemoryKind.Ok, true, 0)]
    [InlineData(0, MemoryKind.Approaching, true, 0)]
    [InlineData(0, MemoryKind.Critical, false, -1)]
    [InlineData(1, MemoryKind.Ok, true, -1)]
    [InlineData(1, MemoryKind.Approaching, true, -1)]
    [InlineData(1, MemoryKind.Critical, false, -1)]
    public void A_refused_request_asks_AdMob_for_the_next_one_in_either_turn(int turn, MemoryKind memory, bool loads, int lastTry)
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        var fake = new ScriptedNetwork();
        // The scripted network replaces AdMob after start-up and has no interstitial ready, so the
        // request is refused and its calls can be inspected.
        ads.objAdmob = fake;
        ads.interstitialPeriority = turn;
        bed.Memory.Figures = memory.Figures();
        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback);
        Assert.Equal(AdsResult.Failed, log.Single());
        Assert.Equal(loads, fake.Calls.Contains("LoadInterstitial"));
        // The try marker becomes 0 only when a load is asked for in turn 0. In turn 1 the load
        // still happens but the marker stays at -1, and under Critical memory nothing is loaded in
        // either turn.
        Assert.Equal(lastTry, ads.lastInterstitialLoadTry);
        // A refused request must not use up the turn.
        Assert.Equal(turn, ads.interstitialPeriority);
    }

    [Theory]
    [InlineData(MemoryKind.Ok, true)]
    [InlineData(MemoryKind.Approaching, true)]
    [InlineData(MemoryKind.Critical, false)]
    public void Memory_Critical_stops_AdMob_interstitials_and_their_loads(MemoryKind memory, bool shows)
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        bed.Memory.Figures = memory.Figures();
        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback);
        // The figures changed after start-up and no frame has run since, so a matching state shows
        // that the request takes a fresh memory reading.
        Assert.Equal(memory.State(), ads.memoryState);
        bed.Step(12);
        Assert.Equal(shows, AdsTestHooks.ShownAd != null);
        if (shows) return;
        Assert.Equal(AdsResult.Failed, log.Single());
        // A refusal must not leave the display flag raised, or the game would believe an ad is
        // still up.
        Assert.False(ads.adWasDisplaying);
    }

    [Fact]
    public void Under_Critical_memory_a_failed_request_loads_nothing()
    {
        using var bed = new AdsTestBed();
        bed.Sandbox.Unit(IdsAndConstants.adMobInterstitialIdHf).Then(LoadScript.NoFill());
        bed.Sandbox.Unit(IdsAndConstants.adMobInterstitialIdMf).Then(LoadScript.NoFill());
        bed.Sandbox.Unit(IdsAndConstants.adMobInterstitialId).Then(LoadScript.NoFill());
        var ads = bed.StartController();
        bed.Loader.Complete();
        Assert.True(bed.Host.RunUntil(() => bed.LoadCount(IdsAndConstants.adMobInterstitialId) == 1, 5));
        bed.Advance(1);
        // Memory turns Critical only after the first walk through the floors has failed, so the
        // count of 1 is a fixed starting point.
        bed.Memory.Figures = AdsTestBed.CriticalMemory;
        ads.ShowInterstitial();
        Assert.Equal(1, bed.LoadCount(IdsAndConstants.adMobInterstitialId));
        // A direct load call is not held back by memory: the count goes from 1 to 2, although the
        // failed request before it loaded nothing.
        ads.LoadInterstitial(AdNetworkType.Admob);
        Assert.Equal(2, bed.LoadCount(IdsAndConstants.adMobInterstitialId));
    }

    [Theory]
    [InlineData(-1L, false)]
    [InlineData(0L, true)]
    [InlineData(1L, true)]
    [InlineData(2L, false)]
    [InlineData(3L, false)]
    [InlineData(-7L, false)]
    public void Extra_interstitial_follows_ExtraIntersti(long value, bool shows)
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        bed.SetRemote(RemoteConfigParameterName.ExtraIntersti, value);
        var log = new ResultLog();
        ads.ShowExtraInterstitial(log.Callback);
        bed.Step(12);
        // Only 0 and 1 let AdMob serve an extra interstitial. The values 2, 3 and -7 show nothing
        // even though AdMob has an ad ready.
        Assert.Equal(shows, AdsTestHooks.ShownAd?.Format == AdFormat.Interstitial);
        if (!shows)
        {
            // Switched off (-1) is a gate: no callback. Values that cannot serve call back Failed.
            if (value == -1L) Assert.Empty(log.Results);
            else Assert.Equal(AdsResult.Failed, log.Single());
            return;
        }
        // An extra interstitial stays outside the turn order, so the flag keeps its starting value
        // of 0.
        Assert.Equal(0, ads.interstitialPeriority);
        bed.FinishShown();
        Assert.Equal(AdsResult.Finished, log.Single());
        // An extra interstitial always reloads AdMob when it closes.
        Assert.True(bed.Host.RunUntil(() => ads.IsInterstitialReady(false), 2));
    }

    [Theory]
    [InlineData(1L, 1)]
    [InlineData(0L, 1)]
    [InlineData(2L, 0)]
    [InlineData(3L, 0)]
    public void Extra_interstitial_with_nothing_loaded_asks_AdMob_only_when_AdMob_may_serve(long value, int admobLoads)
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        // Showing an ad uses up the loaded one. The no-fill rules are set while it is still up, so
        // the reload on close finds them and fails on all three floors.
        ads.ShowInterstitial();
        bed.WaitForShown(AdFormat.Interstitial);
        bed.Sandbox.Unit(IdsAndConstants.adMobInterstitialIdHf).Always(LoadScript.NoFill());
        bed.Sandbox.Unit(IdsAndConstants.adMobInterstitialIdMf).Always(LoadScript.NoFill());
        bed.Sandbox.Unit(IdsAndConstants.adMobInterstitialId).Always(LoadScript.NoFill());
        bed.FinishShown();
        bed.Advance(3);
        Assert.False(ads.IsInterstitialReady(false));
        // The baseline is read after the failed reload has ended, so only a load asked for by the
        // extra request is added to it. The last floor is counted because a retry starts there.
        int before = bed.LoadCount(IdsAndConstants.adMobInterstitialId);

        bed.SetRemote(RemoteConfigParameterName.ExtraIntersti, value);
        var log = new ResultLog();
        ads.ShowExtraInterstitial(log.Callback);
        Assert.Equal(AdsResult.Failed, log.Single());
        Assert.Equal(before + admobLoads, bed.LoadCount(IdsAndConstants.adMobInterstitialId));
    }

    [Fact]
    public void An_interstitial_that_cannot_present_reports_Failed_and_stays_for_later()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        // The rewarded ad occupies the screen, so an interstitial that is loaded and accepted
        // still cannot be presented.
        ads.ShowRewardAd(null);
        bed.WaitForShown(AdFormat.Rewarded);

        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback);
        bed.Step(12);
        Assert.Equal(AdsResult.Failed, log.Single());
        Assert.Equal(AdFormat.Rewarded, AdsTestHooks.ShownAd!.Format);
        bed.FinishShown();
        // The display flag falls three seconds after the rewarded ad ends, so 3.5 seconds clears
        // it.
        bed.Advance(3.5);
        Assert.False(ads.adWasDisplaying);

        var later = new ResultLog();
        ads.ShowInterstitial(later.Callback);
        bed.WaitForShown(AdFormat.Interstitial);
        bed.FinishShown();
        Assert.Equal(AdsResult.Finished, later.Single());
    }

    [Fact]
    public void Overlay_listeners_step_aside_during_full_screen_ads_only_when_asked_to()
    {
        using var bed = new AdsTestBed();
        var ads = bed.StartAds();
        var heard = new List<bool>();
        TempShowHideScreensOtherAds listener = show => heard.Add(show);
        ads.AddTempAdListener(listener);
        // Adding a listener calls it at once with true, so every expected list below starts with
        // that entry.
        Assert.Equal(new[] { true }, heard);

        // Default (1): the overlays are left alone.
        ads.ShowInterstitial();
        bed.WaitForShown(AdFormat.Interstitial);
        bed.FinishShown();
        bed.Advance(3);
        Assert.Equal(new[] { true }, heard);
        Assert.True(ads.doesNotOtherAd);

        // With -1 the overlays are hidden. The flag and the listener change within the request,
        // before the ad is on screen.
        bed.SetRemote(RemoteConfigParameterName.HideBannersOnFullScreenAd, -1L);
        ads.ShowInterstitial(null, checkDelay: false);
        Assert.False(ads.doesNotOtherAd);
        Assert.Equal(new[] { true, false }, heard);
        bed.WaitForShown(AdFormat.Interstitial);
        bed.FinishShown();
        // The flag returns as soon as the ad has closed, but listeners hear true only later: not
        // yet after 2.0 seconds, but by 2.5.
        Assert.True(ads.doesNotOtherAd);
        bed.Advance(2.0);
        Assert.Equal(new[] { true, false }, heard);
        bed.Advance(0.5);
        Assert.Equal(new[] { true, false, true }, heard);

        ads.RemoveTempAdListener(listener);
        // A listener still registered would hear false here and make the count 4.
        ads.ShowInterstitial(null, checkDelay: false);
        bed.Step(12);
        Assert.Equal(3, heard.Count);
    }
}

/// <summary>
/// Stands for a memory situation in InlineData, which accepts only constants and so cannot hold a
/// MemoryFigures value.
/// </summary>
public enum MemoryKind { Ok, Approaching, Critical }

/// <summary>
/// Maps each kind to the figures fed into the test bed and to the state the controller should
/// report for them. The two switches must agree case by case; a value other than Ok or Approaching
/// counts as Critical in both.
/// </summary>
internal static class MemoryKinds
{
    public static Platform.Android.MemoryFigures Figures(this MemoryKind kind) => kind switch
    {
        MemoryKind.Ok => AdsTestBed.OkMemory,
        MemoryKind.Approaching => AdsTestBed.ApproachingMemory,
        _ => AdsTestBed.CriticalMemory,
    };

    public static Corvant.Quality.MemoryAdvisor.MemoryState State(this MemoryKind kind) => kind switch
    {
        MemoryKind.Ok => Corvant.Quality.MemoryAdvisor.MemoryState.OK,
        MemoryKind.Approaching => Corvant.Quality.MemoryAdvisor.MemoryState.ApproachingLimit,
        _ => Corvant.Quality.MemoryAdvisor.MemoryState.Critical,
    };
}
