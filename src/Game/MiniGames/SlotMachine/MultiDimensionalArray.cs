using Engine;

namespace SlotMachine;

/// <summary>One slot type: the symbol on reel row i and what three of it pay.</summary>
public sealed class MultiDimensionalArray
{
    public MiniGameController.RewardEnum rewardCategory;
    public int rewardValue;
    /// <summary>Threshold compared with a roll of 0 to 99 when a guaranteed pull picks its prize.</summary>
    public int rewardChance;
    public Sprite? slotIcon;
}
