/*
 * Plays the slot machine in its real scene, with scripted dice in place of random ones so that
 * each pull has a known result. A test opens the machine, queues rolls, starts a pull with
 * CheckResults, lets the host run until the reels stop or the popup opens, and then claims. Rolls
 * must be queued before the pull that uses them. The step arithmetic of a guaranteed reel is also
 * tested alone, without a scene.
 */
using System.Numerics;
using Engine;
using SlotMachine;

namespace Game.Tests.MiniGames;

public class SlotMachineTests
{
    /// <summary>
    /// The count is target - current + 7, plus the random shift rounded down to whole turns of 7.
    /// From row 5 to row 2 with shift 15 that is 4 + 14 = 18. The added 7 keeps the count above
    /// zero, so a reel already on its target still makes a full turn.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 0, 4)]
    [InlineData(2, 0, 0, 9)]
    [InlineData(2, 6, 0, 3)]
    [InlineData(2, 5, 15, 18)]
    [InlineData(0, 0, 20, 21)]
    [InlineData(6, 6, 6, 7)]
    public void Guaranteed_reels_run_to_the_drawn_row_plus_whole_turns(int target, int current, int randomShift, int steps) =>
        Assert.Equal(steps, Column.GuaranteedSteps(target, current, 7, randomShift));

    [Fact]
    public void From_every_row_a_guaranteed_run_ends_on_the_drawn_row()
    {
        // Covers all 49 pairs of rows with shifts from 0 to 29, which include shifts that are not
        // whole turns and must not move the final row.
        for (int target = 0; target < 7; target++)
            for (int current = 0; current < 7; current++)
                for (int shift = 0; shift < 30; shift++)
                {
                    int steps = Column.GuaranteedSteps(target, current, 7, shift);
                    Assert.Equal(target, (current + steps) % 7);
                    // Between 1 and 13 steps to the row, plus the random steps rounded down to whole turns.
                    Assert.InRange(steps - shift / 7 * 7, 1, 13);
                }
    }

    /// <summary>
    /// The machine's own dice decide whether a pull is guaranteed and which slot type it gets,
    /// while each reel has separate dice for its run. Disposing of the machine disposes of the bed.
    /// </summary>
    private sealed record Machine(MiniGameBed Bed, MiniGameController Game, ScriptedDice Dice, ScriptedDice[] ReelDice) : IDisposable
    {
        public void Dispose() => Bed.Dispose();
    }

    /// <summary>
    /// Passing a host lets the caller keep hold of it and its preferences while scenes are closed
    /// and opened again.
    /// </summary>
    private static Machine OpenMachine(HeadlessHost? host = null)
    {
        var bed = new MiniGameBed(host);
        bed.Open(MiniGameController.SceneName);
        var game = Assert.IsType<MiniGameController>(MiniGameController.ins);
        // The dice are swapped after the scene has opened, because the controller and its reels do
        // not exist earlier, and before a pull can draw from them.
        var dice = new ScriptedDice();
        game.dice = dice;
        var reelDice = game.rows.Select(r => { var d = new ScriptedDice(); r.dice = d; return d; }).ToArray();
        return new Machine(bed, game, dice, reelDice);
    }

    /// <summary>
    /// Returns when the reels are still and the pull is over, which is earlier than the reward
    /// popup. Use WaitForPopup when the test needs the offer itself.
    /// </summary>
    private static void WaitForReels(Machine m) =>
        Assert.True(m.Bed.Host.RunUntil(() => m.Game.rows.All(r => r.ColumnStopped) && !m.Game.gameStarted, 8), "the reels did not stop");

    private static void WaitForPopup(Machine m) =>
        Assert.True(m.Bed.Host.RunUntil(() => m.Game.IsRewardOffered, 8), "no reward popup");

    /// <summary>
    /// A reel keeps its row number and its position separately, so both are set together. Rows are
    /// 150 units apart, which puts row 2 at -300.
    /// </summary>
    private static void PutReelOn(Column reel, int row)
    {
        reel.currentSlot = row;
        reel.Transform.LocalPosition = new Vector3(reel.Transform.LocalPosition.X, -150f * row, 0);
    }

