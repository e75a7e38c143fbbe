/*
 * Plays the coin drop game in its real scene: a coin sweeps from side to side, is dropped for a
 * price, falls through slot triggers and pays the first slot it meets. Tests wait until the drop
 * button is ready, drop by click or direct call, wait for the popup and then claim, which also
 * brings the next coin. Stored gold has to be set before the scene loads.
 */
using System.Numerics;
using Content.MiniGames.Standalone;
using DropGame;
using Engine;
using Engine.UI;
using MiniGames;

namespace Game.Tests.MiniGames.Standalone;

public class CoinDropTests
{
    private const string Variant = "CoinDrop (test)";

    /// <summary>
    /// The optional change is applied to the controller while the scene is being built. Without one
    /// the scene keeps its normal slots.
    /// </summary>
    private static StandaloneHost Game(Action<MiniGameController>? tune = null) =>
        new(r => r.Register(Variant, s => CoinDropScene.Build(s, g => tune?.Invoke(g))));

    private static Button Claim() => SceneObject.Find("Claim Button")!.GetComponent<Button>()!;

    /// <summary>
    /// The button is not ready straight after loading, and a click made too early would not start a
    /// drop.
    /// </summary>
    private static void WaitUntilDroppable(StandaloneHost h, MiniGameController g) =>
        h.WaitFor(() => g.dropButton!.Interactable, 2, "the drop button");

