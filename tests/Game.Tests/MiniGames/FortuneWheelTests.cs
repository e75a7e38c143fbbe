using Engine;
using FortuneWheel;

namespace Game.Tests.MiniGames;

public class FortuneWheelTests
{
    /// <summary>
    /// Stop angle of each piece by index. Pieces lie 45 degrees apart, from -90 for piece 0 down to
    /// -360 for piece 6; piece 7 closes the circle at -45.
    /// </summary>
    private static readonly float[] Sectors = { -90, -135, -180, -225, -270, -315, -360, -45 };

    /// <summary>
    /// The fraction is cut off towards zero before the lookup: -45.9 becomes -45 and names piece 7,
    /// while -89.5 becomes -89, which is no stop angle and gives -1. Both 0 and -360 are piece 6,
    /// and a positive 45 matches nothing.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0)]
    [InlineData(-135f, 1)]
    [InlineData(-180f, 2)]
    [InlineData(-225f, 3)]
    [InlineData(-270f, 4)]
    [InlineData(-315f, 5)]
    [InlineData(-360f, 6)]
    [InlineData(0f, 6)]
    [InlineData(-0.4f, 6)]
    [InlineData(-45f, 7)]
    [InlineData(-45.9f, 7)]
    [InlineData(-89.5f, -1)]
    [InlineData(45f, -1)]
    public void Stop_angles_truncate_to_whole_degrees_and_name_a_piece(float angle, int piece) =>
        Assert.Equal(piece, MiniGameController.PieceAtStopAngle(angle));

    /// <summary>
    /// Eight pieces with five, six or seven turns give 24 cases, the whole set of targets a spin
    /// can be sent to.
    /// </summary>
    public static TheoryData<int, int> PiecesAndTurns()
    {
        var data = new TheoryData<int, int>();
        for (int piece = 0; piece < 8; piece++)
            for (int turns = 5; turns <= 7; turns++) data.Add(piece, turns);
        return data;
    }

    [Theory]
    [MemberData(nameof(PiecesAndTurns))]
    public void Every_spin_stops_on_the_piece_it_was_sent_to(int piece, int turns)
    {
        float final = Sectors[piece] - 360f * turns;
        // The bounds are the extremes of the formula: -360 - 360 * 7 = -2880 and -45 - 360 * 5 =
        // -1845.
        Assert.InRange(final, -2880f, -1845f);
        // The remainder keeps the sign of the dividend, so whole turns drop out and the sector is
        // left: -1890 % 360 gives -90, which is piece 0.
        float stop = final % 360f;
        Assert.Equal(piece, MiniGameController.PieceAtStopAngle(stop));
    }

    [Fact]
    public void A_spin_to_piece_6_stops_at_minus_zero()
    {
        // -2160 is a whole number of turns, so the remainder is zero with the sign of the
        // dividend. Minus zero equals zero in a comparison, and therefore the lookup still finds
        // piece 6.
        float stop = (-360f - 360f * 5) % 360f;
        Assert.True(float.IsNegative(stop) && stop == 0f);
        Assert.Equal(6, MiniGameController.PieceAtStopAngle(stop));
    }

    /// <summary>
    /// Curve 0 eases out: at 0.5 it has reached 1 - 0.5 * 0.5 = 0.75. Curves 1 and 2 follow t * t *
    /// t * (t * (6t - 15) + 10), which gives 0.015625 * 6.625 = 0.103515625 at 0.25. A time of 1.2
    /// must still give 1, so that a late frame does not turn the wheel past its target.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(0, 0.5f, 0.75f)]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(2, 0.25f, 0.103515625f)]
    [InlineData(1, 1.2f, 1f)]
    public void Spins_ease_out_or_smootherstep(int curve, float t, float eased) =>
        Assert.Equal(eased, MiniGameController.Ease(curve, t), 5);

