/*
 * Runs once at start: gathers the currencies of the rewards on the current board and passes them,
 * paired with the bar's own elements, to the wallet bar rules shared by the mini games.
 */
using Engine;
using MiniGames;

namespace TreasureHunt;

/// <summary>The treasure hunt's wallet bar: shows only the currencies hidden on the board.</summary>
public sealed class UIProfileController : Component
{
    public enum RewardEnum { None = 0, Gold = 1, Energy = 2, Life = 3, Gem1 = 4, Gem2 = 5, Gem3 = 6, Gem4 = 7, Money = 8 }

    /// <summary>One currency's display on the bar.</summary>
    public sealed class MultiDimensional
    {
        public RewardEnum rewardType;
        public SceneObject? UIElement;
    }

    public MultiDimensional[] UIProfileElements = Array.Empty<MultiDimensional>();

    protected override void Start()
    {
        // The controller registers itself in Awake, so read it here in Start and not in this
        // component's Awake.
        var game = MiniGameController.ins;
        if (game == null)
        {
            Log.Warning("Treasure hunt wallet bar found no board; it keeps the scene's look");
            return;
        }
        WalletBarRules.Apply(
            game.LootboxRewards.Select(r => r.rewardType).ToArray(),
            UIProfileElements.Select(e => (e.rewardType, e.UIElement)).ToArray(),
            "Treasure hunt");
    }
}
