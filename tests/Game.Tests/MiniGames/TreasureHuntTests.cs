/*
 * Tests the treasure hunt, where keys open nine boxes and the finds are paid together once the
 * keys run out. OpenHunt fixes the shuffle's seed, opens the scene on a bed and wraps both in a
 * Hunt, which owns the bed and translates reward numbers into box places. A test usually sets
 * rewards and keys by hand, opens boxes, waits past the two-second delay until the result is
 * offered, and then claims. Totals start from 100 gold in an empty store, so expected gold is 100
 * plus the finds.
 */
using Engine;
using TreasureHunt;

namespace Game.Tests.MiniGames;

public class TreasureHuntTests
{
    private sealed record Hunt(MiniGameBed Bed, MiniGameController Game) : IDisposable
    {
        /// <summary>The box place that hides reward <paramref name="reward"/>.</summary>
        public int PlaceOf(int reward) => Game.LootboxRewards[reward].LootboxId;

        /// <summary>
        /// Tests name boxes by reward index; the place is looked up at each call, since a claim
        /// shuffles the board and gives the rewards new places.
        /// </summary>
        public void Open(int reward) => Game.LootboxSelected(PlaceOf(reward));

        /// <summary>
        /// Child 0 of a place is its box. A new board puts a fresh object there, so the box is
        /// fetched each time and not kept.
        /// </summary>
        public Lootbox BoxAt(int place) => Game.lootboxContainers[place].GetChild(0).SceneObject.GetComponent<Lootbox>()!;

        public bool KeyUsed => Game.keyObject!.GetComponent<Animator>()!.GetBool(MiniGameController.KeyUsedParameter);

        /// <summary>
        /// Destroyed items are left out, so that a cleared list reads as empty.
        /// </summary>
        public PopupRewardItem[] Items => Game.popupParent!.Children.Select(c => c.SceneObject)
            .Where(o => !o.IsDestroyed).Select(o => o.GetComponent<PopupRewardItem>()!).ToArray();

        public void Dispose() => Bed.Dispose();
    }

    private static Hunt OpenHunt(HeadlessHost? host = null, int seed = 11)
    {
        // The generator is static and must be seeded before the scene opens and shuffles; a fixed
        // seed gives the same board on each run.
        MiniGameController.shuffleRandom = new Random(seed);
        var bed = new MiniGameBed(host);
        bed.Open(MiniGameController.SceneName);
        bed.Host.Step();
        return new Hunt(bed, Assert.IsType<MiniGameController>(MiniGameController.ins));
    }

    /// <summary>
    /// Changes the reward in place and keeps its box. Without an icon argument the reward's own
    /// icon stays.
    /// </summary>
    private static void SetReward(MiniGameController game, int index, MiniGameController.RewardEnum type, int amount, Sprite? icon = null)
    {
        var r = game.LootboxRewards[index];
        r.rewardType = type;
        r.rewardAmount = amount;
        if (icon != null) r.icon = icon;
    }

    /// <summary>
    /// Each call makes a new sprite, so Assert.Same can tell by reference which reward's icon was
    /// used.
    /// </summary>
    private static Sprite Marked(string name) => new(new Texture(2, 2, name: name), name: name);

    /// <summary>
    /// A key is accepted while keys plus opened boxes are below nine: 8 + 0 takes one more, 9 + 0
    /// and 0 + 9 do not. In these rows the text hides with any accepted key, the label only when
    /// that key brings the sum to nine, as 4 + 4 + 1 does and 2 + 3 + 1 does not.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 9, false)]
    [InlineData(4, 4, 5, true)]
    [InlineData(8, 0, 9, true)]
    [InlineData(0, 9, 0, false)]
    [InlineData(0, 8, 1, true)]
    [InlineData(2, 3, 3, false)]
    public void Keys_in_hand_and_boxes_opened_never_go_above_nine(int keys, int opened, int keysAfter, bool labelHidden)
    {
        using var h = OpenHunt();
        var game = h.Game;
        game.keyCount = keys;
        game.openedLootboxCount = opened;
        // Both are switched on first, so that finding them hidden can only come from AddKey.
        game.noMoreKeyLabel!.SetActive(true);
        game.noMoreKeyText!.SetActive(true);

        game.AddKey();

        Assert.Equal(keysAfter, game.keyCount);
        Assert.Equal(labelHidden, !game.noMoreKeyLabel.ActiveSelf);
        Assert.Equal(keysAfter != keys, !game.noMoreKeyText.ActiveSelf);
        if (keysAfter != keys) Assert.Equal(keysAfter.ToString(), MiniGameBed.TextOf(game.keyCountText));
    }

