using System.Numerics;

namespace Engine;

/// <summary>Keys the game reads. The window host maps its keyboard to these.</summary>
public enum Key
{
    None, Left, Right, Up, Down, W, A, S, D, Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, P, R, M, F, F11, Q, E, H,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>Gamepad buttons, named by position (south = A on most pads).</summary>
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight }

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// The state of the input devices for one frame. The window host fills a live source; tests and
/// headless runs use <see cref="ScriptedInput"/>. Pointer positions are window pixels.
/// </summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame.</summary>
    void BeginFrame();
    bool IsKeyDown(Key key);
    bool WasKeyPressed(Key key);
    bool WasKeyReleased(Key key);
    /// <summary>Touches (the pointer counts as one touch while its button is held).</summary>
    int TouchCount { get; }
    Vector2 PointerPosition { get; }
    bool IsPointerDown { get; }
    bool WasPointerPressed { get; }
    bool WasPointerReleased { get; }
    float ScrollDelta { get; }
    bool IsGamepadConnected { get; }
    bool IsGamepadButtonDown(GamepadButton button);
    bool WasGamepadButtonPressed(GamepadButton button);
    float GetGamepadAxis(GamepadAxis axis);
    /// <summary>True when any key, gamepad input or pointer press happened this frame.</summary>
    bool AnyInputThisFrame { get; }
}

/// <summary>Reads the current runtime's input source.</summary>
public static class Input
{
    private static IInputSource S => EngineRuntime.Current.InputSource;

    public static bool IsKeyDown(Key key) => S.IsKeyDown(key);
    public static bool WasKeyPressed(Key key) => S.WasKeyPressed(key);
    public static bool WasKeyReleased(Key key) => S.WasKeyReleased(key);
    public static int TouchCount => S.TouchCount;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool IsPointerDown => S.IsPointerDown;
    public static bool WasPointerPressed => S.WasPointerPressed;
    public static bool WasPointerReleased => S.WasPointerReleased;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool IsGamepadConnected => S.IsGamepadConnected;
    public static bool IsGamepadButtonDown(GamepadButton b) => S.IsGamepadButtonDown(b);
    public static bool WasGamepadButtonPressed(GamepadButton b) => S.WasGamepadButtonPressed(b);
    public static float GetGamepadAxis(GamepadAxis a) => S.GetGamepadAxis(a);
    public static bool AnyInputThisFrame => S.AnyInputThisFrame;
}
