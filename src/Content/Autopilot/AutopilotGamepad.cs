using System.Numerics;
using Engine;

namespace Content.Autopilot;

/// <summary>
/// The autopilot's hands: a gamepad laid over the real input devices. Everything else (keys,
/// pointer, a real pad's buttons) passes through from the inner source; the left stick, the two
/// triggers and the east button (handbrake) are the autopilot's while it drives. The car reads
/// them through the same input path as a player's gamepad.
/// </summary>
public sealed class AutopilotGamepad : IInputSource
{
    /// <summary>The stick's dead zone in the driving input; the autopilot steps over it.</summary>
    public const float StickDeadZone = 0.15f;

    private readonly IInputSource _inner;
    private bool _moved;

    public AutopilotGamepad(IInputSource inner) => _inner = inner;

    public IInputSource Inner => _inner;
    /// <summary>While false the pad is unplugged and the inner source is all there is.</summary>
    public bool Driving { get; set; }
    /// <summary>Steering -1..1, as the car should get it (the stick value is worked out from it).</summary>
    public float Steer { get; private set; }
    public float Gas { get; private set; }
    public float Brake { get; private set; }
    public bool Handbrake { get; private set; }

    public void Set(float steer, float gas, float brake, bool handbrake = false)
    {
        Steer = Math.Clamp(float.IsFinite(steer) ? steer : 0, -1, 1);
        Gas = Math.Clamp(float.IsFinite(gas) ? gas : 0, 0, 1);
        Brake = Math.Clamp(float.IsFinite(brake) ? brake : 0, 0, 1);
        Handbrake = handbrake;
        _moved = true;
    }

    public void Release() => Set(0, 0, 0);

    /// <summary>The stick position that the driving input reads back as <paramref name="steer"/>.</summary>
    public static float StickFor(float steer) =>
        MathF.Abs(steer) < 1e-3f ? 0 : MathF.Sign(steer) * (StickDeadZone + (1 - StickDeadZone) * MathF.Min(1, MathF.Abs(steer)));

    public void BeginFrame()
    {
        _inner.BeginFrame();
        _moved = false;
    }

    public bool IsKeyDown(Key key) => _inner.IsKeyDown(key);
    public bool WasKeyPressed(Key key) => _inner.WasKeyPressed(key);
    public bool WasKeyReleased(Key key) => _inner.WasKeyReleased(key);
    public int TouchCount => _inner.TouchCount;
    public Vector2 PointerPosition => _inner.PointerPosition;
    public bool IsPointerDown => _inner.IsPointerDown;
    public bool WasPointerPressed => _inner.WasPointerPressed;
    public bool WasPointerReleased => _inner.WasPointerReleased;
    public float ScrollDelta => _inner.ScrollDelta;
    public bool IsGamepadConnected => Driving || _inner.IsGamepadConnected;

    public bool IsGamepadButtonDown(GamepadButton button) =>
        (Driving && button == GamepadButton.East && Handbrake) || _inner.IsGamepadButtonDown(button);

    public bool WasGamepadButtonPressed(GamepadButton button) => _inner.WasGamepadButtonPressed(button);

    public float GetGamepadAxis(GamepadAxis axis)
    {
        if (!Driving) return _inner.GetGamepadAxis(axis);
        return axis switch
        {
            GamepadAxis.LeftX => StickFor(Steer),
            GamepadAxis.RightTrigger => Gas,
            GamepadAxis.LeftTrigger => Brake,
            _ => _inner.GetGamepadAxis(axis),
        };
    }

    /// <summary>Driving counts as using the device, so nothing takes the game for idle.</summary>
    public bool AnyInputThisFrame => _inner.AnyInputThisFrame || (Driving && _moved);
}