    [Fact]
    public void Three_keys_open_three_boxes_and_two_seconds_later_the_finds_are_summed_per_currency()
    {
        using var h = OpenHunt();
        var game = h.Game;
        var firstGold = Marked("first gold");
        var laterGold = Marked("later gold");
        // Two gold rewards with different icons show both the summing and which icon the joint
        // item takes.
        SetReward(game, 0, MiniGameController.RewardEnum.Gold, 20, firstGold);
        SetReward(game, 1, MiniGameController.RewardEnum.Gold, 30, laterGold);
        SetReward(game, 6, MiniGameController.RewardEnum.Money, 100);
        Assert.Equal(3, game.keyCount);

        h.Open(0);
        Assert.True(h.KeyUsed);
        Assert.Contains("Selected lootbox contains 20 Gold", h.Bed.Log.Texts);
        Assert.Contains("Player can continue to open lootboxes", h.Bed.Log.Texts);
        h.Bed.Host.Step();
        Assert.Equal(Lootbox.OpenState, h.BoxAt(h.PlaceOf(0)).GetComponent<Animator>()!.CurrentStateName);
        Assert.Same(firstGold, h.BoxAt(h.PlaceOf(0)).rewardImage!.Sprite);
        Assert.Equal("20", h.BoxAt(h.PlaceOf(0)).rewardText!.Value);
        // The frame of an opened box is not in the place itself but is child 1 of the place's
        // parent.
        Assert.True(game.lootboxContainers[h.PlaceOf(0)].Parent!.GetChild(1).SceneObject.ActiveSelf);
        h.Open(6);
        // The second gold comes last, after the money, so the finds of one currency need not be
        // neighbours to be summed.
        h.Open(1);
        Assert.Equal(0, game.keyCount);
        Assert.Equal(new[] { 0, 6, 1 }, game.selectedRewardIds);
        Assert.True(game.noMoreKeyLabel!.ActiveSelf);
        Assert.True(game.noMoreKeyText!.ActiveSelf);

        // The two checks at 1.9 and 2.05 s close in on the two-second delay from both sides.
        h.Bed.Advance(1.9);
        Assert.False(game.IsRewardOffered);
        h.Bed.Advance(0.15);
        Assert.True(game.IsRewardOffered);
        Assert.False(game.showAd);
        Assert.Equal(0, game.openedLootboxCount);
        var items = h.Items;
        Assert.Equal(2, items.Length);
        // Items follow the order in which currencies were first found: gold with 20 + 30 = 50,
        // then money. The gold item carries the icon of the later find.
        Assert.Equal("50", items[0].rewardAmount!.Value);
        Assert.Same(laterGold, items[0].rewardIcon!.Sprite);
        Assert.Equal("100", items[1].rewardAmount!.Value);

        game.ClaimRewards();
        h.Bed.Advance(0.6);
        Assert.False(game.IsRewardOffered);
        Assert.Equal(150, game.totalGold);
        Assert.Equal(100, game.totalMoney);
        Assert.Equal("150", MiniGameBed.TextOf(game.totalGoldText));
        Assert.Equal(150, Preferences.GetInt("totalGold"));
        Assert.Equal(100, Preferences.GetInt("totalMoney"));
        // Found money is stored under a second key as well, so both must agree here.
        Assert.Equal(100, Preferences.GetInt("Earning"));
        // A new board: fresh closed boxes, no finds, no list items, no opened frames.
        Assert.Empty(game.selectedRewardIds);
        Assert.Empty(h.Items);
        Assert.All(game.lootboxContainers, place =>
        {
            Assert.Equal(1, place.ChildCount);
            Assert.False(place.GetChild(0).SceneObject.GetComponent<Lootbox>()!.rewardImage!.SceneObject.ActiveSelf);
            Assert.False(place.Parent!.GetChild(1).SceneObject.ActiveSelf);
        });
        Assert.Equal(Enumerable.Range(0, 9), game.LootboxIndex.Order());
        // LootboxIndex is a permutation of 0 to 8, and entry i is the place of reward i.
        Assert.Equal(game.LootboxIndex, game.LootboxRewards.Select(r => r.LootboxId));
        // A claim renews the board but hands out no keys; they have to come from AddKey.
        Assert.Equal(0, game.keyCount);
    }

