/*
 * Drives the knife-throwing wheel game through its real scene on a headless host. Each test
 * registers a variant of the scene, loads it, takes the controller from the static ins and lets
 * 0.6 s pass so that the gold display has settled. A throw is a click on the hit button or a tap
 * of Space; the test then runs frames until the reward popup is up and claims or doubles the
 * reward. Where the piece hit matters, the wheel is first stopped and turned to a known angle;
 * otherwise it keeps spinning and the checks allow for whichever piece comes up.
 */
using System.Numerics;
using Content.MiniGames.Standalone;
using Engine;
using Engine.UI;
using HitReward;
using MiniGames;

namespace Game.Tests.MiniGames.Standalone;

public class KnifeHitTests
{
    private const string Variant = "KnifeHit (test)";
    /// <summary>
    /// Must match the game's log line character for character, odd spelling and trailing spaces
    /// included, because the tests count contacts by it.
    /// </summary>
    private const string Contact = "OnTriiger Enter  ";

    /// <summary>
    /// The tune callback is handed to the scene's build, so a test can change cost or rewards
    /// there; with null the scene stays as built.
    /// </summary>
    private static StandaloneHost Game(Action<MiniGameController>? tune = null) =>
        new(r => r.Register(Variant, s => KnifeHitScene.Build(s, g => tune?.Invoke(g))));

    private static Button HitButton(MiniGameController g) => g.hitButton!;
    private static Button Claim() => SceneObject.Find("Claim Button")!.GetComponent<Button>()!;

    /// <summary>Stops the spin and stands the wheel at <paramref name="degrees"/>, so the piece at the bottom is known.</summary>
    private static void StandStill(StandaloneHost h, MiniGameController g, float degrees)
    {
        // The spin has to be off before the rotation is set, or the next frames would turn the
        // wheel away from the chosen angle.
        g.turnWheel = false;
        h.Host.Step(2);
        // The angle is set outright, not added to the turn so far, so the result does not depend
        // on how long the wheel has spun. Degrees become radians: 45 gives about 0.785.
        g.wheelParent!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        h.Host.Step();
    }

    private static void ThrowAndWaitForPopup(StandaloneHost h, MiniGameController g)
    {
        // The click itself takes two frames, one pressed and one released, so the knife may
        // already be on its way when the wait begins.
        h.Click(HitButton(g));
        h.WaitFor(() => g.popupPanel!.SceneObject.ActiveSelf, 5, "the reward popup");
    }

