using Engine;
using Engine.UI;

namespace DropGame;

/// <summary>A slot's reward display; the controller writes the slot's amount into it.</summary>
public sealed class Reward : Component
{
    public Text? rewardAmountText;
}
