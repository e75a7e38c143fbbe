/*
 * Copies one entry of the open wheel's piece table onto a built piece's display. CreateWheel calls
 * SetValues after instantiating each piece, and Stopper later reads the icon and amount for the
 * header. The icon is also written back to the table for TurnWheel and RewardPopup.
 */
using Engine;
using Engine.UI;
using MiniGames;

namespace FortuneWheel;

/// <summary>One built piece of the wheel: its background, icon and amount.</summary>
public sealed class PieceObject : Component
{
    public Image? backgroundImage;
    public Image? rewardIcon;
    public Text? rewardAmount;
    public MiniGameController.RewardEnum rewardCategory;
    /// <summary>The piece's position in the wheel's piece table.</summary>
    public int index;

    public void SetValues(int pieceNo)
    {
        index = pieceNo;
        // Awake sets ins before calling CreateWheel, so the lookup already works while pieces are
        // being built.
        var game = MiniGameController.ins;
        if (game == null || pieceNo < 0 || pieceNo >= game.PiecesOfWheel.Length)
        {
            Log.Warning($"Wheel piece {pieceNo} has no entry in the piece table; it stays blank");
            return;
        }
        var piece = game.PiecesOfWheel[pieceNo];
        if (backgroundImage != null)
        {
            if (game.useCustomBackgrounds)
            {
                backgroundImage.Color = new Color(1, 1, 1, 1);
                if (pieceNo < game.CustomBackgrounds.Length) backgroundImage.Sprite = game.CustomBackgrounds[pieceNo];
                else Log.Warning($"Wheel piece {pieceNo} has no custom background");
            }
            else
            {
                backgroundImage.Color = piece.backgroundColor;
                backgroundImage.Sprite = piece.backgroundSprite;
            }
        }
        rewardCategory = piece.rewardCategory;
        UiNumbers.Show(rewardAmount, piece.rewardAmount);
        foreach (var icons in game.categoryIcons)
        {
            // The loop runs on after a match, so the later of two icons for one category wins;
            // with no match both sprites stay as they were.
            if (icons.category != piece.rewardCategory) continue;
            if (rewardIcon != null) rewardIcon.Sprite = icons.rewardIcon;
            piece.rewardIcon = icons.rewardIcon;
        }
    }
}
