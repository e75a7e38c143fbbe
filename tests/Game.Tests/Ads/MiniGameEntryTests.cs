/*
 * Tests the button that opens a random mini-game over the running scene, through
 * ShowInterstitialWithMiniGame. Each test builds a bed with a "City" scene loaded and the
 * mini-game scenes registered or left out, then presses the button and checks the time scale, the
 * open scenes and the log. A stopped time scale with no mini-game open would freeze the game, so
 * the cases that open none also check that it stays at 1.
 */
using Corvant.Ads;
using Corvant.RemoteData;
using Engine;
using Platform.Ads;

namespace Game.Tests.Ads;

public class MiniGameEntryTests
{
    private static SceneRegistry Registry(bool withMiniGames = true)
    {
        var registry = new SceneRegistry();
        registry.Register("City", _ => new SceneObject("Street"));
        // Leaving these scenes out imitates a build that does not contain them.
        if (withMiniGames)
            foreach (var name in IdsAndConstants.MiniGameScenes)
                registry.Register(name, _ => new SceneObject(name + " board"));
        return registry;
    }

    private static AdsTestBed Bed(bool withMiniGames = true)
    {
        var bed = new AdsTestBed(Registry(withMiniGames));
        bed.Host.LoadScene("City");
        return bed;
    }

    /// <summary>
    /// Filters by the known mini-game names because the draw is random and "City" is loaded as
    /// well.
    /// </summary>
    private static string[] OpenMiniGames() =>
        Scenes.LoadedScenes.Select(s => s.Name).Where(n => IdsAndConstants.MiniGameScenes.Contains(n)).ToArray();

    [Fact]
    public void The_button_stops_time_lines_up_a_reward_and_opens_a_mini_game_on_top()
    {
        using var bed = Bed();
        var ads = bed.StartAds();
        // Watching the rewarded ad uses up the one loaded at start-up, so the button has a reason
        // to ask for another.
        ads.ShowRewardAd(null);
        bed.WaitForShown(AdFormat.Rewarded);
        bed.FinishShown();
        int rewardLoads = bed.LoadCount(IdsAndConstants.adMobRewardedIdHf);

        ads.ShowInterstitialWithMiniGame();
        // Time stops within the call, while the scene is looked for only after the next step.
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(rewardLoads + 1, bed.LoadCount(IdsAndConstants.adMobRewardedIdHf));
        Assert.Contains("aaa Loading admob reward", bed.Log.Texts);
        bed.Step();
        Assert.Single(OpenMiniGames());
        Assert.NotNull(Scenes.GetSceneByName("City"));

        // A second press while one is open changes nothing.
        ads.ShowInterstitialWithMiniGame();
        bed.Step();
        Assert.Single(OpenMiniGames());
    }

    [Fact]
    public void Offline_the_button_only_logs()
    {
        using var bed = Bed();
        var ads = bed.StartAds();
        // The connection is cut after start-up, so ads are already loaded and only the
        // reachability check can stop the button.
        bed.Reach.IsInternetReachable = false;
        ads.ShowInterstitialWithMiniGame();
        bed.Step();
        Assert.Contains("Not Connected to Internet", bed.Log.Texts);
        Assert.Equal(1f, Time.Scale);
        Assert.Empty(OpenMiniGames());
    }

    [Fact]
    public void With_ShowMiniGame_off_the_button_offers_an_extra_interstitial()
    {
        using var bed = Bed();
        var ads = bed.StartAds();
        // The setting is read at each press, so changing it after start-up is enough. The game
        // keeps running, since an interstitial takes the place of the mini-game.
        bed.SetRemote(RemoteConfigParameterName.ShowMiniGame, false);
        ads.ShowInterstitialWithMiniGame();
        bed.WaitForShown(AdFormat.Interstitial);
        Assert.Equal(1f, Time.Scale);
        Assert.Empty(OpenMiniGames());
    }

    [Fact]
    public void With_advertising_off_the_button_does_nothing()
    {
        using var bed = Bed();
        // The switch is stored before the controller starts, so advertising is off from its first
        // moment.
        Preferences.SetInt("RemoveAds", 1);
        var ads = bed.StartController();
        ads.ShowInterstitialWithMiniGame();
        bed.Step();
        Assert.Equal(1f, Time.Scale);
        Assert.Empty(OpenMiniGames());
    }

    [Fact]
    public void A_build_without_the_mini_game_scenes_leaves_the_game_running()
    {
        using var bed = Bed(withMiniGames: false);
        var ads = bed.StartAds();
        ads.ShowInterstitialWithMiniGame();
        bed.Step();
        // The missing scene is reported in the log, and time must be running again or the player
        // would be stuck.
        Assert.Equal(1f, Time.Scale);
        Assert.Contains(bed.Log.Texts, t => t.StartsWith("aaa Mini-game scene"));
    }
}