    [Fact]
    public void A_doubled_claim_doubles_every_currency_found()
    {
        using var h = OpenHunt();
        var game = h.Game;
        SetReward(game, 0, MiniGameController.RewardEnum.Gem3, 2);
        SetReward(game, 1, MiniGameController.RewardEnum.Life, 1);
        SetReward(game, 2, MiniGameController.RewardEnum.Energy, 5);
        h.Open(0);
        h.Open(1);
        h.Open(2);
        h.Bed.Advance(2.1);
        // The multiplier applies to each currency, 2 to 4, 1 to 2 and 5 to 10, and then returns to
        // 1. Gold stays at 100 because none was found.
        game.DoubleReward();
        Assert.Equal((4, 2, 10), (game.totalGem3, game.totalLife, game.totalEnergy));
        Assert.Equal(100, game.totalGold);
        Assert.Equal(1, game.rewardMultiplier);
    }

    [Fact]
    public void Opening_an_opened_box_again_counts_its_reward_again_and_uses_a_key()
    {
        using var h = OpenHunt();
        var game = h.Game;
        SetReward(game, 4, MiniGameController.RewardEnum.Gold, 25);
        // Two keys make the second opening the last one, which sets off the result; 25 counted
        // twice gives a single item of 50.
        game.keyCount = 2;
        h.Open(4);
        h.Open(4);
        Assert.Equal(0, game.keyCount);
        h.Bed.Advance(2.1);
        Assert.Equal("50", Assert.Single(h.Items).rewardAmount!.Value);
    }

    [Fact]
    public void A_place_without_a_reward_raises_the_key_counts_as_opened_and_keeps_the_key()
    {
        using var h = OpenHunt();
        var game = h.Game;
        // Places run from 0 to 8, so 42 matches no reward. The opening is counted, but no key is
        // spent and nothing is found.
        game.LootboxSelected(42);
        Assert.True(h.KeyUsed);
        Assert.Equal(1, game.openedLootboxCount);
        Assert.Equal(3, game.keyCount);
        Assert.Empty(game.selectedRewardIds);
        // The key's raised flag drops again after about a second.
        h.Bed.Advance(1.05);
        Assert.False(h.KeyUsed);

        // Without a key the call changes nothing: the count of 1 is left over from the opening
        // above.
        game.keyCount = 0;
        game.LootboxSelected(h.PlaceOf(0));
        Assert.False(h.KeyUsed);
        Assert.Equal(1, game.openedLootboxCount);
        Assert.Empty(game.selectedRewardIds);
    }

