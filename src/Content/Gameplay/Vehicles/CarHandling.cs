using Platform.Vehicles;

namespace Content.Gameplay.Vehicles;

/// <summary>
/// Turns a vehicle's handling data into the arcade car's settings, so every garage car drives
/// the way its rating bars say: the same top speed, a launch that reaches 100 km/h in its time,
/// its brakes, grip, steering and build.
/// </summary>
public static class CarHandling
{
    public static ArcadeCarSettings From(VehicleSpec raw, string name)
    {
        var s = raw.Checked(name);
        float top = s.TopSpeed;
        // The arcade engine pulls a·(1 - (v/top)²); pick a so the car reaches 100 km/h in its time.
        float hundred = 100f / 3.6f;
        float ratio = MathF.Min(0.95f, hundred / top);
        float peak = top * MathF.Atanh(ratio) / s.ZeroToHundredSeconds;
        float clearance = s.WheelRadiusM * 0.75f;
        bool heavy = s.MassKg >= 2200f;
        return new ArcadeCarSettings
        {
            Mass = s.MassKg,
            TopSpeed = top,
            Acceleration = peak,
            BrakeDeceleration = s.BrakeDeceleration * 1.6f,
            SteerAngle = s.SteerAngleDeg,
            SteerAngleAtTopSpeed = MathF.Max(4f, s.SteerAngleDeg * 0.2f),
            SteerSpeed = s.SteerRateDegPerSecond,
            Grip = s.TyreGrip * 1.65f,
            BodySize = new System.Numerics.Vector3(s.BodySizeM.X, MathF.Max(0.6f, s.BodySizeM.Y - clearance - 0.35f), s.BodySizeM.Z),
            GroundClearance = clearance,
            Wheelbase = s.WheelbaseM,
            TrackWidth = s.TrackWidthM,
            WheelRadius = s.WheelRadiusM,
            CenterOfMassHeight = s.CenterOfMassHeightM * 0.8f,
            AllWheelDrive = heavy,
        };
    }

    /// <summary>The robbers' getaway car: quick, grippy enough for hard corners, a top speed a little over the one they cruise at.</summary>
    public static ArcadeCarSettings Getaway(float cruiseSpeed) => new()
    {
        Mass = 1400f,
        TopSpeed = cruiseSpeed * 1.25f,
        Acceleration = 7f,
        BrakeDeceleration = 14f,
        SteerAngle = 34f,
        SteerAngleAtTopSpeed = 9f,
        SteerSpeed = 200f,
        Grip = 1.7f,
        BodySize = new System.Numerics.Vector3(1.85f, 0.95f, 4.5f),
        GroundClearance = 0.28f,
        Wheelbase = 2.7f,
        TrackWidth = 1.58f,
        WheelRadius = 0.34f,
        CenterOfMassHeight = 0.42f,
    };
}
