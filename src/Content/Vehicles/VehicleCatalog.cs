/*
 * Holds the fixed table of vehicles and looks them up by index. The table is built once, when the
 * class is first initialised, and is then shared by its readers; Count and At both work from that
 * one list. An entry's numbers serve several uses: PoliceCarModel sizes the model from the spec,
 * VehicleRatings turns it into the garage bars, and VehicleEntry derives the chase camera's
 * distance and height from the body size. A change to one figure can therefore alter the car's
 * looks, its bars and its camera together.
 */
using System.Numerics;
using Platform.Vehicles;
using static Content.Vehicles.VehicleLook;

namespace Content.Vehicles;

/// <summary>
/// The police vehicles, in garage order. The garage, the level run's vehicle tables and its
/// camera distances all index this list, so its order is the meaning of "VehicleNo".
/// Prices are in score points; levels pay 500 to 2000, so each car after the first costs a few
/// completed levels more than the one before.
/// </summary>
public static class VehicleCatalog
{
    /// <summary>
    /// The initialiser runs Build a single time, so repeated reads return the same list and the
    /// same entries.
    /// </summary>
    public static IReadOnlyList<VehicleEntry> All { get; } = Build();

    /// <summary>
    /// Valid indexes run from 0 to Count - 1; with the eight entries below that is 0 to 7.
    /// </summary>
    public static int Count => All.Count;