    private static (MiniGameBed Bed, MiniGameController Wheel, ScriptedDice Dice) OpenWheel(HeadlessHost? host = null)
    {
        var bed = new MiniGameBed(host);
        bed.Open(MiniGameController.SceneName);
        // The controller is reached through its static instance, which exists only once the scene
        // is open; the dice are replaced before any spin can draw from them.
        var wheel = Assert.IsType<MiniGameController>(MiniGameController.ins);
        var dice = new ScriptedDice();
        wheel.dice = dice;
        return (bed, wheel, dice);
    }

    /// <summary>Spins with smootherstep and five turns to the piece a roll of <paramref name="roll"/> picks, then waits for the popup.</summary>
    private static void Spin(MiniGameBed bed, MiniGameController wheel, ScriptedDice dice, int roll)
    {
        // The queue order is the order of the draws: curve 1, five turns, then the roll. Advancing
        // 2.75 seconds outlasts the spin, which is still running at 2.4.
        dice.Then(1, 5, roll);
        wheel.TurnWheel();
        bed.Advance(2.75);
    }

    [Fact]
    public void A_spin_runs_on_real_time_and_offers_the_piece_under_the_pin()
    {
        var (bed, wheel, dice) = OpenWheel();
        using var _ = bed;
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(8, wheel.wheelParent!.Transform.ChildCount);
        Assert.Equal("Piece 1", wheel.wheelParent.Transform.GetChild(0).SceneObject.Name);

        dice.Then(1, 6, 60);
        wheel.TurnWheel();
        Assert.False(wheel.turnButton!.Interactable);
        // A roll of 60 picks piece 3 at -225, and six turns take the target to -2385.
        Assert.Equal(-225f - 360f * 6, wheel.finalAngle);
        bed.Advance(2.4);
        Assert.True(wheel.isStarted);
        Assert.False(wheel.IsRewardOffered);
        bed.Advance(0.35);

        Assert.False(wheel.isStarted);
        // Once stopped, the angle is reduced to a single turn: -2385 % 360 is -225, the start of
        // the next spin.
        Assert.Equal(-225f, wheel.startAngle);
        Assert.Equal(3, wheel.rewardIndex);
        Assert.True(wheel.IsRewardOffered);
        Assert.False(wheel.showAd);
        Assert.Equal("5", MiniGameBed.TextOf(wheel.rewardTextPopup));
        Assert.Same(wheel.PiecesOfWheel[3].rewardIcon, wheel.rewardImagePopup!.Sprite);
        // The pin touched piece 3's marker last, so the header shows it.
        Assert.Equal("5", MiniGameBed.TextOf(wheel.rewardTextHeader));
        Assert.Same(wheel.PiecesOfWheel[3].rewardIcon, wheel.rewardImageHeader!.Sprite);
        Assert.False(wheel.turnButton.Interactable);
    }

    [Fact]
    public void The_first_spin_shows_the_resting_piece_in_the_header_before_any_pin_contact()
    {
        var (bed, wheel, dice) = OpenWheel();
        using var _ = bed;
        Assert.False(wheel.rewardImageHeader!.SceneObject.ActiveSelf);
        // The checks below follow without any time passing, so the header's 500 comes from
        // TurnWheel itself and not from a marker touching the pin.
        dice.Then(1, 5, 0);
        wheel.TurnWheel();
        Assert.True(wheel.rewardImageHeader.SceneObject.ActiveSelf);
        Assert.True(wheel.rewardTextHeader!.SceneObject.ActiveSelf);
        Assert.Equal("500", MiniGameBed.TextOf(wheel.rewardTextHeader));
        Assert.False(wheel.firstSpin);
    }

