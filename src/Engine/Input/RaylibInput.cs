/*
 * Polls raylib for the window's devices and answers the engine's input queries. BeginFrame has to
 * run at the start of each frame, as it copies the pointer, scroll, pad connection and any-input
 * flag into fields that the matching properties return. Key, button and axis queries ask raylib at
 * the time of the call, using KeyMap and ButtonMap to turn engine enum values into raylib codes by
 * index. The pad queries also rely on the connection flag taken by the last BeginFrame.
 */
using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Engine;

/// <summary>
/// The window's keyboard, mouse and first gamepad. The left mouse button is the touch.
/// raylib reads the devices when a frame is shown, so the state is read once per frame here.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.15f;
    /// <summary>
    /// Indexed by the Key value; a key counts as down or pressed when one of the raylib keys in its
    /// entry does.
    /// </summary>
    private static readonly KeyboardKey[][] KeyMap = BuildKeyMap();
    /// <summary>
    /// Indexed by the GamepadButton value, so the entries must keep that enum's order: Start is 6
    /// and entry 6 is MiddleRight. Reordering only one of the two remaps buttons without an error.
    /// </summary>
    private static readonly RlButton[] ButtonMap =
    {
        RlButton.RightFaceDown, RlButton.RightFaceRight, RlButton.RightFaceLeft, RlButton.RightFaceUp,
        RlButton.LeftTrigger1, RlButton.RightTrigger1, RlButton.MiddleRight, RlButton.MiddleLeft,
        RlButton.LeftFaceUp, RlButton.LeftFaceDown, RlButton.LeftFaceLeft, RlButton.LeftFaceRight,
    };

    private bool _anyInput, _padConnected, _pointerDown, _pointerPressed, _pointerReleased;
    private Vector2 _pointer;
    private float _scroll;

    private static KeyboardKey[][] BuildKeyMap()
    {
        // Sizing by the number of names works only while Key values run from 0 without gaps or
        // aliases.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length][];
        // Keys without a mapping, such as Key.None, keep an empty list, so Any finds nothing
        // instead of meeting null.
        for (int i = 0; i < map.Length; i++) map[i] = Array.Empty<KeyboardKey>();
        void Set(Key k, params KeyboardKey[] keys) => map[(int)k] = keys;
        Set(Key.Left, KeyboardKey.Left); Set(Key.Right, KeyboardKey.Right); Set(Key.Up, KeyboardKey.Up); Set(Key.Down, KeyboardKey.Down);
        Set(Key.W, KeyboardKey.W); Set(Key.A, KeyboardKey.A); Set(Key.S, KeyboardKey.S); Set(Key.D, KeyboardKey.D);
        Set(Key.Space, KeyboardKey.Space); Set(Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter);
        Set(Key.Escape, KeyboardKey.Escape); Set(Key.Tab, KeyboardKey.Tab); Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.LeftShift, KeyboardKey.LeftShift); Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.P, KeyboardKey.P); Set(Key.R, KeyboardKey.R); Set(Key.M, KeyboardKey.M); Set(Key.F, KeyboardKey.F);
        Set(Key.F11, KeyboardKey.F11); Set(Key.Q, KeyboardKey.Q); Set(Key.E, KeyboardKey.E); Set(Key.H, KeyboardKey.H);
        // Needs the digits to be consecutive in Key and in both raylib ranges: d = 3 maps Digit3
        // to the top-row 3 and the keypad 3.
        for (int d = 0; d <= 9; d++) Set(Key.Digit0 + d, KeyboardKey.Zero + d, KeyboardKey.Kp0 + d);
        return map;
    }

    public void BeginFrame()
    {
        _padConnected = Raylib.IsGamepadAvailable(Pad);
        _pointer = Raylib.GetMousePosition();
        _pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        _pointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _pointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        _scroll = Raylib.GetMouseWheelMove();

        bool any = _pointerPressed || Raylib.IsMouseButtonPressed(MouseButton.Right) || MathF.Abs(_scroll) > 0;
        // Drain the queue of pressed keys: any key counts, mapped or not.
        while (Raylib.GetKeyPressed() != 0) any = true;
        if (_padConnected)
        {
            foreach (var b in ButtonMap) any |= Raylib.IsGamepadButtonPressed(Pad, b);
            // The 0.2 threshold lies above StickDeadZone, so a stick at 0.17 gives an axis value
            // but doesn't count as input. Triggers are left out because GetGamepadAxis takes -1 as
            // their released value, and its magnitude would pass this test.
            foreach (var a in new[] { RlAxis.LeftX, RlAxis.LeftY, RlAxis.RightX, RlAxis.RightY })
                any |= MathF.Abs(Raylib.GetGamepadAxisMovement(Pad, a)) > 0.2f;
        }
        _anyInput = any;
    }

    public bool IsKeyDown(Key key) => Any(key, Raylib.IsKeyDown);
    public bool WasKeyPressed(Key key) => Any(key, Raylib.IsKeyPressed);
    public bool WasKeyReleased(Key key) => Any(key, Raylib.IsKeyReleased);

    private static bool Any(Key key, Func<KeyboardKey, CBool> test)
    {
        // The unsigned cast turns a negative value into a huge one, so one comparison rejects both
        // ends of the range.
        if ((uint)key >= (uint)KeyMap.Length) return false;
        foreach (var k in KeyMap[(int)key]) if (test(k)) return true;
        return false;
    }

    public int TouchCount => _pointerDown ? 1 : 0;
    public Vector2 PointerPosition => _pointer;
    public bool IsPointerDown => _pointerDown;
    public bool WasPointerPressed => _pointerPressed;
    public bool WasPointerReleased => _pointerReleased;
    public float ScrollDelta => _scroll;
    public bool IsGamepadConnected => _padConnected;

    public bool IsGamepadButtonDown(GamepadButton button) =>
        _padConnected && (uint)button < (uint)ButtonMap.Length && Raylib.IsGamepadButtonDown(Pad, ButtonMap[(int)button]);

    public bool WasGamepadButtonPressed(GamepadButton button) =>
        _padConnected && (uint)button < (uint)ButtonMap.Length && Raylib.IsGamepadButtonPressed(Pad, ButtonMap[(int)button]);

    /// <summary>Sticks in -1..1 with a small dead zone; triggers in 0..1.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        if (!_padConnected) return 0;
        switch (axis)
        {
            // Maps raylib's -1..1 onto 0..1, so -1 gives 0 and 0 gives 0.5; no dead zone is
            // applied.
            case GamepadAxis.LeftTrigger: return Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1) / 2, 0, 1);
            case GamepadAxis.RightTrigger: return Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1) / 2, 0, 1);
        }
        var rl = axis switch
        {
            GamepadAxis.LeftX => RlAxis.LeftX, GamepadAxis.LeftY => RlAxis.LeftY,
            GamepadAxis.RightX => RlAxis.RightX, _ => RlAxis.RightY,
        };
        float v = Raylib.GetGamepadAxisMovement(Pad, rl);
        // Values beyond the dead zone aren't rescaled, so the result steps from 0 straight to
        // 0.15.
        return MathF.Abs(v) < StickDeadZone ? 0 : Math.Clamp(v, -1, 1);
    }

    public bool AnyInputThisFrame => _anyInput;
}
