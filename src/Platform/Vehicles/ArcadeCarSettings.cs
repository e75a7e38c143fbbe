using System.Numerics;

namespace Platform.Vehicles;

/// <summary>
/// How one car drives and how it is built. Speeds in m/s, accelerations in m/s², angles in
/// degrees, lengths in metres, mass in kilograms. The car's origin is on the ground between its
/// wheels; +Z is forward.
/// </summary>
public sealed record ArcadeCarSettings
{
    public float Mass { get; init; } = 1200f;
    public float TopSpeed { get; init; } = 33f;
    public float ReverseSpeed { get; init; } = 9f;
    /// <summary>Drive acceleration from standstill; it fades towards zero at <see cref="TopSpeed"/>.</summary>
    public float Acceleration { get; init; } = 7.5f;
    public float BrakeDeceleration { get; init; } = 16f;
    /// <summary>Slowing when rolling with no pedal pressed.</summary>
    public float CoastDeceleration { get; init; } = 1.2f;

    /// <summary>Front-wheel angle at walking pace.</summary>
    public float SteerAngle { get; init; } = 34f;
    /// <summary>Front-wheel angle at top speed: less, so fast driving stays steady.</summary>
    public float SteerAngleAtTopSpeed { get; init; } = 7f;
    /// <summary>How fast the front wheels turn towards the wanted angle.</summary>
    public float SteerSpeed { get; init; } = 170f;

    /// <summary>Sideways tyre friction as a multiple of the load: the most the car can corner with, in g.</summary>
    public float Grip { get; init; } = 1.5f;
    /// <summary>Rear grip as a share of <see cref="Grip"/> while the handbrake is on: the rear slides out.</summary>
    public float HandbrakeGrip { get; init; } = 0.3f;
    /// <summary>Grip share once a tyre slides sideways fast: a drift carries on until the driver catches it.</summary>
    public float SlideGrip { get; init; } = 0.75f;
    /// <summary>Sideways speed (m/s) at which a tyre counts as sliding.</summary>
    public float SlideSpeed { get; init; } = 3.5f;
    /// <summary>Extra push down per (m/s)² of speed, as a share of the weight at top speed; keeps fast cars planted.</summary>
    public float Downforce { get; init; } = 0.3f;
    /// <summary>Turning help when airborne, and how strongly the car levels itself in the air.</summary>
    public float AirControl { get; init; } = 2f;

    public Vector3 BodySize { get; init; } = new(1.9f, 1.0f, 4.4f);
    /// <summary>Height of the collision box's underside above the ground at rest.</summary>
    public float GroundClearance { get; init; } = 0.3f;
    public float Wheelbase { get; init; } = 2.6f;
    public float TrackWidth { get; init; } = 1.62f;
    public float WheelRadius { get; init; } = 0.36f;
    /// <summary>Spring travel of each wheel.</summary>
    public float SuspensionTravel { get; init; } = 0.28f;
    /// <summary>Bounce frequency of the body on its springs (Hz).</summary>
    public float SuspensionFrequency { get; init; } = 1.9f;
    /// <summary>Share of critical damping of the springs.</summary>
    public float SuspensionDamping { get; init; } = 0.5f;
    /// <summary>Height of the centre of mass above the ground.</summary>
    public float CenterOfMassHeight { get; init; } = 0.45f;
    /// <summary>0: tyre forces act at the ground (the body rolls in turns); 1: at the centre of mass (no roll).</summary>
    public float RollResistance { get; init; } = 0.7f;
    /// <summary>True: all four wheels drive; false: rear-wheel drive.</summary>
    public bool AllWheelDrive { get; init; }
    /// <summary>
    /// Feel the ground with one ray under the middle instead of one per wheel (the wheels stand on
    /// the plane it finds): a quarter of the cost, for cars that need not feel every kerb (traffic).
    /// </summary>
    public bool SingleGroundRay { get; init; }
    /// <summary>With <see cref="SingleGroundRay"/>: cast it every this many physics steps, keeping the plane between.</summary>
    public int GroundRayInterval { get; init; } = 1;
    /// <summary>Seconds lying on its side or roof before the car puts itself back on its wheels (0: never).</summary>
    public float FlipRecoverySeconds { get; init; } = 2.5f;

    public static ArcadeCarSettings Default { get; } = new();