    [Fact]
    public void A_guaranteed_pull_lands_every_reel_on_the_drawn_slot_type_from_different_rows()
    {
        using var m = OpenMachine();
        var game = m.Game;
        PutReelOn(game.rows[0], 5);
        PutReelOn(game.rows[1], 0);
        PutReelOn(game.rows[2], 6);
        // Roll 10 makes the pull guaranteed and roll 60 selects slot type 2. The reels then get
        // shifts of 7, 14 and 21, whole turns that leave the final row alone.
        m.Dice.Then(10, 60);
        for (int k = 0; k < 3; k++) m.ReelDice[k].Then(7 * (k + 1));

        game.CheckResults();
        Assert.Contains(MiniGameController.GuaranteedPull, m.Bed.Log.Texts);
        Assert.Equal(2, game.nextSlotIndex);
        Assert.False(game.pullButton!.Interactable);
        Assert.False(game.pullHandle!.Interactable);
        // From rows 5, 0 and 6 the way to row 2 is 4, 9 and 3 steps, to which each reel adds its
        // own whole turns.
        Assert.Equal(new[] { 4 + 7, 9 + 14, 3 + 21 }, game.rows.Select(r => r.randomValue));

        // The third reel has the longest run, 24 steps, and must still be turning here.
        m.Bed.Advance(2.3);
        Assert.False(game.rows[2].ColumnStopped);
        WaitForReels(m);
        Assert.All(game.rows, r => Assert.Equal(2, r.currentSlot));
        Assert.All(game.rows, r => Assert.Equal(-300f, r.Transform.LocalPosition.Y));
        // The popup opens between 0.4 and 0.55 after the reels stop, and the controls stay locked
        // until the reward is claimed.
        m.Bed.Advance(0.4);
        Assert.False(game.IsRewardOffered);
        m.Bed.Advance(0.15);
        Assert.True(game.IsRewardOffered);
        Assert.Equal("60", MiniGameBed.TextOf(game.rewardTextPopup));
        Assert.Same(game.rewardIconGold, game.rewardImagePopup!.Sprite);
        Assert.False(game.pullButton.Interactable);

        game.ClaimReward();
        Assert.True(game.pullButton.Interactable);
        Assert.True(game.pullHandle.Interactable);
        // The controls come back with the claim itself, but the coin text counts up for half a
        // second, so it is read only after 0.6.
        m.Bed.Advance(0.6);
        Assert.Equal(60, game.currentCoin);
        Assert.Equal("60", MiniGameBed.TextOf(game.currentCoinsText));
        Assert.Equal(60, Preferences.GetInt("Earning"));
    }

    [Fact]
    public void A_reel_on_row_6_moves_to_row_0_in_one_step()
    {
        using var m = OpenMachine();
        var reel = m.Game.rows[1];
        PutReelOn(reel, 6);
        // With a range from 1 to 2 each reel moves a single step, as the upper end is not drawn.
        // Roll 99 keeps the pull open, so no target row lengthens the run.
        foreach (var r in m.Game.rows) { r.minShiftCount = 1; r.maxShiftCount = 2; }
        m.Dice.Then(99);
        m.Game.CheckResults();
        // The position is already 0 before time has advanced, so the wrap from row 6 happens as
        // the first step starts.
        Assert.Equal(0f, reel.Transform.LocalPosition.Y);
        m.Bed.Advance(0.2);
        Assert.Equal(0, reel.currentSlot);
        Assert.Equal(1, m.Game.rows[0].currentSlot);
    }

    /// <summary>
    /// A pull is guaranteed when the roll is below the ratio. With 35, roll 34 passes and roll 35
    /// does not, so 0 excludes every roll from 0 to 99 and 100 admits them all.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 99, false)]
    [InlineData(100, 99, true)]
    [InlineData(100, 0, true)]
    [InlineData(35, 34, true)]
    [InlineData(35, 35, false)]
    public void Chance_ratio_is_the_share_of_guaranteed_pulls(int ratio, int roll, bool guaranteed)
    {
        using var m = OpenMachine();
        m.Game.chanceRatio = ratio;
        m.Dice.Then(roll, 50);
        m.Game.CheckResults();
        Assert.Equal(guaranteed, m.Game.NextSlotSelected);
        Assert.Contains(guaranteed ? MiniGameController.GuaranteedPull : MiniGameController.OpenPull, m.Bed.Log.Texts);
        m.Dice.Then(roll);
        Assert.Equal(guaranteed, m.Game.CheckGivingReward());
    }

    [Fact]
    public void Without_a_slot_type_reaching_the_second_roll_the_reels_go_to_the_last_prize()
    {
        using var m = OpenMachine();
        var game = m.Game;
        // Roll 50 is above every chance of 10, so no slot type is selected and nextSlotIndex keeps
        // its value, which is 0 on a newly opened machine.
        foreach (var slot in game.SlotTypes) slot.rewardChance = 10;
        m.Dice.Then(0, 50);
        game.CheckResults();
        Assert.Equal(0, game.nextSlotIndex);
        WaitForReels(m);
        Assert.All(game.rows, r => Assert.Equal(0, r.currentSlot));
        game.ClaimReward();

        // Raising slot type 3 to 60 lets roll 50 select it. Once its chance is back at 10, the
        // next pull finds no match and must reuse 3, which shows that the index is kept and not
        // reset to 0.
        game.SlotTypes[3].rewardChance = 60;
        m.Dice.Then(0, 50);
        game.CheckResults();
        WaitForPopup(m);
        game.ClaimReward();
        game.SlotTypes[3].rewardChance = 10;
        m.Dice.Then(0, 50);
        game.CheckResults();
        Assert.Equal(3, game.nextSlotIndex);
        WaitForReels(m);
        Assert.All(game.rows, r => Assert.Equal(3, r.currentSlot));
    }

