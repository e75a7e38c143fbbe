using Engine;
using Engine.UI;

namespace TreasureHunt;

/// <summary>One box on the board; opening it shows its reward's icon and amount.</summary>
public sealed class Lootbox : Component
{
    public const string OpenState = "Loot Box Open";

    public Image? rewardImage;
    public Text? rewardText;
    /// <summary>Not used by the game.</summary>
    public Image? background;
}
