using System.Numerics;

namespace Platform.Vehicles;

/// <summary>
/// Turns "go towards this point at this speed" into a car's controls: pure-pursuit steering (the
/// wheel angle of the arc through the target point) and pedals from the speed error. Stopping is
/// done by letting the car's holding brake act, so a stopped car never starts reversing.
/// </summary>
public static class CarAutopilot
{
    public static CarControls Drive(ArcadeCar car, Vector3 targetPoint, float targetSpeed) =>
        Steer(car.Settings, car.Transform.InverseTransformPoint(targetPoint), car.ForwardSpeed, targetSpeed);

    /// <summary>
    /// The same for a caller that has already read the car's pose and its speed along its nose
    /// this step (a root object of unit scale, as cars are), so they are not read twice.
    /// </summary>
    public static CarControls Drive(ArcadeCarSettings settings, Vector3 position, Quaternion rotation, float forwardSpeed, Vector3 targetPoint, float targetSpeed) =>
        Steer(settings, Vector3.Transform(targetPoint - position, Quaternion.Inverse(rotation)), forwardSpeed, targetSpeed);

    private static CarControls Steer(ArcadeCarSettings s, Vector3 local, float forwardSpeed, float targetSpeed)
    {
        float distance = MathF.Max(1f, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        float alpha = MathF.Atan2(local.X, local.Z);
        float wheel = MathF.Atan(2f * s.Wheelbase * MathF.Sin(alpha) / distance) * 180f / MathF.PI;
        float limit = s.SteerLimitAt(forwardSpeed);
        float steer = Math.Clamp(wheel / MathF.Max(0.5f, limit), -1f, 1f);
        if (local.Z < 0 && MathF.Abs(alpha) > MathF.PI / 2) steer = MathF.Sign(alpha);

        float wanted = MathF.Max(0, targetSpeed);
        float error = wanted - forwardSpeed;
        float gas = 0, brake = 0;
        if (wanted < 0.3f && forwardSpeed < 0.8f)
        {
            // Standing: no pedal, the holding brake keeps it there.
        }
        else if (error > 0) gas = Math.Clamp(error / 2.5f + 0.15f, 0, 1);
        else if (error < -0.5f) brake = Math.Clamp(-error / 1.5f, 0, 1);
        // Told to stop (a stop line, the car ahead): brake firmly, the speed profile leaves no slack.
        if (wanted < 0.5f && forwardSpeed > 0.8f) brake = MathF.Max(brake, 0.7f);
        return new CarControls(steer, gas, brake);
    }
}
