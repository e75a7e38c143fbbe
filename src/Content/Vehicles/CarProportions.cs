namespace Content.Vehicles;

/// <summary>
/// Where the parts of a car model go, as shares of its body size: how much of the height is the
/// lower body, how long the cabin is and where it sits, and how much the glass slants.
/// </summary>
public readonly record struct CarProportions(float LowerShare, float CabinLength, float CabinOffset, float RoofLength, float RoofShift, bool PushBar, bool CargoBox = false)
{
    public static CarProportions For(CarShape shape) => shape switch
    {
        CarShape.Hatchback => new(0.50f, 0.60f, -0.10f, 0.70f, -0.06f, false),
        CarShape.Suv => new(0.52f, 0.66f, -0.09f, 0.84f, -0.04f, true),
        CarShape.Truck => new(0.46f, 0.26f, 0.26f, 0.8f, -0.01f, true, CargoBox: true),
        CarShape.Muscle => new(0.56f, 0.42f, -0.08f, 0.60f, -0.05f, false),
        CarShape.Coupe => new(0.56f, 0.40f, -0.05f, 0.52f, -0.06f, false),
        CarShape.Hyper => new(0.60f, 0.38f, 0.00f, 0.42f, -0.08f, false),
        _ => new(0.55f, 0.46f, -0.04f, 0.62f, -0.03f, false),
    };
}
