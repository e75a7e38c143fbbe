/*
 * Checks the wallet behaviour that the claw machine, knife and coin drop games have in common,
 * running the same test bodies once per scene. Keys lists which preferences each game writes, and
 * Gold picks the right controller for a scene name, since each game has a MiniGameController of
 * its own in its own namespace. A test creates the host, fills the store if it needs to, and only
 * then loads the scene, because the totals are read on load. A wait of 0.6 s lets the gold text
 * finish counting up.
 */
using Engine;
using Engine.UI;
using MiniGames;

namespace Game.Tests.MiniGames.Standalone;

/// <summary>What the three stand-alone games share: their own wallet keys, tested on load, and a double button that only logs.</summary>
public class StandaloneWalletTests
{
    private static readonly string[] Gems = { "totalGem1", "totalGem2", "totalGem3", "totalGem4" };

    /// <summary>
    /// Each row holds the scene, the keys it must write on load and the keys it must leave absent.
    /// totalGold has to come first among the written keys, because the test skips the first one
    /// when it checks for zeros.
    /// </summary>
    public static TheoryData<string, string[], string[]> Keys => new()
    {
        { "ClawMachine", new[] { "totalGold", "totalEnergy", "totalLife", "totalStar" }.Concat(Gems).ToArray(), new[] { "totalMoney", "Earning" } },
        { "KnifeHit", new[] { "totalGold", "totalEnergy", "totalLife", "totalMoney" }.Concat(Gems).ToArray(), new[] { "totalStar", "Earning" } },
        { "CoinDrop", new[] { "totalGold", "totalEnergy", "totalMoney" }.Concat(Gems).ToArray(), new[] { "totalLife", "totalStar", "Earning" } },
    };

    /// <summary>The scene's gold text, gold total and popup, whichever game it is.</summary>
    private static (Text Text, Func<int> Total, Transform Popup) Gold(string scene) => scene switch
    {
        "ClawMachine" => (ClawMachine.MiniGameController.ins!.totalGoldText!, () => ClawMachine.MiniGameController.ins!.totalGold, ClawMachine.MiniGameController.ins!.popupPanel!),
        "KnifeHit" => (HitReward.MiniGameController.ins!.totalGoldText!, () => HitReward.MiniGameController.ins!.totalGold, HitReward.MiniGameController.ins!.popupPanel!),
        _ => (DropGame.MiniGameController.ins!.totalGoldText!, () => DropGame.MiniGameController.ins!.totalGold, DropGame.MiniGameController.ins!.popupPanel!),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void An_empty_store_gets_the_games_own_keys_at_once_and_the_display_counts_up_to_100_gold(string scene, string[] written, string[] untouched)
    {
        using var h = new StandaloneHost();
        h.Load(scene);

        foreach (var key in written) Assert.True(Preferences.HasKey(key), key);
        foreach (var key in untouched) Assert.False(Preferences.HasKey(key), key);
        Assert.Equal(100, Preferences.GetInt("totalGold"));
        // Skip(1) passes over totalGold, the one total that does not start at 0.
        Assert.All(written.Skip(1), key => Assert.Equal(0, Preferences.GetInt(key)));
        // Reading the file shows that the starting values were saved during the load and not
        // merely held in memory.
        var onDisk = File.ReadAllText(Path.Combine(h.Host.DataPath, "prefs.json"));
        Assert.All(written, key => Assert.Contains(key, onDisk));

        var (text, _, _) = Gold(scene);
        // Read before time moves on, while the count-up is still near its start; after 0.6 s the
        // same text must have reached 100.
        int shownFirst = int.Parse(text.Value);
        h.Host.AdvanceRealTime(0.6);
        Assert.InRange(shownFirst, 0, 10);
        Assert.Equal("100", text.Value);
    }

    [Theory]
    [InlineData("ClawMachine")]
    [InlineData("KnifeHit")]
    [InlineData("CoinDrop")]
    public void Stored_totals_are_read_and_kept(string scene)
    {
        using var h = new StandaloneHost();
        // The values go in after the host exists and before the scene loads; set any later, they
        // would miss the load that reads them.
        Preferences.SetInt("totalGold", 7);
        Preferences.SetInt("totalGem2", 3);
        h.Load(scene);
        h.Host.AdvanceRealTime(0.6);

        var (text, total, _) = Gold(scene);
        // The starting 100 is only for a store without the key, so a stored 7 is not topped up.
        // The total is a function and gives the value at the moment of the call.
        Assert.Equal((7, "7"), (total(), text.Value));
        Assert.Equal((7, 3), (Preferences.GetInt("totalGold"), Preferences.GetInt("totalGem2")));
    }

    [Theory]
    [InlineData("ClawMachine")]
    [InlineData("KnifeHit")]
    [InlineData("CoinDrop")]
    public void The_double_button_only_logs_where_a_rewarded_ad_would_go(string scene)
    {
        using var h = new StandaloneHost();
        h.Load(scene);
        h.Host.AdvanceRealTime(0.6);
        var (_, total, popup) = Gold(scene);
        // The popup is still closed at this point, so inactive children must be searched too.
        // Single fails the test if the button is missing or there are two of them.
        var twice = popup.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == "Double Button");

        // The event is raised directly because a button in a closed popup cannot be clicked with
        // the pointer.
        twice.OnClick.Invoke();
        h.Host.Step();

        Assert.True(h.Log.Contains(MiniGameTexts.CallRewardedAdWarning, LogLevel.Warning));
        Assert.False(h.Log.Contains(MiniGameTexts.MultiplierSet));
        Assert.Equal(100, total());
    }
}
