namespace Platform.Vehicles;

/// <summary>
/// Turns a garage vehicle's <see cref="VehicleSpec"/> into the settings of the arcade car, so the
/// car drives by the numbers the garage shows: its top speed, its 0-100 km/h time, its brakes.
/// The tyres get a little more grip than the spec's, as arcade cars do; the order of the
/// vehicles (which corners best) stays the same.
/// </summary>
public static class VehicleSpecHandling
{
    /// <summary>How much more the arcade tyres hold than the spec's.</summary>
    public const float ArcadeGrip = 1.4f;
    private const float Gravity = 9.81f;
    private const float Hundred = 100f / 3.6f;

    public static ArcadeCarSettings ToArcadeSettings(this VehicleSpec spec, string name = "vehicle")
    {
        var s = spec.Checked(name);
        float top = s.TopSpeed;
        float grip = s.TyreGrip * ArcadeGrip;
        // The engine pulls a·(1 − (v/top)²); the time to 100 km/h is then
        // top/(2a)·ln((1 + x)/(1 − x)) with x = 100 km/h / top, so a follows from the spec's time.
        float x = Math.Min(0.98f, Hundred / top);
        float accel = top / (2 * s.ZeroToHundredSeconds) * MathF.Log((1 + x) / (1 - x));
        // Two driven wheels put down at most about 0.6·grip·g; quicker cars drive all four.
        bool allWheels = accel > 0.55f * grip * Gravity;
        float clearance = Math.Clamp(s.WheelRadiusM * 0.85f, 0.2f, 0.5f);
        return new ArcadeCarSettings
        {
            Mass = s.MassKg,
            TopSpeed = top,
            ReverseSpeed = Math.Min(10f, top * 0.3f),
            Acceleration = accel,
            AllWheelDrive = allWheels,
            BrakeDeceleration = s.BrakeDeceleration,
            Grip = grip,
            SteerAngle = s.SteerAngleDeg,
            SteerAngleAtTopSpeed = s.SteerAngleDeg * 0.2f,
            SteerSpeed = s.SteerRateDegPerSecond,
            Wheelbase = s.WheelbaseM,
            TrackWidth = s.TrackWidthM,
            WheelRadius = s.WheelRadiusM,
            CenterOfMassHeight = s.CenterOfMassHeightM,
            GroundClearance = clearance,
            BodySize = new System.Numerics.Vector3(s.BodySizeM.X, MathF.Max(0.5f, s.BodySizeM.Y - clearance), s.BodySizeM.Z),
        };
    }
}