    /// <summary>A copy with impossible values replaced by sane ones (and a note of what was wrong).</summary>
    public ArcadeCarSettings Sanitized(out string? problem)
    {
        problem = null;
        var d = Default;
        var s = this;
        string? p = null;
        float Pos(float v, float fallback, string name)
        {
            if (float.IsFinite(v) && v > 0) return v;
            p ??= $"{name} {v}";
            return fallback;
        }
        float Share(float v, float fallback, string name)
        {
            if (float.IsFinite(v) && v >= 0 && v <= 1) return v;
            p ??= $"{name} {v}";
            return fallback;
        }
        s = s with
        {
            Mass = Pos(Mass, d.Mass, nameof(Mass)),
            TopSpeed = Pos(TopSpeed, d.TopSpeed, nameof(TopSpeed)),
            ReverseSpeed = Pos(ReverseSpeed, d.ReverseSpeed, nameof(ReverseSpeed)),
            Acceleration = Pos(Acceleration, d.Acceleration, nameof(Acceleration)),
            BrakeDeceleration = Pos(BrakeDeceleration, d.BrakeDeceleration, nameof(BrakeDeceleration)),
            CoastDeceleration = float.IsFinite(CoastDeceleration) && CoastDeceleration >= 0 ? CoastDeceleration : d.CoastDeceleration,
            SteerAngle = Math.Clamp(Pos(SteerAngle, d.SteerAngle, nameof(SteerAngle)), 1f, 60f),
            SteerAngleAtTopSpeed = Math.Clamp(Pos(SteerAngleAtTopSpeed, d.SteerAngleAtTopSpeed, nameof(SteerAngleAtTopSpeed)), 0.5f, 60f),
            SteerSpeed = Pos(SteerSpeed, d.SteerSpeed, nameof(SteerSpeed)),
            Grip = Pos(Grip, d.Grip, nameof(Grip)),
            HandbrakeGrip = Share(HandbrakeGrip, d.HandbrakeGrip, nameof(HandbrakeGrip)),
            SlideGrip = Share(SlideGrip, d.SlideGrip, nameof(SlideGrip)),
            SlideSpeed = Pos(SlideSpeed, d.SlideSpeed, nameof(SlideSpeed)),
            Downforce = float.IsFinite(Downforce) && Downforce >= 0 ? Downforce : d.Downforce,
            AirControl = float.IsFinite(AirControl) && AirControl >= 0 ? AirControl : d.AirControl,
            BodySize = float.IsFinite(BodySize.X) && BodySize.X > 0 && BodySize.Y > 0 && BodySize.Z > 0 ? BodySize : d.BodySize,
            GroundClearance = Pos(GroundClearance, d.GroundClearance, nameof(GroundClearance)),
            Wheelbase = Pos(Wheelbase, d.Wheelbase, nameof(Wheelbase)),
            TrackWidth = Pos(TrackWidth, d.TrackWidth, nameof(TrackWidth)),
            WheelRadius = Pos(WheelRadius, d.WheelRadius, nameof(WheelRadius)),
            SuspensionTravel = Pos(SuspensionTravel, d.SuspensionTravel, nameof(SuspensionTravel)),
            SuspensionFrequency = Pos(SuspensionFrequency, d.SuspensionFrequency, nameof(SuspensionFrequency)),
            SuspensionDamping = Pos(SuspensionDamping, d.SuspensionDamping, nameof(SuspensionDamping)),
            CenterOfMassHeight = Pos(CenterOfMassHeight, d.CenterOfMassHeight, nameof(CenterOfMassHeight)),
            RollResistance = Share(RollResistance, d.RollResistance, nameof(RollResistance)),
            FlipRecoverySeconds = float.IsFinite(FlipRecoverySeconds) && FlipRecoverySeconds >= 0 ? FlipRecoverySeconds : d.FlipRecoverySeconds,
            GroundRayInterval = Math.Clamp(GroundRayInterval, 1, 10),
        };
        problem = p;
        return s;
    }

    /// <summary>Front-wheel angle limit at a given speed: wide when slow, narrow when fast.</summary>
    public float SteerLimitAt(float speed)
    {
        float t = Math.Clamp(MathF.Abs(speed) / MathF.Max(1f, TopSpeed), 0f, 1f);
        // Most of the narrowing happens early, so city speeds already feel stable.
        t = MathF.Sqrt(t);
        return SteerAngle + (SteerAngleAtTopSpeed - SteerAngle) * t;
    }
}