    // Piece k is centred at 90 + 45k degrees plus the wheel's turn; the knife comes up at 270.
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(45f, 3)]
    [InlineData(-45f, 5)]
    [InlineData(90f, 2)]
    [InlineData(180f, 0)]
    public void The_knife_sticks_in_the_piece_it_runs_into_and_that_piece_is_offered(float wheelDegrees, int piece)
    {
        // Worked from the formula above: with the wheel at 45, piece 3 lies at 90 + 135 + 45 =
        // 270, right over the knife; at -45 it is piece 5, as 90 + 225 - 45 = 270.
        using var h = Game();
        h.Load(Variant);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(0.6);
        StandStill(h, g, wheelDegrees);
        var knife = g.knife!;

        h.Click(HitButton(g));
        // The cost leaves the 100 starting gold at the throw, before any piece is hit, and the
        // text shows it without counting down.
        Assert.Equal("90", g.totalGoldText!.Value);
        // The button stays locked while the knife flies, so a second throw cannot start before
        // this one is settled.
        Assert.False(HitButton(g).Interactable);
        h.WaitFor(() => g.popupPanel!.SceneObject.ActiveSelf, 5, "the reward popup");

        Assert.Equal(piece, g.rewardIndex);
        // Object names count from one and rewardIndex from zero, so index 4 is "Piece 5". The
        // knife becomes a child of the piece and so turns with it.
        Assert.Equal("Piece " + (piece + 1), knife.Transform.Parent!.SceneObject.Name);
        Assert.Equal(0, knife.Transform.GetSiblingIndex());
        Assert.Equal(g.Rewards[piece].rewardAmount.ToString(), g.rewardTextPopup!.Value);
        Assert.Same(g.Rewards[piece].rewardIcon, g.rewardImagePopup!.Sprite);
        Assert.Equal(1, h.Log.Count(Contact));
        Assert.Equal(1, h.Log.Count("Stopped..."));
        Assert.Equal(-30f, g.turningSpeed);
    }

    [Fact]
    public void A_knife_landing_on_a_border_touches_two_pieces_but_only_the_first_contact_counts()
    {
        using var h = Game();
        h.Load(Variant);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(0.6);
        // At 22.5 degrees the border between pieces 3 and 4 points straight down at the knife.
        StandStill(h, g, 22.5f);
        // Piece 3 is centred at 90 + 135 + 22.5 = 247.5 and piece 4 at 292.5, so 270 lies exactly
        // between them.
        var knife = g.knife!;

        ThrowAndWaitForPopup(h, g);

        Assert.Equal(2, h.Log.Count(Contact));
        // Which of the two contacts comes first is left open; what must hold is that the index and
        // the knife's parent name the same piece.
        Assert.Contains(g.rewardIndex, new[] { 3, 4 });
        Assert.Equal("Piece " + (g.rewardIndex + 1), knife.Transform.Parent!.SceneObject.Name);
        // One slow-down only: two would have taken the speed to -70.
        Assert.Equal(-30f, g.turningSpeed);
        Assert.Equal(1, h.Log.Count("Stopped..."));
    }

    [Fact]
    public void With_a_hundred_gold_and_a_cost_of_a_hundred_one_throw_is_made_and_the_next_is_refused()
    {
        // A cost equal to the starting gold tests the boundary: having exactly the price is
        // enough, and the total falls to 0.
        using var h = Game(g => g.playCost = 100);
        h.Load(Variant);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(0.6);

        ThrowAndWaitForPopup(h, g);
        Assert.Equal((0, "0"), (g.totalGold, g.totalGoldText!.Value));
        h.Click(Claim());
        h.Host.AdvanceRealTime(0.7);
        Assert.True(HitButton(g).Interactable);
        int gold = g.totalGold;
        // The wheel was spinning, so the claimed reward is not known beforehand. The refusal below
        // only means something if the gold is still under the cost.
        Assert.True(gold < 100);
        // Read after the claim, because a claim replaces the stuck knife with a new one.
        var knife = g.knife!;
        var waiting = knife.Transform.Position;

        h.Click(HitButton(g));
        h.Host.AdvanceRealTime(1);

        Assert.True(h.Log.Contains(MiniGameController.NotEnoughGold, LogLevel.Warning));
        Assert.Equal(gold, g.totalGold);
        // A refused throw takes no gold and leaves the knife where it waits, yet the button does
        // go off.
        Assert.False(HitButton(g).Interactable);
        Assert.Equal(waiting, knife.Transform.Position);
        Assert.True(knife.GetComponent<Knife>()!.move);
    }

    [Fact]
    public void A_doubled_claim_of_ten_gold_pays_twenty_the_next_claim_pays_ten_and_the_wheel_spins_at_full_speed_again()
    {
        // With the same reward on each piece, the sums below hold wherever the spinning wheel is
        // hit.
        using var h = Game(g => { foreach (var p in g.Rewards) (p.rewardCategory, p.rewardAmount) = (MiniGameController.RewardEnum.Gold, 10); });
        h.Load(Variant);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(0.6);

        ThrowAndWaitForPopup(h, g);
        var stuck = g.knife!;
        // Called directly, because the popup's double button only logs a warning and pays nothing.
        g.DoubleReward();
        Assert.True(h.Log.Contains(MiniGameTexts.MultiplierSet + "2", LogLevel.Info));
        // The doubled 10 adds 20, and the multiplier is back at 1 straight away so that the next
        // claim is not doubled too.
        Assert.Equal((100 - KnifeHitScene.PlayCost + 20, 1), (g.totalGold, g.rewardMultiplier));
        // The old knife is checked a frame after the claim, when its removal has taken effect and
        // a new one is in place.
        h.Host.Step();
        Assert.False(stuck.IsAlive());
        Assert.NotSame(stuck, g.knife);
        Assert.Equal((true, MiniGameController.FullSpeed), (g.turnWheel, g.turningSpeed));
        // The flag and the speed alone do not prove motion, so the angle is compared across three
        // frames.
        var angle = g.wheelParent!.Transform.LocalEulerAngles.Z;
        h.Host.Step(3);
        Assert.NotEqual(angle, g.wheelParent.Transform.LocalEulerAngles.Z);

        h.Host.AdvanceRealTime(0.7);
        ThrowAndWaitForPopup(h, g);
        h.Click(Claim());
        // Two throws were paid for, and the claims brought 20 and then 10, which makes the 30.
        Assert.Equal(100 - 2 * KnifeHitScene.PlayCost + 30, g.totalGold);
        h.Host.AdvanceRealTime(0.7);
        Assert.Equal(g.totalGold, Preferences.GetInt("totalGold"));
        Assert.Equal(g.totalGold.ToString(), g.totalGoldText!.Value);
    }

    [Fact]
    public void A_piece_that_pays_nothing_is_offered_pays_nothing_and_hides_the_wallet_bar_element_at_its_index()
    {
        using var h = Game(g =>
        {
            g.Rewards[4].rewardCategory = MiniGameController.RewardEnum.None;
            g.Rewards[6].rewardCategory = MiniGameController.RewardEnum.Gold;
        });
        h.Load(Variant);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(0.6);
        var bar = g.SceneObject.GetComponent<UIProfileController>()!.UIProfileElements;
        var shown = bar.Where(e => e.UIElement!.ActiveSelf).Select(e => e.rewardType).ToArray();
        // Assert.Equal compares the sequences in order, so this list must follow the order of the
        // bar's elements.
        Assert.Equal(new[]
        {
            UIProfileController.RewardEnum.Gold, UIProfileController.RewardEnum.Energy, UIProfileController.RewardEnum.Life,
            UIProfileController.RewardEnum.Gem1, UIProfileController.RewardEnum.Gem4, UIProfileController.RewardEnum.Money,
        }, shown);

        // At 0 degrees piece 4, the one that pays nothing, is at the bottom: 90 + 180 = 270.
        StandStill(h, g, 0f);
        ThrowAndWaitForPopup(h, g);
        Assert.Equal(4, g.rewardIndex);
        h.Click(Claim());

        Assert.True(h.Log.Contains(MiniGameController.NoRewardForAngle, LogLevel.Info));
        // The cost is not given back when the piece pays nothing, and the claim still readies the
        // game for the next throw.
        Assert.Equal(100 - KnifeHitScene.PlayCost, g.totalGold);
        Assert.True(HitButton(g).Interactable);
        Assert.True(g.turnWheel);
    }

    [Fact]
    public void Space_throws_and_Enter_claims_the_reward()
    {
        using var h = Game();
        h.Load(Variant);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(0.6);

        h.Input.TapKey(Key.Space);
        h.Host.Step();
        Assert.Equal(100 - KnifeHitScene.PlayCost, g.totalGold);
        h.WaitFor(() => g.popupPanel!.SceneObject.ActiveSelf, 5, "the reward popup");
        // The currency of the reward depends on where the wheel was hit, so the totals are added
        // up and the sum must grow by the reward's amount.
        int before = g.totalGold + g.totalEnergy + g.totalLife + g.totalMoney + g.totalGem1 + g.totalGem2 + g.totalGem4;

        // Space is the throw, not the claim, while the popup is up.
        h.Input.TapKey(Key.Space);
        h.Host.Step(2);
        Assert.True(g.popupPanel!.SceneObject.ActiveSelf);
        h.Input.TapKey(Key.Enter);
        h.Host.Step(2);

        Assert.False(g.popupPanel.SceneObject.ActiveSelf);
        Assert.Equal(before + g.Rewards[g.rewardIndex].rewardAmount, g.totalGold + g.totalEnergy + g.totalLife + g.totalMoney + g.totalGem1 + g.totalGem2 + g.totalGem4);
    }
}
