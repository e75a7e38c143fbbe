/*
 * Samples the devices afresh on each call and folds them into one CarControls, keeping no state in
 * between. Steering goes source by source through Strongest, pedals take the larger value, and one
 * held handbrake source is enough. PlayerCarInput calls it every frame, after advancing the tilt
 * sensor whose value it passes in.
 */
using Engine;

namespace Platform.Vehicles;

/// <summary>
/// Turns the devices into car controls: keyboard (arrows or WASD, space for the handbrake) and
/// gamepad (left stick, triggers, south / west / east buttons) always, plus the on-screen control
/// that the mobile input mode names. Where several sources act at once the strongest wins.
/// </summary>
public static class DriverInput
{
    private const float StickDeadZone = 0.15f;

    public static CarControls Read(MobileInputMode mode, OnScreenControls screen, float tilt)
    {
        float steer = 0, gas = 0, brake = 0;
        bool handbrake = false;

        // Opposite keys cancel to 0, which leaves the steering to the other sources.
        if (Input.IsKeyDown(Key.Left) || Input.IsKeyDown(Key.A)) steer -= 1;
        if (Input.IsKeyDown(Key.Right) || Input.IsKeyDown(Key.D)) steer += 1;
        if (Input.IsKeyDown(Key.Up) || Input.IsKeyDown(Key.W)) gas = 1;
        if (Input.IsKeyDown(Key.Down) || Input.IsKeyDown(Key.S)) brake = 1;
        if (Input.IsKeyDown(Key.Space)) handbrake = true;

        if (Input.IsGamepadConnected)
        {
            float stick = Input.GetGamepadAxis(GamepadAxis.LeftX);
            // Rescaled so steering grows from 0 at the dead zone's edge instead of jumping to
            // 0.15: a stick at 0.575 gives (0.575 - 0.15) / 0.85 = 0.5.
            if (MathF.Abs(stick) > StickDeadZone) steer = Strongest(steer, (stick - MathF.Sign(stick) * StickDeadZone) / (1 - StickDeadZone));
            if (Input.IsGamepadButtonDown(GamepadButton.DpadLeft)) steer = Strongest(steer, -1);
            if (Input.IsGamepadButtonDown(GamepadButton.DpadRight)) steer = Strongest(steer, 1);
            gas = MathF.Max(gas, Input.GetGamepadAxis(GamepadAxis.RightTrigger));
            brake = MathF.Max(brake, Input.GetGamepadAxis(GamepadAxis.LeftTrigger));
            if (Input.IsGamepadButtonDown(GamepadButton.South)) gas = 1;
            if (Input.IsGamepadButtonDown(GamepadButton.West)) brake = 1;
            if (Input.IsGamepadButtonDown(GamepadButton.East)) handbrake = true;
        }

        // Only the current mode's steering is read; the on-screen pedals and handbrake after the
        // switch count in every mode.
        switch (mode)
        {
            case MobileInputMode.TouchButtons:
                if (screen.Left) steer = Strongest(steer, -1);
                if (screen.Right) steer = Strongest(steer, 1);
                break;
            case MobileInputMode.SteeringWheel:
                steer = Strongest(steer, screen.Wheel);
                break;
            case MobileInputMode.Tilt:
                steer = Strongest(steer, tilt);
                break;
        }
        if (screen.Gas) gas = 1;
        if (screen.Brake) brake = 1;
        if (screen.Handbrake) handbrake = true;

        return new CarControls(steer, gas, brake, handbrake).Clamped();
    }

    /// <summary>
    /// A tie keeps a, the earlier source: left key (-1) against full right stick (1) stays -1.
    /// </summary>
    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