    [Fact]
    public void With_every_chance_below_the_roll_the_spin_goes_to_the_piece_taken_last_time()
    {
        var (bed, wheel, dice) = OpenWheel();
        using var _ = bed;
        // Each chance is compared with the roll on its own and not summed: eight times 10 would
        // reach 50 by the fifth piece, yet no piece qualifies and the spin falls back to the last
        // one, 0 at the start. Raising piece 5 to 60 makes it win, and it stays the fallback once
        // its chance drops again.
        foreach (var piece in wheel.PiecesOfWheel) piece.rewardChance = 10;
        Spin(bed, wheel, dice, roll: 50);
        Assert.Equal(0, wheel.rewardIndex);

        wheel.PiecesOfWheel[5].rewardChance = 60;
        wheel.ClaimReward();
        Spin(bed, wheel, dice, roll: 50);
        Assert.Equal(5, wheel.rewardIndex);

        wheel.PiecesOfWheel[5].rewardChance = 10;
        wheel.ClaimReward();
        Spin(bed, wheel, dice, roll: 50);
        Assert.Equal(5, wheel.rewardIndex);
    }

    [Fact]
    public void Uncontrolled_spins_pick_a_piece_uniformly()
    {
        var (bed, wheel, dice) = OpenWheel();
        using var _ = bed;
        wheel.controlResultReward = false;
        // Here the third draw is the piece itself, from 0 up to but not including 8. A 2 with
        // seven turns gives -180 - 2520 = -2700.
        dice.Then(0, 7, 2);
        wheel.TurnWheel();
        Assert.Equal((0, 8), dice.Asked[^1]);
        Assert.Equal(-180f - 360f * 7, wheel.finalAngle);
    }

    [Fact]
    public void A_claim_pays_money_into_Earning_and_enables_the_next_spin_spinning_costs_nothing()
    {
        var (bed, wheel, dice) = OpenWheel();
        using var _ = bed;
        Assert.Equal("0", MiniGameBed.TextOf(wheel.turnCostText));
        // A roll of 90 lands on piece 5, worth 10 gems, and the 95 below on piece 6, worth 500
        // money. Both reach their totals only at the claim.
        Spin(bed, wheel, dice, roll: 90);
        Assert.Equal(5, wheel.rewardIndex);
        wheel.ClaimReward();
        Assert.False(wheel.IsRewardOffered);
        Assert.True(wheel.turnButton!.Interactable);
        Assert.Equal(10, wheel.totalGem1);

        Spin(bed, wheel, dice, roll: 95);
        Assert.Equal(6, wheel.rewardIndex);
        Assert.Equal(0, wheel.totalMoney);
        wheel.ClaimReward();
        // The money text counts up over half a second, so it can be compared only after that time.
        bed.Advance(0.6);
        Assert.Equal(500, wheel.totalMoney);
        Assert.Equal("500", MiniGameBed.TextOf(wheel.totalMoneyText));
        Assert.Equal("10", MiniGameBed.TextOf(wheel.totalGem1Text));
        Assert.Equal(500, Preferences.GetInt("Earning"));
    }

    [Fact]
    public void A_doubled_claim_pays_twice_once_and_the_gems_are_gone_on_the_next_visit()
    {
        // The test owns the host, so that the wheel can be closed and opened again on the same
        // one; a bed given a host does not dispose it.
        using var host = new HeadlessHost(MiniGameBed.Registry());
        var (bed, wheel, dice) = OpenWheel(host);
        Spin(bed, wheel, dice, roll: 60);
        wheel.DoubleReward();
        // Piece 3 pays 5 gems, doubled to 10. The multiplier is back at 1 afterwards, so the next
        // plain claim adds 5 and makes 15.
        Assert.Equal(10, wheel.totalGem1);
        Assert.Equal(1, wheel.rewardMultiplier);
        Assert.Contains("Rewards multiplier setted as 2", bed.Log.Texts);
        Spin(bed, wheel, dice, roll: 60);
        wheel.ClaimReward();
        Assert.Equal(15, wheel.totalGem1);

        wheel.UnloadMiniGame();
        bed.Advance(0.7);
        Assert.False(bed.IsOpen(MiniGameController.SceneName));
        bed.Open(MiniGameController.SceneName);
        Assert.Equal(0, MiniGameController.ins!.totalGem1);
        Assert.Equal(0f, MiniGameController.ins.startAngle);
        Assert.True(MiniGameController.ins.firstSpin);
    }

