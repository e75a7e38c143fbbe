using Engine;

namespace FortuneWheel;

/// <summary>One piece of the wheel, as the scene sets it.</summary>
public sealed class PieceFeatures
{
    public MiniGameController.RewardEnum rewardCategory;
    public Color backgroundColor = Color.White;
    public Sprite? backgroundSprite;
    /// <summary>Filled in when the wheel is built, from the category icons.</summary>
    public Sprite? rewardIcon;
    public int rewardAmount;
    /// <summary>Threshold compared with a roll of 0 to 99; 99 or more always qualifies.</summary>
    public int rewardChance;
    public Texture? confetiIcon;
}
