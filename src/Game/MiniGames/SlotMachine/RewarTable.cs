using Engine.UI;

namespace SlotMachine;

/// <summary>One row of the pay table: three symbols, "=" and the prize, and its currency.</summary>
public sealed class RewarTable
{
    public Image?[] rewardImages = Array.Empty<Image?>();
    public Text? rewardText;
    public Image? rewardCurrencyIcon;
}