    /// <summary>
    /// Add a new vehicle at the end, since inserting one shifts the index of those after it.
    /// BodySizeM is width, height, length in metres, and its length also sets the camera: the
    /// Patrol Sedan gives 4.9 * 1.2 + 1.5 = 7.38 m. The four colours of VehicleLook are body,
    /// doors, roof and stripe in that order, and swapping two still compiles. Ratings are clamped,
    /// so figures past the ends of the scales in VehicleRatings may no longer move a bar. As an
    /// example, 190 km/h and 8.5 s give a speed bar of 0.55 * 0.222 + 0.45 * 0.368 = 0.29.
    /// </summary>
    private static VehicleEntry[] Build() => new[]
    {
        new VehicleEntry("Patrol Sedan", "Standard patrol car", 0,
            new VehicleSpec
            {
                MassKg = 1650, TopSpeedKmh = 190, ZeroToHundredSeconds = 8.5f, BrakeDeceleration = 8f, TyreGrip = 0.9f,
                SteerAngleDeg = 33, SteerRateDegPerSecond = 170, WheelbaseM = 2.85f, TrackWidthM = 1.6f,
                CenterOfMassHeightM = 0.55f, WheelRadiusM = 0.34f, BodySizeM = new Vector3(1.9f, 1.45f, 4.9f),
            },
            new VehicleLook(CarShape.Sedan, Black, White, White, White)),
        new VehicleEntry("City Hatch", "Quick through narrow streets", 1200,
            new VehicleSpec
            {
                MassKg = 1200, TopSpeedKmh = 175, ZeroToHundredSeconds = 7.8f, BrakeDeceleration = 8.5f, TyreGrip = 0.95f,
                SteerAngleDeg = 36, SteerRateDegPerSecond = 230, WheelbaseM = 2.5f, TrackWidthM = 1.52f,
                CenterOfMassHeightM = 0.52f, WheelRadiusM = 0.31f, BodySizeM = new Vector3(1.8f, 1.5f, 4f),
            },
            new VehicleLook(CarShape.Hatchback, White, White, PoliceBlue, PoliceBlue)),
        new VehicleEntry("Highway Interceptor", "Long straights, high speed", 2500,
            new VehicleSpec
            {
                MassKg = 1750, TopSpeedKmh = 235, ZeroToHundredSeconds = 5.6f, BrakeDeceleration = 8.8f, TyreGrip = 0.98f,
                SteerAngleDeg = 31, SteerRateDegPerSecond = 180, WheelbaseM = 2.95f, TrackWidthM = 1.62f,
                CenterOfMassHeightM = 0.52f, WheelRadiusM = 0.35f, BodySizeM = new Vector3(1.95f, 1.4f, 5f),
            },
            new VehicleLook(CarShape.Sedan, Navy, Navy, Navy, Gold)),
        new VehicleEntry("Tactical Truck", "Heavy and hard to push aside", 3500,
            new VehicleSpec
            {
                MassKg = 3800, TopSpeedKmh = 165, ZeroToHundredSeconds = 10.5f, BrakeDeceleration = 7f, TyreGrip = 0.85f,
                SteerAngleDeg = 30, SteerRateDegPerSecond = 120, WheelbaseM = 3.6f, TrackWidthM = 1.9f,
                CenterOfMassHeightM = 1f, WheelRadiusM = 0.48f, BodySizeM = new Vector3(2.3f, 2.5f, 6f),
            },
            new VehicleLook(CarShape.Truck, Navy, Navy, Black, Silver)),
        new VehicleEntry("K9 Unit SUV", "Rough roads and curbs", 5000,
            new VehicleSpec
            {
                MassKg = 2300, TopSpeedKmh = 205, ZeroToHundredSeconds = 6.6f, BrakeDeceleration = 8f, TyreGrip = 0.93f,
                SteerAngleDeg = 32, SteerRateDegPerSecond = 165, WheelbaseM = 2.95f, TrackWidthM = 1.7f,
                CenterOfMassHeightM = 0.75f, WheelRadiusM = 0.38f, BodySizeM = new Vector3(2f, 1.8f, 5f),
            },
            new VehicleLook(CarShape.Suv, Black, White, Black, White)),
        new VehicleEntry("Pursuit Muscle", "Brute power off the line", 7000,
            new VehicleSpec
            {
                MassKg = 1800, TopSpeedKmh = 260, ZeroToHundredSeconds = 4.5f, BrakeDeceleration = 9f, TyreGrip = 1f,
                SteerAngleDeg = 30, SteerRateDegPerSecond = 175, WheelbaseM = 2.8f, TrackWidthM = 1.62f,
                CenterOfMassHeightM = 0.5f, WheelRadiusM = 0.36f, BodySizeM = new Vector3(1.95f, 1.35f, 4.8f),
            },
            new VehicleLook(CarShape.Muscle, PoliceBlue, White, White, White)),
        new VehicleEntry("Rapid Response Coupe", "Sharp steering, strong brakes", 10000,
            new VehicleSpec
            {
                MassKg = 1450, TopSpeedKmh = 270, ZeroToHundredSeconds = 4f, BrakeDeceleration = 10f, TyreGrip = 1.12f,
                SteerAngleDeg = 34, SteerRateDegPerSecond = 235, WheelbaseM = 2.6f, TrackWidthM = 1.6f,
                CenterOfMassHeightM = 0.46f, WheelRadiusM = 0.34f, BodySizeM = new Vector3(1.9f, 1.3f, 4.5f),
            },
            new VehicleLook(CarShape.Coupe, White, White, Black, PoliceBlue)),
        new VehicleEntry("Hyper Interceptor", "The fastest car in the force", 15000,
            new VehicleSpec
            {
                MassKg = 1550, TopSpeedKmh = 320, ZeroToHundredSeconds = 2.9f, BrakeDeceleration = 11.5f, TyreGrip = 1.3f,
                SteerAngleDeg = 32, SteerRateDegPerSecond = 260, WheelbaseM = 2.7f, TrackWidthM = 1.68f,
                CenterOfMassHeightM = 0.42f, WheelRadiusM = 0.35f, BodySizeM = new Vector3(2f, 1.2f, 4.7f),
            },
            new VehicleLook(CarShape.Hyper, Black, Black, Black, Gold)),
    };

    /// <summary>The vehicle at <paramref name="index"/>, or the first one when the index is out of range (logged).</summary>
    public static VehicleEntry At(int index)
    {
        // Both ends are checked before the list is read, so -1 or 8 falls through to the fallback
        // instead of throwing.
        if (index >= 0 && index < All.Count) return All[index];
        // The warning is the only sign of a bad index, because the caller receives an ordinary
        // entry and cannot tell it from a real choice of vehicle 0.
        Engine.Log.Warning($"VehicleCatalog: no vehicle {index}; the {All[0].Name} is used");
        // This relies on the table having at least one entry; the first one is also the free car,
        // at price 0.
        return All[0];
    }
}