    [Fact]
    public void A_piece_of_a_currency_the_wheel_does_not_pay_logs_and_still_enables_the_button()
    {
        var (bed, wheel, dice) = OpenWheel();
        using var _ = bed;
        // The category is changed before the spin, so the wheel still stops on piece 2 as usual
        // and only the payment finds nothing to pay.
        wheel.PiecesOfWheel[2].rewardCategory = MiniGameController.RewardEnum.Gold;
        Spin(bed, wheel, dice, roll: 50);
        Assert.Equal(2, wheel.rewardIndex);
        wheel.ClaimReward();
        Assert.Contains(MiniGameController.NoRewardForAngle, bed.Log.Texts);
        Assert.Equal(0, wheel.totalMoney);
        Assert.True(wheel.turnButton!.Interactable);
    }

    [Fact]
    public void The_pin_reacts_to_its_two_tags_only()
    {
        var (bed, wheel, _) = OpenWheel();
        using var __ = bed;
        var stopper = Assert.IsType<Stopper>(SceneObject.FindComponent<Stopper>());
        var piece = wheel.wheelParent!.Transform.GetChild(2).SceneObject;
        var enter = piece.Transform.Find("Pin Enter")!.SceneObject.GetComponent<Collider2D>()!;
        var point = piece.Transform.Find("Pin Point")!.SceneObject.GetComponent<Collider2D>()!;

        // Entering counts only for the "Pin Enter" marker and leaving only for "Pin Point". Each
        // call is first made with the wrong marker to show that the animation flag does not
        // change.
        stopper.PinEnter(point);
        Assert.False(stopper.anim!.GetBool(Stopper.PlayParameter));
        stopper.PinEnter(enter);
        Assert.True(stopper.anim.GetBool(Stopper.PlayParameter));
        Assert.Equal("100", MiniGameBed.TextOf(wheel.rewardTextHeader));
        stopper.PinExit(enter);
        Assert.True(stopper.anim.GetBool(Stopper.PlayParameter));
        stopper.PinExit(point);
        Assert.False(stopper.anim.GetBool(Stopper.PlayParameter));
    }

    [Fact]
    public void The_wallet_bar_shows_the_currencies_the_pieces_pay_and_hides_the_element_at_a_None_piece()
    {
        using var host = new HeadlessHost(MiniGameBed.Registry());
        // Subscribed before the bed loads its city, so the handler also runs for that scene and
        // has to check the name before it touches the wheel.
        Scenes.SceneLoaded += (scene, _) =>
        {
            var game = MiniGameController.ins;
            if (scene.Name != MiniGameController.SceneName || game == null) return;
            // Before the bar starts: every ruby piece pays nothing now, and the ruby chip is up.
            foreach (var piece in game.PiecesOfWheel.Where(p => p.rewardCategory == MiniGameController.RewardEnum.Gem1))
                piece.rewardCategory = MiniGameController.RewardEnum.None;
            SceneObject.FindComponent<UIProfileController>()!.UIProfileElements[1].UIElement!.SetActive(true);
        };
        using var bed = new MiniGameBed(host);
        bed.Open(MiniGameController.SceneName);
        bed.Host.Step();
        var bar = Assert.IsType<UIProfileController>(SceneObject.FindComponent<UIProfileController>());
        Assert.True(bar.UIProfileElements[0].UIElement!.ActiveSelf);
        // The handler had switched this element on, so finding it off shows that the bar hid it
        // when it met a piece paying None.
        Assert.False(bar.UIProfileElements[1].UIElement!.ActiveSelf);
        Assert.Contains(bed.Log.Texts, t => t.Contains("Wheel wallet bar has no element 3"));
    }
}
