using Platform.Vehicles;

namespace Content.Vehicles;

/// <summary>
/// The garage's three bars (0..1), computed from a vehicle's handling data over the range of cars
/// a city police force runs, so the bars compare cars honestly:
/// speed from top speed and launch, handling from steering response, turning circle and weight,
/// grip from tyre friction and braking.
/// </summary>
public readonly record struct VehicleRatings(float Speed, float Handling, float Grip)
{
    public const float Floor = 0.06f;

    public static VehicleRatings From(VehicleSpec spec)
    {
        float topSpeed = Scale(spec.TopSpeedKmh, 150f, 330f);
        float launch = Scale(spec.ZeroToHundredSeconds, 12f, 2.5f);
        float steerRate = Scale(spec.SteerRateDegPerSecond, 100f, 280f);
        float turning = Scale(spec.TurningRadiusM, 7.5f, 4f);
        float lightness = Scale(spec.MassKg, 4000f, 1100f);
        float tyres = Scale(spec.TyreGrip, 0.8f, 1.35f);
        float brakes = Scale(spec.BrakeDeceleration, 6.5f, 12f);
        return new VehicleRatings(
            Speed: Bar(0.55f * topSpeed + 0.45f * launch),
            Handling: Bar(0.4f * steerRate + 0.3f * turning + 0.3f * lightness),
            Grip: Bar(0.6f * tyres + 0.4f * brakes));
    }

    /// <summary>Where <paramref name="value"/> lies from <paramref name="worst"/> (0) to <paramref name="best"/> (1), unclamped.</summary>
    private static float Scale(float value, float worst, float best) => (value - worst) / (best - worst);

    // Every car shows at least a sliver, so an empty bar never looks like a missing one.
    private static float Bar(float v) => Math.Clamp(v, Floor, 1f);
}
