using Engine;

namespace TreasureHunt;

/// <summary>One reward hidden on the board.</summary>
public sealed class MultiDimensionalRewards
{
    public MiniGameController.RewardEnum rewardType;
    public Sprite? icon;
    /// <summary>Not used by the treasure hunt.</summary>
    public Texture? confetiIcon;
    public int rewardAmount;
    /// <summary>The box place that hides this reward; set when the board is shuffled.</summary>
    internal int lootboxId;

    public int LootboxId => lootboxId;
}