    [Fact]
    public void Boxes_stay_shut_while_the_result_of_the_board_is_on_its_way()
    {
        using var h = OpenHunt();
        var game = h.Game;
        for (int i = 0; i < 3; i++) SetReward(game, i, MiniGameController.RewardEnum.Gold, 10);
        // The large amount would give the game away: if the fourth box opened too early, the sum
        // would be 1030 and not 30.
        SetReward(game, 3, MiniGameController.RewardEnum.Gold, 1000);
        h.Open(0);
        h.Open(1);
        h.Open(2);
        game.AddKey();
        Assert.Equal(1, game.keyCount);
        // The box is ignored while the result is pending, and the key just added is kept for the
        // next board.
        h.Open(3);
        Assert.Equal(1, game.keyCount);
        h.Bed.Advance(2.1);
        Assert.Equal("30", Assert.Single(h.Items).rewardAmount!.Value);
        game.ClaimRewards();
        Assert.Equal(130, game.totalGold);
        // After the claim, boxes answer again and the kept key is spent.
        h.Open(3);
        Assert.Equal(0, game.keyCount);
    }

    [Fact]
    public void A_reward_of_no_currency_is_revealed_but_pays_nothing()
    {
        using var h = OpenHunt();
        var game = h.Game;
        SetReward(game, 5, MiniGameController.RewardEnum.None, 40);
        // With a single key the board ends after this one box.
        game.keyCount = 1;
        h.Open(5);
        h.Bed.Host.Step();
        Assert.Equal("40", h.BoxAt(h.PlaceOf(5)).rewardText!.Value);
        h.Bed.Advance(2.1);
        // The log line ends with the index of the reward, here 5. The result is offered even
        // though its list is empty.
        Assert.Contains(MiniGameController.NoRewardForEntry + 5, h.Bed.Log.Texts);
        Assert.Empty(h.Items);
        Assert.True(game.IsRewardOffered);
    }

    [Fact]
    public void The_wallet_is_read_from_the_store_with_100_gold_when_empty()
    {
        // The host is created outside both hunts, so the store outlives the first one and the
        // second reads what was set in between.
        using var host = new HeadlessHost(MiniGameBed.Registry());
        using (var h = OpenHunt(host))
        {
            h.Bed.Advance(0.6);
            Assert.Equal("100", MiniGameBed.TextOf(h.Game.totalGoldText));
            Assert.Equal("0", MiniGameBed.TextOf(h.Game.totalGem1Text));
            Assert.Equal("0", MiniGameBed.TextOf(h.Game.totalMoneyText));
            h.Game.UnloadMiniGame();
            h.Bed.Advance(0.7);
        }
        Preferences.SetInt("totalGem1", 5);
        Preferences.SetInt("totalGold", 7);
        using var again = OpenHunt(host);
        again.Bed.Advance(0.6);
        Assert.Equal("5", MiniGameBed.TextOf(again.Game.totalGem1Text));
        Assert.Equal("7", MiniGameBed.TextOf(again.Game.totalGoldText));
    }

    [Fact]
    public void The_wallet_bar_shows_the_currencies_hidden_on_the_board()
    {
        using var h = OpenHunt();
        var bar = Assert.IsType<UIProfileController>(SceneObject.FindComponent<UIProfileController>());
        // The bar and the board use different enum types, so they are compared by name, and as
        // sets because order and repeats do not matter.
        var shown = bar.UIProfileElements.Where(e => e.UIElement!.ActiveSelf).Select(e => e.rewardType.ToString()).ToHashSet();
        var paid = h.Game.LootboxRewards.Select(r => r.rewardType.ToString()).ToHashSet();
        Assert.Equal(paid, shown);
    }

    [Fact]
    public void Shuffling_permutes_and_every_reward_gets_its_own_place()
    {
        var values = Enumerable.Range(0, 9).ToArray();
        MiniGameController.Shuffle(values);
        // Sorting before comparing proves that no value was lost or repeated; it does not ask that
        // the order changed.
        Assert.Equal(Enumerable.Range(0, 9), values.Order());
        using var h = OpenHunt();
        Assert.Equal(Enumerable.Range(0, 9), h.Game.LootboxRewards.Select(r => r.LootboxId).Order());
    }
}
