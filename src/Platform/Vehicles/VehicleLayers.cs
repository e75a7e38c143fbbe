namespace Platform.Vehicles;

/// <summary>Object layers the driving code relies on.</summary>
public static class VehicleLayers
{
    /// <summary>Car bodies: the wheels' and the chase camera's rays look through this layer.</summary>
    public const int Vehicles = 8;

    /// <summary>What wheels stand on and what the chase camera backs away from: everything but cars.</summary>
    public const int SolidGroundMask = ~(1 << Vehicles);
}
