using Engine;
using MiniGames;

namespace FortuneWheel;

/// <summary>The wheel's wallet bar: shows only the currencies its pieces pay.</summary>
public sealed class UIProfileController : Component
{
    /// <summary>The bar's own numbering (Energy and Life the other way round from the wheel's).</summary>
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
        var game = MiniGameController.ins;
        if (game == null)
        {
            Log.Warning("Wheel wallet bar found no wheel; it keeps the scene's look");
            return;
        }
        WalletBarRules.Apply(
            game.PiecesOfWheel.Select(p => p.rewardCategory).ToArray(),
            UIProfileElements.Select(e => (e.rewardType, e.UIElement)).ToArray(),
            "Wheel");
    }
}
