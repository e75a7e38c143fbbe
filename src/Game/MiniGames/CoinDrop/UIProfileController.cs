using Engine;
using MiniGames;

namespace DropGame;

/// <summary>
/// The wallet bar: shows the displays of every currency a slot pays, and hides
/// the display at the index of a slot that pays nothing.
/// </summary>
public sealed class UIProfileController : Component
{
    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Energy = 2,
        Gem1 = 3,
        Gem2 = 4,
        Gem3 = 5,
        Gem4 = 6,
        Money = 7,
    }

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
            Log.Warning("Coin drop wallet bar found no game; it keeps the scene's look");
            return;
        }
        WalletBarRules.Apply(
            game.RewardSlots.Select(e => e?.rewardType ?? MiniGameController.RewardEnum.None).ToArray(),
            UIProfileElements.Select(e => (e?.rewardType ?? RewardEnum.None, e?.UIElement)).ToArray(),
            "Coin drop");
    }
}
