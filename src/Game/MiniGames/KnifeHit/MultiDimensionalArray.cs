using Engine;

namespace HitReward;

/// <summary>One piece of the wheel: what it pays and how it looks.</summary>
public sealed class MultiDimensionalArray
{
    public MiniGameController.RewardEnum rewardCategory;
    public Color backgroundColor = Color.White;
    public Sprite? backgroundSprite;
    /// <summary>Filled in when the wheel is built, from the category icons.</summary>
    public Sprite? rewardIcon;
    public int rewardAmount;
    public Texture? confetiIcon;
}

/// <summary>The icon shown for one reward category.</summary>
public sealed class CategoryIcons
{
    public MiniGameController.RewardEnum category;
    public Sprite? rewardIcon;
}
