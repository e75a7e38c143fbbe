using Engine;
using MiniGames;

namespace HitReward;

/// <summary>
/// The wallet bar: shows the displays of every currency a piece of the wheel pays, and hides
/// the display at the index of a piece that pays nothing.
/// </summary>
public sealed class UIProfileController : Component
{
    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Energy = 2,
        Life = 3,
        Gem1 = 4,
        Gem2 = 5,
        Gem3 = 6,
        Gem4 = 7,
        Money = 8,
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
            Log.Warning("Knife hit wallet bar found no game; it keeps the scene's look");
            return;
        }
        WalletBarRules.Apply(
            game.Rewards.Select(e => e?.rewardCategory ?? MiniGameController.RewardEnum.None).ToArray(),
            UIProfileElements.Select(e => (e?.rewardType ?? RewardEnum.None, e?.UIElement)).ToArray(),
            "Knife hit");
    }
}
