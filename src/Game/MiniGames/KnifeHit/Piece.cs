using Engine;
using Engine.UI;
using MiniGames;

namespace HitReward;

/// <summary>One piece of the knife-hit wheel; the knife that sticks in it finds it by its <see cref="index"/>.</summary>
public sealed class Piece : Component
{
    public Image? backgroundImage;
    public Image? rewardIcon;
    public Text? rewardAmount;
    public MiniGameController.RewardEnum rewardCategory;
    /// <summary>Position in the controller's <c>Rewards</c>.</summary>
    public int index;

    /// <summary>Shows entry <paramref name="pieceNo"/> of the controller's rewards and remembers its icon there.</summary>
    public void SetValues(int pieceNo)
    {
        index = pieceNo;
        var controller = MiniGameController.ins;
        if (controller == null || pieceNo < 0 || pieceNo >= controller.Rewards.Length || controller.Rewards[pieceNo] == null)
        {
            Log.Warning($"Knife hit: no reward entry for piece {pieceNo}");
            return;
        }
        var entry = controller.Rewards[pieceNo];
        if (backgroundImage.IsAlive())
        {
            if (controller.useCustomBackgrounds)
            {
                backgroundImage!.Color = new Color(1f, 1f, 1f, 1f);
                backgroundImage.Sprite = pieceNo < controller.CustomBackgrounds.Length ? controller.CustomBackgrounds[pieceNo] : null;
            }
            else
            {
                backgroundImage!.Color = entry.backgroundColor;
                backgroundImage.Sprite = entry.backgroundSprite;
            }
        }
        rewardCategory = entry.rewardCategory;
        UiNumbers.Show(rewardAmount, entry.rewardAmount);
        foreach (var icon in controller.rewardCategoryIcons)
        {
            if (icon == null || icon.category != rewardCategory) continue;
            if (rewardIcon.IsAlive()) rewardIcon!.Sprite = icon.rewardIcon;
            entry.rewardIcon = icon.rewardIcon;
        }
    }
}
