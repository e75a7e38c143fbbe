using Engine;

namespace Platform.Vehicles;

/// <summary>
/// How one vehicle drives: the numbers the arcade car model works with. The garage's rating bars
/// are computed from the same record, so what the player reads is what the car does.
/// Units are SI unless the name says otherwise.
/// </summary>
public sealed record VehicleSpec
{
    /// <summary>Mass of the whole car, kilograms.</summary>
    public float MassKg { get; init; } = 1500f;
    /// <summary>Highest speed on the flat, kilometres per hour.</summary>
    public float TopSpeedKmh { get; init; } = 180f;
    /// <summary>Time from standstill to 100 km/h on the flat, seconds.</summary>
    public float ZeroToHundredSeconds { get; init; } = 7f;
    /// <summary>Hardest braking, metres per second squared (about 9 for good tyres on dry road).</summary>
    public float BrakeDeceleration { get; init; } = 8f;
    /// <summary>Sideways friction of the tyres, as a share of gravity they can hold in a corner.</summary>
    public float TyreGrip { get; init; } = 0.9f;
    /// <summary>Largest angle of the front wheels, degrees.</summary>
    public float SteerAngleDeg { get; init; } = 32f;
    /// <summary>How fast the front wheels turn from centre towards the lock, degrees per second.</summary>
    public float SteerRateDegPerSecond { get; init; } = 160f;
    /// <summary>Distance between the front and rear axles, metres.</summary>
    public float WheelbaseM { get; init; } = 2.7f;
    /// <summary>Distance between the left and right wheels, metres.</summary>
    public float TrackWidthM { get; init; } = 1.6f;
    /// <summary>Height of the centre of mass above the ground, metres (higher rolls more).</summary>
    public float CenterOfMassHeightM { get; init; } = 0.55f;
    /// <summary>Radius of the wheels, metres.</summary>
    public float WheelRadiusM { get; init; } = 0.34f;
    /// <summary>Outer size of the body: width, height and length, metres.</summary>
    public System.Numerics.Vector3 BodySizeM { get; init; } = new(1.9f, 1.45f, 4.8f);

    /// <summary>Top speed in metres per second.</summary>
    public float TopSpeed => TopSpeedKmh / 3.6f;

    /// <summary>Average acceleration from standstill to 100 km/h, metres per second squared.</summary>
    public float LaunchAcceleration => (100f / 3.6f) / ZeroToHundredSeconds;

    /// <summary>
    /// Tightest turning circle radius at walking pace, metres: the bicycle model
    /// wheelbase / sin(steer angle).
    /// </summary>
    public float TurningRadiusM => WheelbaseM / MathF.Sin(SteerAngleDeg * MathF.PI / 180f);

    /// <summary>
    /// The same record with every value inside the range the car model can use. Out-of-range or
    /// missing numbers (a typo in a table) are logged and replaced, so a car never flies apart.
    /// </summary>
    public VehicleSpec Checked(string name)
    {
        var d = new VehicleSpec();
        return this with
        {
            MassKg = Clamp(name, nameof(MassKg), MassKg, 300f, 20000f, d.MassKg),
            TopSpeedKmh = Clamp(name, nameof(TopSpeedKmh), TopSpeedKmh, 40f, 400f, d.TopSpeedKmh),
            ZeroToHundredSeconds = Clamp(name, nameof(ZeroToHundredSeconds), ZeroToHundredSeconds, 1.5f, 30f, d.ZeroToHundredSeconds),
            BrakeDeceleration = Clamp(name, nameof(BrakeDeceleration), BrakeDeceleration, 2f, 15f, d.BrakeDeceleration),
            TyreGrip = Clamp(name, nameof(TyreGrip), TyreGrip, 0.3f, 2f, d.TyreGrip),
            SteerAngleDeg = Clamp(name, nameof(SteerAngleDeg), SteerAngleDeg, 10f, 60f, d.SteerAngleDeg),
            SteerRateDegPerSecond = Clamp(name, nameof(SteerRateDegPerSecond), SteerRateDegPerSecond, 20f, 720f, d.SteerRateDegPerSecond),
            WheelbaseM = Clamp(name, nameof(WheelbaseM), WheelbaseM, 1.5f, 8f, d.WheelbaseM),
            TrackWidthM = Clamp(name, nameof(TrackWidthM), TrackWidthM, 1f, 3f, d.TrackWidthM),
            CenterOfMassHeightM = Clamp(name, nameof(CenterOfMassHeightM), CenterOfMassHeightM, 0.2f, 2f, d.CenterOfMassHeightM),
            WheelRadiusM = Clamp(name, nameof(WheelRadiusM), WheelRadiusM, 0.2f, 0.8f, d.WheelRadiusM),
            BodySizeM = new(
                Clamp(name, "BodySizeM.X", BodySizeM.X, 1f, 3.5f, d.BodySizeM.X),
                Clamp(name, "BodySizeM.Y", BodySizeM.Y, 0.8f, 4f, d.BodySizeM.Y),
                Clamp(name, "BodySizeM.Z", BodySizeM.Z, 2.5f, 12f, d.BodySizeM.Z)),
        };
    }

    private static float Clamp(string car, string field, float value, float min, float max, float fallback)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            Log.Warning($"Vehicle '{car}': {field} is not a number; {fallback} is used");
            return fallback;
        }
        if (value < min || value > max)
        {
            float c = Math.Clamp(value, min, max);
            Log.Warning($"Vehicle '{car}': {field} = {value} is outside {min}..{max}; {c} is used");
            return c;
        }
        return value;
    }
}
