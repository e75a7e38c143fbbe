/*
 * Runs the claw machine in its real scene, mostly with an empty box so that a test can place
 * prizes where the claw will or will not meet them. Input goes through buttons, keys or direct
 * calls, the host then advances frames or time, and totals, popup, preferences and claw position
 * are checked. Totals change at once on a pull or claim, while texts and stored values are read
 * after a wait. The draw rule for ranges is tested separately without a scene.
 */
using System.Numerics;
using ClawMachine;
using Content.MiniGames.Standalone;
using Engine;
using MiniGames;

namespace Game.Tests.MiniGames.Standalone;

public class ClawMachineTests
{
    private const string Empty = "ClawMachine (empty box)";

    /// <summary>The real machine with nothing thrown in, so a test lays out the prizes itself.</summary>
    private static StandaloneHost EmptyBox(Action<MiniGameController>? more = null) => new(r => r.Register(Empty, s => ClawMachineScene.Build(s, g =>
    {
        // Equal limits of zero make the machine's own spawn throw nothing. The caller's change
        // runs afterwards, so it can override these values.
        foreach (var kind in g.Rewards) kind.minCount = kind.maxCount = 0;
        more?.Invoke(g);
    })));

    private static MultiDimensionalArray Kind(MiniGameController g, MiniGameController.RewardEnum type) => g.Rewards.First(k => k.rewardType == type);

    /// <summary>Puts a prize of <paramref name="type"/> at a world point, as the machine's own spawn does (no throw).</summary>
    private static SceneObject Prize(MiniGameController g, MiniGameController.RewardEnum type, Vector2 at)
    {
        var prize = SceneObject.Instantiate(Kind(g, type).rewardPrefab!, new Vector3(at, 0), Quaternion.Identity, g.rewardsContainer);
        // The type is set on the instance, since the claim pays by it. Parenting to
        // rewardsContainer matters too, because that is what a claim empties.
        prize.GetComponent<Reward>()!.rewardType = type;
        return prize;
    }

    /// <summary>World point at <paramref name="local"/> from the claw's origin.</summary>
    private static Vector2 AtClaw(MiniGameController g, float x, float y)
    {
        var p = g.clawController!.Transform.Position;
        return new Vector2(p.X + x, p.Y + y);
    }

    private static string IconOf(MiniGameController g, MiniGameController.RewardEnum type) => Kind(g, type).icon!.Name;

    /// <summary>
    /// Measured from the claw's origin and derived from the builder's sizes, so prizes placed with
    /// AtClaw follow the arm if its length changes.
    /// </summary>
    private static float HookTop => ClawBuilder.HingeY - ClawBuilder.ArmLength + 26f;

    /// <summary>
    /// Items come back in the order they stand in the popup, so the expected arrays depend on that
    /// order as well as on the amounts.
    /// </summary>
    private static (string Icon, string Amount)[] ListedItems(MiniGameController g) => g.popupParent!.Children
        .Select(c => c.SceneObject.GetComponent<PopupRewardItem>()!)
        .Select(i => (i.rewardIcon!.Sprite!.Name, i.rewardAmount!.Value)).ToArray();

    [Fact]
    public void Two_gold_and_a_star_brought_up_are_listed_as_two_items_and_a_doubled_claim_pays_four_gold_and_two_stars()
    {
        using var h = EmptyBox();
        h.Load(Empty);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(0.6);
        float r = ClawMachineScene.PrizeRadius;
        // The gold pieces sit side by side, each centre one radius plus one unit above the hooks
        // so that they start clear of them. The star goes higher, between the two.
        Prize(g, MiniGameController.RewardEnum.Gold, AtClaw(g, -40, HookTop + r + 1));
        Prize(g, MiniGameController.RewardEnum.Gold, AtClaw(g, 40, HookTop + r + 1));
        Prize(g, MiniGameController.RewardEnum.Star, AtClaw(g, 0, HookTop + 3 * r));
        // On the floor, far from the claw: it must not count.
        Prize(g, MiniGameController.RewardEnum.Gold, new Vector2(ClawMachineScene.CabinetCentre.X + 380, ClawMachineScene.CabinetCentre.Y + ClawMachineScene.FloorTop + r));
        // Gives the prizes time to settle on the claw before it rises.
        h.Host.AdvanceRealTime(0.5);

        var claw = g.clawController!;
        // Starts only the upward movement, without PullReward, so no cost is charged and the gold
        // is still 100 when the claim is paid.
        claw.StartRoutine(claw.ClawVerticalMovement(false));
        h.WaitFor(() => g.popupPanel!.SceneObject.ActiveSelf, 3, "the result popup");

        Assert.Equal(new[] { (IconOf(g, MiniGameController.RewardEnum.Gold), "2"), (IconOf(g, MiniGameController.RewardEnum.Star), "1") }, ListedItems(g));

        g.DoubleReward();
        Assert.True(h.Log.Contains(MiniGameTexts.MultiplierSet + "2", LogLevel.Info));
        // Gold is 100 + 2 * 2 = 104 and stars are 1 * 2 = 2. The multiplier is back at 1 straight
        // away, so the next claim is not doubled as well.
        Assert.Equal((104, 2, 1), (g.totalGold, g.totalStar, g.rewardMultiplier));
        h.Host.AdvanceRealTime(0.7);
        Assert.Equal((104, 2), (Preferences.GetInt("totalGold"), Preferences.GetInt("totalStar")));
        Assert.Equal("104", g.totalGoldText!.Value);
        Assert.False(g.popupPanel!.SceneObject.ActiveSelf);
        Assert.Equal(0, g.popupParent!.ChildCount);
        // The gold piece on the floor is removed too, although it was not paid. Nothing new
        // appears because all limits are zero.
        Assert.Equal(0, g.rewardsContainer!.ChildCount);
        Assert.All(g.Rewards, k => Assert.Equal(0, k.rewardAmount));
    }

