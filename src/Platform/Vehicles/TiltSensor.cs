using Engine;

namespace Platform.Vehicles;

/// <summary>
/// The device's sideways tilt, -1 (tipped left) .. 1. A desktop has no accelerometer, so Q and E
/// tip it (gradually, and it levels again when let go, like a phone held in two hands) and the
/// gamepad's right stick sets it directly.
/// </summary>
public sealed class TiltSensor
{
    /// <summary>How fast the keys tip the device, in full tilts per second.</summary>
    public float KeyRate { get; set; } = 3f;
    public float Value { get; private set; }

    public void Reset() => Value = 0;

    /// <summary>Reads the keys and the stick for this frame.</summary>
    public void Update(float deltaSeconds)
    {
        float target = 0;
        if (Input.IsKeyDown(Key.Q)) target -= 1;
        if (Input.IsKeyDown(Key.E)) target += 1;
        float step = KeyRate * MathF.Max(0, deltaSeconds);
        Value = MathF.Abs(target - Value) <= step ? target : Value + MathF.Sign(target - Value) * step;
        float stick = Input.IsGamepadConnected ? Input.GetGamepadAxis(GamepadAxis.RightX) : 0;
        if (MathF.Abs(stick) > 0.12f && MathF.Abs(stick) > MathF.Abs(Value)) Value = Math.Clamp(stick, -1, 1);
    }
}
