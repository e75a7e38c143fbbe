using Engine;
using Engine.UI;

namespace TreasureHunt;

/// <summary>One line of the result popup: a currency found and how much of it.</summary>
public sealed class PopupRewardItem : Component
{
    public Image? rewardIcon;
    public Text? rewardAmount;
}