    /// <summary>A trigger across the whole board at <paramref name="height"/> above the floor, tagged like a slot.</summary>
    private static void Band(string tag, float height)
    {
        var floor = SceneObject.Find("Board Floor")!;
        var band = new SceneObject(tag + " band", floor.Transform) { Tag = tag };
        band.Transform.LocalPosition = new Vector3(0, height, 0);
        // The band spans the full board, so a falling coin cannot miss it. As a trigger it reports
        // the coin without stopping it, which lets one coin pass two bands.
        band.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(CoinDropScene.BoardHalfWidth * 2, 8); b.IsTrigger = true; });
    }

    [Fact]
    public void The_coin_reaches_300_in_30_frames_turns_in_the_next_and_sweeps_back_to_minus_300()
    {
        using var h = Game();
        h.Load(Variant);
        var g = MiniGameController.ins!;
        Assert.Equal((-CoinDropScene.SweepLimit, CoinDropScene.SweepLimit), (g.minXLimit, g.maxXLimit));
        var xs = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            h.Host.Step();
            xs.Add(g.coinObject!.Transform.LocalPosition.X);
        }
        // Frames before the coin starts moving are skipped, so the later indexes count from its
        // first step.
        int start = xs.FindIndex(x => x != 0f);
        Assert.True(start > 0, "the coin never moved");

        Assert.Equal(Enumerable.Range(1, 30).Select(k => k * 10f), xs.Skip(start).Take(30));
        // The turn costs one frame without movement: 300 appears at start + 29 and again at start
        // + 30, and 290 follows. Sixty steps then lead to -300 at start + 90, which is held for a
        // frame in the same way.
        Assert.Equal(300f, xs[start + 30]);
        Assert.Equal(290f, xs[start + 31]);
        Assert.Equal(-300f, xs[start + 90]);
        Assert.Equal(-300f, xs[start + 91]);
        Assert.Equal(-290f, xs[start + 92]);
        Assert.Equal(780f, g.coinObject!.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_coin_that_passes_Slot03_and_then_Slot04_pays_slot_2_only()
    {
        using var h = Game();
        h.Load(Variant);
        var g = MiniGameController.ins!;
        // The Slot03 band is higher, so the coin meets it first. Slot tags count from 1 and reward
        // indexes from 0, which makes Slot03 index 2.
        Band("Slot03", 655);
        Band("Slot04", 585);
        WaitUntilDroppable(h, g);

        h.Click(g.dropButton!);
        Assert.Equal("80", g.totalGoldText!.Value);
        h.WaitFor(() => g.popupPanel!.SceneObject.ActiveSelf, 3, "the popup");
        Assert.Equal(2, g.CollectedRewardIndex);
        var coin = g.coinObject!;
        // Let it fall through the second band and land in a slot at the bottom.
        h.WaitFor(() => coin.Transform.LocalPosition.Y < CoinDropScene.SlotWallHeight, 8, "the coin to land");
        // Leaves time for later contacts, including the slot where the coin lands. None of them
        // may replace the index already collected.
        h.Host.AdvanceRealTime(1);

        Assert.Equal(2, g.CollectedRewardIndex);
        Assert.Equal(g.RewardSlots[2].rewardAmount.ToString(), g.rewardAmount!.Value);
        Assert.Same(g.RewardSlots[2].icon, g.rewardIcon!.Sprite);
        // The display of the winning slot keeps its fly flag set while the popup is open, and the
        // claim clears it.
        var display = g.rewardSpawnPosition[2]!.GetComponentInChildren<Animator>()!;
        Assert.True(display.GetBool(MiniGameController.FlyAnimParameter));

        h.Click(Claim());
        Assert.False(display.GetBool(MiniGameController.FlyAnimParameter));
        Assert.Equal(100 - CoinDropScene.DropCost + g.RewardSlots[2].rewardAmount, g.totalGold);
        // No other currency may have grown, which would reveal a second payment from Slot04 or
        // from the slot at the bottom.
        Assert.Equal(0, g.totalEnergy + g.totalGem1 + g.totalMoney);
    }

    [Fact]
    public void A_doubled_claim_of_a_25_energy_slot_pays_50_and_the_gold_counts_up_from_before_the_drop()
    {
        // With every slot paying 25 energy, the result does not depend on where the coin lands.
        using var h = Game(g => { foreach (var s in g.RewardSlots) (s.rewardType, s.rewardAmount) = (MiniGameController.RewardEnum.Energy, 25); });
        h.Load(Variant);
        var g = MiniGameController.ins!;
        WaitUntilDroppable(h, g);
        var first = g.coinObject!;

        g.DropCoin();
        Assert.Equal(RigidbodyType2D.Dynamic, first.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.Equal("80", g.totalGoldText!.Value);
        Assert.False(g.dropButton!.Interactable);
        h.WaitFor(() => g.popupPanel!.SceneObject.ActiveSelf, 8, "the popup");

        // Energy becomes 25 * 2 = 50 in this call and the multiplier returns to 1. The gold text
        // jumps from 80 back to 100 and then counts down to 80 again.
        g.DoubleReward();
        Assert.True(h.Log.Contains(MiniGameTexts.MultiplierSet + "2", LogLevel.Info));
        Assert.Equal((50, 1), (g.totalEnergy, g.rewardMultiplier));
        // The count-up starts from the gold shown before the drop.
        Assert.Equal("100", g.totalGoldText.Value);

        // A new coin, held until the next drop, sweeping from the start toward +x.
        var next = g.coinObject!;
        Assert.NotSame(first, next);
        Assert.Equal(RigidbodyType2D.Kinematic, next.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.True(g.dropButton.Interactable);
        // The new coin has already taken its first step of 10 when the claim returns, so the next
        // frame brings it to 20.
        Assert.Equal(new Vector3(10f, 780f, 0f), next.Transform.LocalPosition);
        h.Host.Step();
        Assert.Equal(20f, next.Transform.LocalPosition.X);
        // The old coin is checked only after a frame has run since the claim.
        Assert.False(first.IsAlive());

        // Longer than the half second of the count-up, so both texts show their final totals.
        h.Host.AdvanceRealTime(0.7);
        Assert.Equal(("80", "50"), (g.totalGoldText.Value, g.totalEnergyText!.Value));
        Assert.Equal(50, Preferences.GetInt("totalEnergy"));
    }

    [Fact]
    public void A_drop_with_too_little_gold_warns_and_the_coin_keeps_sweeping()
    {
        using var h = Game();
        // One below the price, stored before loading, is the highest amount that must still be
        // refused.
        Preferences.SetInt("totalGold", CoinDropScene.DropCost - 1);
        h.Load(Variant);
        var g = MiniGameController.ins!;
        WaitUntilDroppable(h, g);

        h.Click(g.dropButton!);
        float x = g.coinObject!.Transform.LocalPosition.X;
        h.Host.Step();

        Assert.True(h.Log.Contains(MiniGameController.NotEnoughGold, LogLevel.Warning));
        // A refused drop must leave everything as it was: the coin is still kinematic and
        // sweeping, the button is usable and no gold is taken.
        Assert.False(g.isDrop);
        Assert.True(g.dropButton!.Interactable);
        Assert.NotEqual(x, g.coinObject.Transform.LocalPosition.X);
        Assert.Equal(RigidbodyType2D.Kinematic, g.coinObject.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.Equal(CoinDropScene.DropCost - 1, g.totalGold);
    }
}
