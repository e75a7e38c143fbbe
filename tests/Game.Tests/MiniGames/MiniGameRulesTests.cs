/*
 * Checks the rules that the mini games share: count-up numbers, reward thresholds, wallet credits,
 * the main game's money and the wallet bar. Most tests pass literal values to one static method
 * and compare the result. The tests that touch preferences or scene objects open a HeadlessHost
 * first and dispose of it at the end, so that state lives only as long as the test.
 */
using Engine;
using MiniGames;

namespace Game.Tests.MiniGames;

public class MiniGameRulesTests
{
    /// <summary>
    /// The two directions share one rule. From 1000 to 0 at 0.25 a quarter of the way is gone, so
    /// 750 shows. From 100 to 50 at 0.99 the value is about 50.5 and must show as 50, not 51.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 0f, 0)]
    [InlineData(0, 1000, 0.5f, 500)]
    [InlineData(0, 1000, 1f, 1000)]
    [InlineData(1000, 0, 0.25f, 750)]
    [InlineData(10, 13, 0.34f, 11)]
    [InlineData(100, 50, 0.99f, 50)]
    [InlineData(-20, 20, 0.5f, 0)]
    public void Count_up_shows_whole_numbers_between_the_last_shown_value_and_the_total(int previous, int total, float t, int shown) =>
        Assert.Equal(shown, CountUp.Value(previous, total, t));

    /// <summary>
    /// Progress reaches 1 after half a second and stays there, so 0.8 seconds still gives 1. Scene
    /// tests that read a counted-up text must therefore advance more than 0.5 first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, 1f)]
    public void Count_up_progress_is_twice_the_elapsed_real_time_clamped(float elapsed, float t) =>
        Assert.Equal(t, CountUp.Progress(elapsed), 5);

    /// <summary>
    /// A roll belongs to the first threshold that is equal to or above it: 10 still gives index 0,
    /// while 11 moves on to index 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(99, 2)]
    public void Chances_are_ascending_thresholds(int roll, int index) =>
        Assert.Equal(index, RewardChances.FirstAtLeast(new[] { 10, 30, 100 }, roll, fallback: -1));

    [Fact]
    public void A_roll_no_chance_reaches_keeps_the_fallback()
    {
        Assert.Equal(4, RewardChances.FirstAtLeast(new[] { 10, 20, 30 }, 31, fallback: 4));
        // Over every roll, thresholds 10, 30, 100 give 11, 20 and 69 of a hundred.
        var counts = Enumerable.Range(0, 100).GroupBy(r => RewardChances.FirstAtLeast(new[] { 10, 30, 100 }, r, -1)).ToDictionary(g => g.Key, g => g.Count());
        // Roll 0 counts, so threshold 10 covers the eleven rolls 0 to 10, and the last entry
        // covers 31 to 99. A key of -1 would show that some roll fell through to the fallback.
        Assert.Equal(new Dictionary<int, int> { [0] = 11, [1] = 20, [2] = 69 }, counts);
    }

    /// <summary>
    /// The amount is multiplied before it is added: 100 + 50 * 2 = 200. A sum beyond int.MaxValue
    /// stops there instead of wrapping to a negative total, and a negative amount is taken off.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 1, 150)]
    [InlineData(100, 50, 2, 200)]
    [InlineData(int.MaxValue - 10, 50, 2, int.MaxValue)]
    [InlineData(0, -5, 1, -5)]
    public void Credits_are_held_at_the_limits_of_a_wallet_total(int total, int amount, int multiplier, int expected) =>
        Assert.Equal(expected, Wallet.Credit(total, amount, multiplier));

    [Fact]
    public void Main_game_money_is_the_Earning_key()
    {
        // Both directions are checked, property to key and key to property, so a cached copy of
        // the money in MainGameData would fail the last assertion.
        using var host = new HeadlessHost();
        Assert.Equal(0, MainGameData.Money);
        MainGameData.Money = 345;
        Assert.Equal(345, Preferences.GetInt("Earning"));
        Preferences.SetInt("Earning", 12);
        Assert.Equal(12, MainGameData.Money);
    }

    /// <summary>
    /// Life and Energy swap the numbers 2 and 3 between these enums, so a plain cast from one to
    /// the other would give the wrong currency.
    /// </summary>
    private enum GameReward { None = 0, Gold = 1, Life = 2, Energy = 3, Money = 8 }
    private enum BarReward { None = 0, Gold = 1, Energy = 2, Life = 3, Money = 8 }

    [Fact]
    public void The_wallet_bar_shows_every_element_of_a_paid_currency_and_hides_the_element_at_a_None_entry()
    {
        using var host = new HeadlessHost();
        // Each element that should change starts in the opposite state, so the assertions prove
        // that Apply switched it.
        var gold = new SceneObject("Gold", active: false);
        var life = new SceneObject("Life", active: false);
        var money = new SceneObject("Money", active: true);
        var energy = new SceneObject("Energy", active: true);
        var moreGold = new SceneObject("More Gold", active: false);
        var untouched = new SceneObject("Untouched", active: false);
        // The order matters, because elements 0 to 3 are paired by position with the four paid
        // entries. Elements 4 and 5 lie beyond them and can only be reached by their currency.
        var elements = new (BarReward, SceneObject?)[]
        {
            (BarReward.Gold, gold), (BarReward.Life, life), (BarReward.Money, money), (BarReward.Energy, energy), (BarReward.Gold, moreGold), (BarReward.Energy, untouched),
        };

        // Entry 3 pays nothing: element 3 goes, whatever currency it shows; an unknown value counts as nothing.
        WalletBarRules.Apply(new[] { GameReward.Gold, GameReward.Life, (GameReward)42, GameReward.None }, elements, "Test");

        Assert.True(gold.ActiveSelf);
        Assert.True(moreGold.ActiveSelf);
        Assert.True(life.ActiveSelf);
        Assert.False(money.ActiveSelf);
        Assert.False(energy.ActiveSelf);
        Assert.False(untouched.ActiveSelf);
    }

    [Fact]
    public void Currencies_are_matched_by_name_not_by_number()
    {
        Assert.True(WalletBarRules.TryTranslate(GameReward.Life, out BarReward life));
        Assert.Equal(BarReward.Life, life);
        Assert.Equal(3, (int)life);
        // None fails to translate although both enums define it, and 42 fails because no name
        // belongs to it.
        Assert.False(WalletBarRules.TryTranslate(GameReward.None, out BarReward _));
        Assert.False(WalletBarRules.TryTranslate((GameReward)42, out BarReward _));
    }
}
