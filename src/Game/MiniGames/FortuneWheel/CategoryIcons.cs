using Engine;

namespace FortuneWheel;

/// <summary>The icon the wheel shows for a reward category.</summary>
public sealed class CategoryIcons
{
    public MiniGameController.RewardEnum category;
    public Sprite? rewardIcon;
}
