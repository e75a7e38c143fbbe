namespace Platform.Ads;

/// <summary>What a rewarded ad grants when watched to its end.</summary>
public sealed class Reward
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }

    public string Type { get; }
    public double Amount { get; }

    public override string ToString() => $"{Type} x{Amount}";
}