    [Fact]
    public void A_pull_over_a_lone_prize_charges_the_cost_grabs_it_and_the_claim_pays_it()
    {
        using var h = EmptyBox();
        h.Load(Empty);
        var g = MiniGameController.ins!;
        float r = ClawMachineScene.PrizeRadius;
        // Takes only the claw's x and rests the prize on the floor, so a straight descent has to
        // meet it.
        var life = Prize(g, MiniGameController.RewardEnum.Life, new Vector2(AtClaw(g, 0, 0).X, ClawMachineScene.CabinetCentre.Y + ClawMachineScene.FloorTop + r));
        h.Host.AdvanceRealTime(1);
        var pull = g.clawController!.pullButton!.GetComponent<Engine.UI.Button>()!;

        h.Click(pull);
        Assert.Equal(100 - ClawMachineScene.PullCost, g.totalGold);
        // isPull turns false when the descent ends, while the button stays disabled for the rest
        // of the pull. Checking both picks out the moment between touching the prize and being
        // ready again.
        h.WaitFor(() => g.clawController.isPull == false && !pull.Interactable, 5, "the claw to touch the prize");
        h.WaitFor(() => g.popupPanel!.SceneObject.ActiveSelf, 8, "the result popup");

        Assert.True(life.GetComponent<Reward>()!.collisitonDetected);
        Assert.Equal(new[] { (IconOf(g, MiniGameController.RewardEnum.Life), "1") }, ListedItems(g));
        Assert.Equal($"{100 - ClawMachineScene.PullCost}", g.totalGoldText!.Value);

        var claim = SceneObject.Find("Claim Button")!.GetComponent<Engine.UI.Button>()!;
        h.Click(claim);
        Assert.Equal(1, g.totalLife);
        h.Host.AdvanceRealTime(0.7);
        Assert.Equal(1, Preferences.GetInt("totalLife"));
        // After the claim the machine is ready for another pull: the button works and the claw is
        // back at its starting height.
        Assert.True(pull.Interactable);
        Assert.Equal(ClawMachineScene.ClawStartY, g.clawController.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_kind_whose_maximum_is_one_throws_nothing_in_and_the_wallet_bar_follows_the_maximums()
    {
        using var h = new StandaloneHost(r => r.Register(Empty, s => ClawMachineScene.Build(s, g =>
        {
            // The upper limit is not drawn, so 0 to 1 always gives no gold and 2 to 3 always gives
            // two stars. The other kinds stay at zero.
            foreach (var kind in g.Rewards) kind.minCount = kind.maxCount = 0;
            (Kind(g, MiniGameController.RewardEnum.Gold).minCount, Kind(g, MiniGameController.RewardEnum.Gold).maxCount) = (0, 1);
            (Kind(g, MiniGameController.RewardEnum.Star).minCount, Kind(g, MiniGameController.RewardEnum.Star).maxCount) = (2, 3);
        })));
        h.Load(Empty);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(1);

        var thrown = g.rewardsContainer!.Children.Select(c => c.SceneObject.GetComponent<Reward>()!.rewardType).ToArray();
        Assert.Equal(new[] { MiniGameController.RewardEnum.Star, MiniGameController.RewardEnum.Star }, thrown);
        Assert.InRange(g.jump.Y, -3, -1);

        var bar = g.SceneObject.GetComponent<UIProfileController>()!.UIProfileElements;
        // Bar elements match reward kinds by index. Gold must be visible although none was thrown
        // in, because its maximum is above zero.
        var shown = g.Rewards.Select((k, i) => (k.rewardType, bar[i]!.ActiveSelf)).ToArray();
        Assert.All(shown, s => Assert.Equal(s.rewardType is MiniGameController.RewardEnum.Gold or MiniGameController.RewardEnum.Star, s.ActiveSelf));
    }

    [Fact]
    public void The_reversed_vertical_throw_range_draws_minus_one_to_minus_three()
    {
        // The fixed seed makes the draws repeatable, and 300 of them are plenty to meet each of
        // three values.
        var dice = new MiniGameDice(new Random(7));
        // The first bound is included and the second is not, whichever is larger: -1 to -4 gives
        // -1, -2 and -3, just as 2 to 5 gives 2, 3 and 4.
        var drawn = Enumerable.Range(0, 300).Select(_ => RangeDraw.Between(dice, -1, -4)).ToHashSet();
        Assert.Equal(new HashSet<int> { -1, -2, -3 }, drawn);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, RangeDraw.Between(dice, 0, 1)));
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, Enumerable.Range(0, 300).Select(_ => RangeDraw.Between(dice, 2, 5)).ToHashSet());
    }

    [Fact]
    public void Holding_a_move_button_steps_ten_units_a_frame_and_stops_at_most_one_step_past_the_limit()
    {
        using var h = EmptyBox();
        h.Load(Empty);
        var claw = MiniGameController.ins!.clawController!;
        // The limit is deliberately not a multiple of the step. At -230 the claw is still inside
        // it and moves once more, to -240, where it stops.
        claw.xMinValue = -235;
        var left = claw.clawMoveButtonL!.GetComponent<Engine.UI.Button>()!;

        h.Input.PointerDown(left.RectTransform.GetScreenRect().Center);
        h.Host.Step();
        // The position after the first frame is the baseline, so the next three frames must add
        // exactly 30 units.
        float first = claw.Transform.LocalPosition.X;
        h.Host.Step(3);
        Assert.Equal(first - 30, claw.Transform.LocalPosition.X);
        // Sixty frames could cover 600 units, far more than the way to the limit, so the limit is
        // what stops the claw.
        h.Host.Step(60);
        Assert.Equal(-240, claw.Transform.LocalPosition.X);
        h.Input.PointerUp();
        h.Host.Step();
        Assert.False(claw.isClawMoving);

        // A direction that the controls do not know must leave the claw at rest.
        claw.ControlButtons("Up");
        Assert.False(claw.isClawMoving);
    }

    [Fact]
    public void A_pull_with_too_little_gold_only_warns()
    {
        using var h = EmptyBox();
        // Set before the scene loads, as the controller takes its gold from preferences. One below
        // the cost is the highest amount that must still be refused.
        Preferences.SetInt("totalGold", ClawMachineScene.PullCost - 1);
        h.Load(Empty);
        var g = MiniGameController.ins!;
        h.Host.AdvanceRealTime(0.6);
        float y = g.clawController!.Transform.LocalPosition.Y;

        g.PullReward();
        h.Host.AdvanceRealTime(1);

        Assert.True(h.Log.Contains(MiniGameController.NotEnoughGold, LogLevel.Warning));
        Assert.Equal(ClawMachineScene.PullCost - 1, g.totalGold);
        Assert.Equal(y, g.clawController.Transform.LocalPosition.Y);
        Assert.False(g.clawController.isPull);
    }

    [Fact]
    public void The_arrow_keys_steer_and_Space_pulls()
    {
        using var h = EmptyBox();
        h.Load(Empty);
        var g = MiniGameController.ins!;
        var claw = g.clawController!;
        h.Host.AdvanceRealTime(0.6);

        // Five frames at 10 units each give 50. The three frames after the release must add
        // nothing.
        h.Input.PressKey(Key.Right);
        h.Host.Step(5);
        h.Input.ReleaseKey(Key.Right);
        h.Host.Step(3);
        Assert.Equal(50f, claw.Transform.LocalPosition.X);
        Assert.False(claw.isClawMoving);

        h.Input.TapKey(Key.Space);
        h.Host.Step();
        Assert.True(claw.isPull);
        Assert.Equal(100 - ClawMachineScene.PullCost, g.totalGold);
        // Steering is off while the claw is out.
        h.Input.PressKey(Key.Left);
        // The same five frames would have brought the claw back to 0 if steering were still
        // active.
        h.Host.Step(5);
        Assert.Equal(50f, claw.Transform.LocalPosition.X);
    }
}
