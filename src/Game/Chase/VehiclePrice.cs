using Engine;

/// <summary>What the garage shows about one vehicle: its price and the fills of its three rating bars (0..1).</summary>
public sealed class VehiclePrice : Component
{
    public int vehicleprice;
    /// <summary>The grip bar.</summary>
    public float brake;
    /// <summary>The handling bar.</summary>
    public float handling;
    /// <summary>The speed bar.</summary>
    public float acceleration;
    /// <summary>The name shown above the bars.</summary>
    public string displayName = "";
}
