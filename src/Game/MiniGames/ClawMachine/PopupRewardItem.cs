using Engine;
using Engine.UI;

namespace ClawMachine;

/// <summary>One line of the result popup: a kind of prize caught and how many.</summary>
public sealed class PopupRewardItem : Component
{
    public Image? rewardIcon;
    public Text? rewardAmount;
}
