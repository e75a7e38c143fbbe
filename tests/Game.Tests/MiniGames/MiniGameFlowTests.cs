using System.Numerics;
using Corvant.Ads;
using Engine;
using Engine.UI;
using Game.Tests.Ads;
using Platform.Ads;
using Wheel = FortuneWheel.MiniGameController;
using Slots = SlotMachine.MiniGameController;
using Hunt = TreasureHunt.MiniGameController;

namespace Game.Tests.MiniGames;

/// <summary>What the three games opened over the chase game share: opening, real time, the wallet, the ads and leaving.</summary>
public class MiniGameFlowTests
{
    /// <summary>
    /// These names also select the branch in Controls, whose default is the hunt; a further game
    /// needs its own case there, or it would be tested through the hunt's instance.
    /// </summary>
    public static TheoryData<string> Games => new() { Wheel.SceneName, Slots.SceneName, Hunt.SceneName };

    /// <summary>The open game's money display, its leave call and whether it still offers an interstitial.</summary>
    private static (Text? Money, Action Leave, Action LeaveWithAd, Func<bool> ShowAd) Controls(string scene) => scene switch
    {
        Wheel.SceneName => (Wheel.ins!.totalMoneyText, Wheel.ins.UnloadMiniGame, Wheel.ins.UnloadMiniGameWithAd, () => Wheel.ins!.showAd),
        Slots.SceneName => (Slots.ins!.currentCoinsText, Slots.ins.UnloadMiniGame, Slots.ins.UnloadMiniGameWithAd, () => Slots.ins!.showAd),
        _ => (Hunt.ins!.totalMoneyText, Hunt.ins.UnloadMiniGame, Hunt.ins.UnloadMiniGameWithAd, () => Hunt.ins!.showAd),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_game_opens_over_the_running_scene_blocks_taps_to_it_and_leaves_at_time_scale_1(string scene)
    {
        using var bed = new MiniGameBed();
        bed.Open(scene);
        Assert.Equal(0f, Time.Scale);
        Assert.NotNull(Scenes.GetSceneByName("City"));
        // Only root objects are searched, and Single requires that exactly one of them carries a
        // canvas. Its positive sort order is what puts it above the city's button.
        var canvas = Scenes.GetSceneByName(scene)!.RootObjects.Select(o => o.GetComponent<Canvas>()).Single(c => c != null)!;
        Assert.True(canvas.SortOrder > 0);

        // A tap in a corner, outside the game's panel, lands on the backdrop and not on the city's button.
        var input = (ScriptedInput)bed.Host.Runtime.InputSource;
        // Press and release each get their own step, so that the interface sees a full tap at the
        // same spot.
        input.PointerDown(new Vector2(6, 6));
        bed.Host.Step();
        input.PointerUp();
        bed.Host.Step();
        Assert.Equal(0, MiniGameBed.CityTaps);
        Assert.Equal(scene, UiSystem.Current.PointerOver!.SceneObject.Scene.Name);

        Controls(scene).Leave();
        // Leaving takes between 0.55 and 0.65 seconds of real time. Until the scene is gone the
        // game's time stays at 0, so the chase does not run on behind the closing panel.
        bed.Advance(0.55);
        Assert.True(bed.IsOpen(scene));
        Assert.Equal(0f, Time.Scale);
        bed.Advance(0.1);
        Assert.False(bed.IsOpen(scene));
        Assert.Equal(1f, Time.Scale);
        Assert.NotNull(Scenes.GetSceneByName("City"));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_money_counts_up_from_0_to_Earning_in_half_a_second_of_real_time_while_time_is_stopped(string scene)
    {
        using var bed = new MiniGameBed();
        // Must be set before the scene opens, since the starting money is taken from the
        // preference then.
        Preferences.SetInt("Earning", 1000);
        bed.Open(scene);
        var money = Controls(scene).Money;
        Assert.Equal("0", MiniGameBed.TextOf(money));
        // Halfway through the half second about 500 is expected, with 100 to either side for the
        // frame steps. At 0.45 the count is not yet complete, and at 0.55 it is.
        bed.Advance(0.25);
        Assert.InRange(int.Parse(MiniGameBed.TextOf(money)), 400, 600);
        bed.Advance(0.2);
        Assert.NotEqual("1000", MiniGameBed.TextOf(money));
        bed.Advance(0.1);
        Assert.Equal("1000", MiniGameBed.TextOf(money));
        Assert.Equal(0f, Time.Scale);
        // The count-up is display only: the stored amount is the same after it as before.
        Assert.Equal(1000, Preferences.GetInt("Earning"));
    }

    [Fact]
    public void Earning_paid_by_one_game_is_the_starting_money_of_the_next()
    {
        using var bed = new MiniGameBed();
        bed.Open(Wheel.SceneName);
        var wheel = Wheel.ins!;
        // Smootherstep, five turns and a roll of 95 send the wheel to piece 6, which pays 500
        // money.
        wheel.dice = new ScriptedDice(1, 5, 95);
        wheel.TurnWheel();
        Assert.True(bed.Host.RunUntil(() => wheel.IsRewardOffered, 4));
        wheel.ClaimReward();
        wheel.UnloadMiniGame();
        // The wheel has to be closed before the next game opens, so that the slots start from the
        // stored 500 and not beside a wheel still open.
        bed.Advance(0.7);
        Assert.Equal(500, Preferences.GetInt("Earning"));

        bed.Open(Slots.SceneName);
        var slots = Slots.ins!;
        Assert.Equal(500, slots.currentCoin);
        // Both scripted draws are 0, and any further draw gets the smallest value of its range, so
        // the result is fixed: it pays 20 and brings 500 to 520.
        slots.dice = new ScriptedDice(0, 0);
        slots.CheckResults();
        Assert.True(bed.Host.RunUntil(() => slots.IsRewardOffered, 8));
        slots.ClaimReward();
        slots.UnloadMiniGame();
        bed.Advance(0.7);
        Assert.Equal(520, Preferences.GetInt("Earning"));

        bed.Open(Hunt.SceneName);
        // Waits out the half-second count-up, so that the text can be compared as well as the
        // amount.
        bed.Advance(0.6);
        Assert.Equal(520, Hunt.ins!.totalMoney);
        Assert.Equal("520", MiniGameBed.TextOf(Hunt.ins.totalMoneyText));
    }

    /// <summary>The advertising layer running with its first ads loaded, and the city open under it.</summary>
    private static (AdsTestBed Ads, AdsController Controller, MiniGameBed Bed) WithAds()
    {
        // The ads bed owns the host and the mini-game bed borrows it. Callers therefore dispose
        // only the ads bed, and the ads start before the city is loaded.
        var ads = new AdsTestBed(MiniGameBed.Registry());
        var controller = ads.StartAds();
        return (ads, controller, new MiniGameBed(ads.Host));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Leaving_before_any_reward_popup_shows_an_interstitial(string scene)
    {
        var (ads, _, bed) = WithAds();
        using var _ = ads;
        bed.Open(scene);
        // The flag is still set because no reward popup has appeared; it is what makes the leave
        // call show an interstitial.
        Assert.True(Controls(scene).ShowAd());
        Controls(scene).LeaveWithAd();
        ads.WaitForShown(AdFormat.Interstitial);
        Assert.True(bed.Host.RunUntil(() => !bed.IsOpen(scene), 1));
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Leaving_after_a_reward_popup_shows_no_interstitial()
    {
        var (ads, _, bed) = WithAds();
        using var _ = ads;
        bed.Open(Hunt.SceneName);
        var hunt = Hunt.ins!;
        // Opening three boxes completes a round of the hunt and brings up the reward popup, which
        // clears showAd.
        for (int place = 0; place < 3; place++) hunt.LootboxSelected(hunt.LootboxRewards[place].LootboxId);
        Assert.True(bed.Host.RunUntil(() => hunt.IsRewardOffered, 3));
        Assert.False(hunt.showAd);
        hunt.ClaimRewards();
        // Adds the shows of the three interstitial ids before leaving. The same sum is taken
        // afterwards, so an ad that came and went within the second would be noticed, not just one
        // still on screen.
        int shown = ads.ShowCount(IdsAndConstants.adMobInterstitialIdHf) + ads.ShowCount(IdsAndConstants.adMobInterstitialId) + ads.ShowCount(IdsAndConstants.adMobInterstitialIdMf);
        hunt.UnloadMiniGameWithAd();
        bed.Advance(1);
        Assert.False(bed.IsOpen(Hunt.SceneName));
        Assert.Null(AdsTestHooks.ShownAd);
        Assert.Equal(shown, ads.ShowCount(IdsAndConstants.adMobInterstitialIdHf) + ads.ShowCount(IdsAndConstants.adMobInterstitialId) + ads.ShowCount(IdsAndConstants.adMobInterstitialIdMf));
    }

    private static Wheel SpinToPiece6(MiniGameBed bed)
    {
        bed.Open(Wheel.SceneName);
        var wheel = Wheel.ins!;
        // Curve, turns and roll, as the wheel draws them; the result is an open popup worth 500
        // money that has not been claimed.
        wheel.dice = new ScriptedDice(1, 5, 95);
        wheel.TurnWheel();
        Assert.True(bed.Host.RunUntil(() => wheel.IsRewardOffered, 4));
        return wheel;
    }

    [Fact]
    public void The_double_button_doubles_the_claim_only_when_the_rewarded_ad_is_watched_to_the_end()
    {
        var (ads, _, bed) = WithAds();
        using var _ = ads;
        var wheel = SpinToPiece6(bed);
        wheel.CallRewardedAd();
        Assert.Contains("Here you should call your show rewarded ad function and when rewarded ad completed call DoubleReward() function as result.", bed.Log.Texts);
        ads.WaitForShown(AdFormat.Rewarded);
        // Starting the ad must not pay anything yet: the popup stays open until the ad has ended.
        Assert.True(wheel.IsRewardOffered);
        ads.FinishShown();
        Assert.False(wheel.IsRewardOffered);
        // Finishing the ad claims by itself, 500 twice, and sets the multiplier back to 1 so that
        // the next reward is single.
        Assert.Equal(1000, wheel.totalMoney);
        Assert.Equal(1, wheel.rewardMultiplier);
        Assert.Contains("Rewards multiplier setted as 2", bed.Log.Texts);
    }

    [Fact]
    public void A_skipped_rewarded_ad_leaves_the_popup_open_and_the_claim_single()
    {
        var (ads, _, bed) = WithAds();
        using var _ = ads;
        var wheel = SpinToPiece6(bed);
        wheel.CallRewardedAd();
        ads.WaitForShown(AdFormat.Rewarded);
        // Some of the ad is watched before it is closed, so the missing reward comes from not
        // reaching the end.
        bed.Advance(3);
        ads.CloseShownEarly();
        Assert.True(wheel.IsRewardOffered);
        Assert.Equal(1, wheel.rewardMultiplier);
        Assert.Equal(0, wheel.totalMoney);
        wheel.ClaimReward();
        Assert.Equal(500, wheel.totalMoney);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_double_button_changes_nothing()
    {
        // No ads controller is started here, so the request has nothing to show and the popup must
        // stay as it was.
        using var bed = new MiniGameBed();
        var wheel = SpinToPiece6(bed);
        wheel.CallRewardedAd();
        bed.Advance(1);
        Assert.True(wheel.IsRewardOffered);
        Assert.Equal(1, wheel.rewardMultiplier);
        Assert.Equal(0, wheel.totalMoney);
    }

    [Fact]
    public void A_reward_claimed_while_its_ad_was_up_is_not_paid_again_when_the_ad_ends()
    {
        var (ads, _, bed) = WithAds();
        using var _ = ads;
        var wheel = SpinToPiece6(bed);
        wheel.CallRewardedAd();
        ads.WaitForShown(AdFormat.Rewarded);
        // The claim closes the popup while the ad is still up. When the ad then ends, no reward is
        // on offer, and the total stays at 500.
        wheel.ClaimReward();
        ads.FinishShown();
        Assert.Equal(500, wheel.totalMoney);
    }

    [Fact]
    public void The_reward_popup_takes_the_focus_so_a_keyboard_player_claims_with_Enter()
    {
        using var bed = new MiniGameBed();
        var wheel = SpinToPiece6(bed);
        var claim = Assert.IsType<Button>(UiSystem.Current.Focused);
        Assert.Equal("Claim", claim.Name);
        var keys = (ScriptedInput)bed.Host.Runtime.InputSource;
        // Down must leave the focus where it is. If it moved away, Enter would press something
        // other than the claim.
        keys.TapKey(Key.Down);
        bed.Host.Step(2);
        Assert.Same(claim, UiSystem.Current.Focused);
        keys.TapKey(Key.Enter);
        bed.Host.Step(2);
        Assert.False(wheel.IsRewardOffered);
        Assert.Equal(500, wheel.totalMoney);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Opened_on_its_own_a_game_starts_the_services_and_the_ads_controller(string scene)
    {
        // No city is loaded first, so whatever the game needs has to be started by its own scene.
        using var services = new TestSupport.ServiceHost(emptyLoader: true, scenes: MiniGameBed.Registry());
        services.Host.LoadScene(scene);
        Assert.NotNull(AdsController.Existing);
        Assert.NotNull(SceneObject.FindComponent<Corvant.Quality.On0TimeScaleHandler>());
        services.Host.AdvanceRealTime(0.6);
        Assert.Equal("0", MiniGameBed.TextOf(Controls(scene).Money));
    }

    [Fact]
    public void The_mini_game_button_opens_one_of_the_three_games_over_the_city_with_time_stopped()
    {
        var (ads, controller, bed) = WithAds();
        using var _ = ads;
        controller.ShowInterstitialWithMiniGame();
        bed.Host.Step();
        Assert.Equal(0f, Time.Scale);
        // The city is among the loaded scenes too, so the list is filtered by the known game
        // names. Which game opens is not fixed, and the rest of the test works with any of them.
        var open = Scenes.LoadedScenes.Select(s => s.Name).Where(n => IdsAndConstants.MiniGameScenes.Contains(n)).ToArray();
        string scene = Assert.Single(open);
        // Gives the opened game time to finish its start before it is told to leave; the 0.7
        // seconds after the leave call cover the closing.
        bed.Advance(0.6);
        Controls(scene).Leave();
        bed.Advance(0.7);
        Assert.Equal(1f, Time.Scale);
        Assert.False(bed.IsOpen(scene));
    }
}
