using Engine;

namespace Content.Vehicles;

/// <summary>How a police car is painted and shaped; sizes come from its <see cref="Platform.Vehicles.VehicleSpec"/>.</summary>
public sealed record VehicleLook(CarShape Shape, Color Body, Color Doors, Color Roof, Color Stripe)
{
    public static readonly Color Black = Color.FromHex("#15181E");
    public static readonly Color White = Color.FromHex("#EEF1F5");
    public static readonly Color Navy = Color.FromHex("#14285A");
    public static readonly Color PoliceBlue = Color.FromHex("#1E4FD8");
    public static readonly Color Silver = Color.FromHex("#B9C2CE");
    public static readonly Color Gold = Color.FromHex("#FFC107");
}
