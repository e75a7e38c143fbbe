using Engine;

namespace DropGame;

/// <summary>The reward of one slot at the bottom of the board.</summary>
public sealed class MultiDimensionalArray
{
    public MiniGameController.RewardEnum rewardType;
    /// <summary>The slot's reward display: a <see cref="Reward"/> and an animator with the bool "isRewardFly".</summary>
    public ObjectTemplate? rewardPrefab;
    public Sprite? icon;
    public Texture? confetiIcon;
    public int rewardAmount;
}
