using System.Numerics;

namespace Platform.Traffic;

/// <summary>
/// A car moved without physics: it steers at the command's target point by pure pursuit (the arc
/// through the car and the target), no tighter than its turning circle, and speeds up or brakes
/// towards the target speed. Good enough for traffic far
/// from the camera, previews and headless runs of the driving logic.
/// </summary>
public sealed class KinematicCarMotion
{
    public KinematicCarMotion(Vector3 position, Vector3 heading, float speed = 0f)
    {
        Position = position;
        Heading = FlatUnit(heading, Vector3.UnitZ);
        Speed = MathF.Max(0, speed);
    }

    public Vector3 Position { get; set; }
    /// <summary>Unit direction in the ground plane.</summary>
    public Vector3 Heading { get; set; }
    public float Speed { get; set; }
    public float Acceleration { get; init; } = 4f;
    public float Braking { get; init; } = 8f;
    public float MinTurnRadius { get; init; } = 4.5f;
    public float MaxYawRate { get; init; } = 2.5f;
    /// <summary>Distance driven since creation.</summary>
    public float Odometer { get; private set; }

    public void Step(in DriveCommand command, float deltaSeconds)
    {
        float dt = MathF.Max(0, deltaSeconds);
        float target = MathF.Max(0, command.TargetSpeed);
        Speed = Speed < target
            ? MathF.Min(target, Speed + Acceleration * dt)
            : MathF.Max(target, Speed - Braking * dt);

        var toTarget = command.TargetPoint - Position;
        toTarget.Y = 0;
        float lookAhead = MathF.Max(0.5f, toTarget.Length());
        float angle = SignedAngle(Heading, FlatUnit(toTarget, Heading));
        float maxCurvature = 1f / MathF.Max(0.5f, MinTurnRadius);
        float curvature = MathF.Abs(angle) >= MathF.PI / 2
            ? MathF.Sign(angle) * maxCurvature
            : Math.Clamp(2f * MathF.Sin(angle) / lookAhead, -maxCurvature, maxCurvature);
        float yaw = Math.Clamp(Speed * curvature, -MaxYawRate, MaxYawRate) * dt;
        Heading = Rotate(Heading, yaw);

        var step = Heading * (Speed * dt);
        Position = new Vector3(Position.X + step.X, command.PathPoint.Y, Position.Z + step.Z);
        Odometer += Speed * dt;
    }

    /// <summary>The pose as the gap keeper wants it.</summary>
    public TrafficBody AsBody(float length = 4.5f) => new(Position, Heading, Speed, length);

    // Positive angles turn to the right (clockwise seen from above: +Z towards +X).
    private static float SignedAngle(Vector3 from, Vector3 to) =>
        MathF.Atan2(from.Z * to.X - from.X * to.Z, from.X * to.X + from.Z * to.Z);

    private static Vector3 Rotate(Vector3 v, float rightRadians)
    {
        float c = MathF.Cos(rightRadians), s = MathF.Sin(rightRadians);
        // Rotating +Z by +90° must give +X.
        return FlatUnit(new Vector3(v.X * c + v.Z * s, 0, v.Z * c - v.X * s), v);
    }

    private static Vector3 FlatUnit(Vector3 v, Vector3 fallback)
    {
        v.Y = 0;
        float len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }
}