    [Fact]
    public void Reels_that_do_not_agree_pay_nothing_and_free_the_controls()
    {
        using var m = OpenMachine();
        var game = m.Game;
        m.Dice.Then(99);
        // The first numbers are whole turns, so only 8, 15 and 23 can change a row, by 1, 1 and 2.
        // Ending on 1, 4 and 0 therefore means that the reels started on 0, 3 and 5.
        m.ReelDice[0].Then(7, 8);
        m.ReelDice[1].Then(14, 15);
        m.ReelDice[2].Then(21, 23);
        game.CheckResults();
        WaitForReels(m);
        Assert.Equal(new[] { 1, 4, 0 }, game.rows.Select(r => r.currentSlot));
        Assert.True(game.pullButton!.Interactable);
        // Waits longer than the popup needs after a win, so that a late popup would be caught.
        m.Bed.Advance(1);
        Assert.False(game.IsRewardOffered);
    }

    [Fact]
    public void Diamonds_last_one_visit_coins_stay_in_Earning()
    {
        // The test owns the host so that its preferences outlast the first visit to the scene. The
        // registry is handed over here so that the host can find that scene.
        using var host = new HeadlessHost(MiniGameBed.Registry());
        var m = OpenMachine(host);
        m.Dice.Then(0, 80);
        m.Game.CheckResults();
        WaitForPopup(m);
        Assert.Same(m.Game.rewardIconDiamond, m.Game.rewardImagePopup!.Sprite);
        m.Game.DoubleReward();
        // The doubled claim gives 4, so the slot type itself is worth 2 diamonds.
        Assert.Equal(4, m.Game.currentDiamond);
        m.Dice.Then(0, 20);
        m.Game.CheckResults();
        WaitForPopup(m);
        m.Game.ClaimReward();
        m.Bed.Advance(0.6);
        Assert.Equal(20, Preferences.GetInt("Earning"));

        m.Game.UnloadMiniGame();
        Assert.Contains("Unloading Scene", m.Bed.Log.Texts);
        m.Bed.Advance(0.7);
        m.Bed.Open(MiniGameController.SceneName);
        m.Bed.Advance(0.6);
        // The controller is read from ins again, because m.Game still refers to the one from the
        // first visit. Coins return from the Earning key, while diamonds start at 0.
        Assert.Equal(0, MiniGameController.ins!.currentDiamond);
        Assert.Equal(20, MiniGameController.ins.currentCoin);
        Assert.Equal("20", MiniGameBed.TextOf(MiniGameController.ins.currentCoinsText));
    }

    [Fact]
    public void A_slot_type_paying_neither_coins_nor_diamonds_shows_its_value_and_pays_nothing()
    {
        using var m = OpenMachine();
        var game = m.Game;
        // Changes the slot type that roll 60 selects. The popup still opens, but its picture keeps
        // the sprite it had before, which is why that sprite is remembered first.
        game.SlotTypes[2].rewardCategory = MiniGameController.RewardEnum.None;
        var before = game.rewardImagePopup!.Sprite;
        m.Dice.Then(0, 60);
        game.CheckResults();
        WaitForPopup(m);
        Assert.Equal("60", MiniGameBed.TextOf(game.rewardTextPopup));
        Assert.Same(before, game.rewardImagePopup.Sprite);
        game.ClaimReward();
        // The log text ends with the index of the slot type, here 2.
        Assert.Contains(MiniGameController.NoRewardForSlot + 2, m.Bed.Log.Texts);
        Assert.Equal(0, game.currentCoin);
        Assert.True(game.pullButton!.Interactable);
    }

    [Fact]
    public void The_pay_table_and_the_reels_show_the_slot_types()
    {
        using var m = OpenMachine();
        var game = m.Game;
        Assert.True(game.rewardTablePanel!.ActiveSelf);
        for (int i = 0; i < game.SlotTypes.Length; i++)
        {
            // One index links a slot type, its pay table row and its picture on each reel.
            // Reordering one of the three alone would show the wrong prize.
            var row = game.RewardListTable[i];
            Assert.Equal("=" + game.SlotTypes[i].rewardValue, row.rewardText!.Value);
            Assert.All(row.rewardImages, img => Assert.Same(game.SlotTypes[i].slotIcon, img!.Sprite));
            var currency = game.SlotTypes[i].rewardCategory == MiniGameController.RewardEnum.Coin ? game.rewardIconGold : game.rewardIconDiamond;
            Assert.Same(currency, row.rewardCurrencyIcon!.Sprite);
            Assert.All(game.rows, reel => Assert.Same(game.SlotTypes[i].slotIcon, reel.rowImages[i]!.Sprite));
        }
        Assert.Equal("0", MiniGameBed.TextOf(game.priceText));
    }
}
