/*
 * Runs once at start: gathers the reward categories of the current slot machine's types and passes
 * them, paired with the bar's own elements, to the wallet bar rules shared by the mini games.
 */
using Engine;
using MiniGames;

namespace SlotMachine;

/// <summary>The slot machine's wallet bar: shows only the currencies its slot types pay.</summary>
public sealed class UIProfileController : Component
{
    public enum RewardEnum { None = 0, Coin = 1, Diamond = 2, Energy = 3, Life = 4, Gem1 = 5, Gem2 = 6, Gem3 = 7, Gem4 = 8, Money = 9 }

    /// <summary>One currency's display on the bar.</summary>
    public sealed class MultiDimensional
    {
        public RewardEnum rewardType;
        public SceneObject? UIElement;
    }

    public MultiDimensional[] UIProfileElements = Array.Empty<MultiDimensional>();

    protected override void Start()
    {
        var game = MiniGameController.ins;
        if (game == null)
        {
            Log.Warning("Slot machine wallet bar found no slot machine; it keeps the scene's look");
            return;
        }
        // Categories and bar entries are two separate enum types, so keep their members in step
        // when adding a currency.
        WalletBarRules.Apply(
            game.SlotTypes.Select(s => s.rewardCategory).ToArray(),
            UIProfileElements.Select(e => (e.rewardType, e.UIElement)).ToArray(),
            "Slot machine");
    }
}
