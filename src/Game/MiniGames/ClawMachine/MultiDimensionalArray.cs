using Engine;

namespace ClawMachine;

/// <summary>One kind of prize in the box: what it pays, what it looks like and how many to throw in.</summary>
public sealed class MultiDimensionalArray
{
    public MiniGameController.RewardEnum rewardType;
    /// <summary>One prize: a <see cref="Reward"/> with a collider and a 2D rigid body.</summary>
    public ObjectTemplate? rewardPrefab;
    public Sprite? icon;
    public int minCount;
    /// <summary>Exclusive: a kind with minCount 0 and maxCount 1 throws none in.</summary>
    public int maxCount;
    /// <summary>Prizes of this kind caught by the current pull (set while playing).</summary>
    public int rewardAmount;
}
