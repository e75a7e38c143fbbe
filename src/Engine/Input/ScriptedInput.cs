/*
 * Queues the input changes that code asks for and applies them in BeginFrame, so key, button,
 * pointer-button and scroll changes appear only from the next frame. BeginFrame derives the
 * one-frame pressed and released states from real changes to the held state, taking releases
 * before presses. Pointer position, axis values, pad connection and extra touches skip the queue
 * and are visible at once.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Input set by code: tests press keys and move the pointer, and each change is seen as
/// "pressed" or "released" in the next frame only.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>
    /// _down lasts across frames; _pressed and _released are rebuilt by each BeginFrame.
    /// </summary>
    private readonly HashSet<Key> _down = new(), _pressed = new(), _released = new();
    private readonly HashSet<Key> _pendingDown = new(), _pendingUp = new();
    private readonly HashSet<GamepadButton> _padDown = new(), _padPressed = new(), _padPending = new(), _padPendingUp = new();
    private readonly Dictionary<GamepadAxis, float> _axes = new();
    private bool _pointerDown, _pointerPressed, _pointerReleased, _pendingPointerDown, _pendingPointerUp;
    private float _pendingScroll;

    public Vector2 PointerPosition { get; set; }
    public bool IsGamepadConnected { get; set; }
    public int ExtraTouches { get; set; }

    public void PressKey(Key key) { _pendingDown.Add(key); }
    public void ReleaseKey(Key key) { _pendingUp.Add(key); }
    /// <summary>Press now, release in the following frame.</summary>
    public void TapKey(Key key) { _pendingDown.Add(key); _tapRequests.Add(key); }
    /// <summary>
    /// A tap waits in _tapRequests until its press is applied, then in _tappedLastFrame until the
    /// next BeginFrame releases it.
    /// </summary>
    private readonly HashSet<Key> _tapRequests = new(), _tappedLastFrame = new();

    public void PointerDown(Vector2 position) { PointerPosition = position; _pendingPointerDown = true; }
    public void PointerUp() { _pendingPointerUp = true; }
    public void Scroll(float delta) { _pendingScroll += delta; }
    public void PressButton(GamepadButton b) { _padPending.Add(b); }
    public void ReleaseButton(GamepadButton b) { _padPendingUp.Add(b); }
    public void SetAxis(GamepadAxis axis, float value) => _axes[axis] = Math.Clamp(value, -1f, 1f);

    public float ScrollDelta { get; private set; }

    public void BeginFrame()
    {
        _pressed.Clear(); _released.Clear(); _padPressed.Clear();
        _pointerPressed = _pointerReleased = false;
        // Must come before the new presses refill _tappedLastFrame, or a tap would lose its frame
        // of being down.
        _pendingUp.UnionWith(_tappedLastFrame);
        _tappedLastFrame.Clear();
        // A release counts only for a key already held. With releases first, a held key released
        // and pressed again between frames reports both and stays down; a key that was up also
        // ends down if both were queued.
        foreach (var k in _pendingUp) if (_down.Remove(k)) _released.Add(k);
        _pendingUp.Clear();
        foreach (var k in _pendingDown)
        {
            // Add is false for a key already held, so pressing it again raises no second press.
            if (_down.Add(k)) _pressed.Add(k);
            if (_tapRequests.Contains(k)) _tappedLastFrame.Add(k);
        }
        _pendingDown.Clear();
        _tapRequests.Clear();
        foreach (var b in _padPendingUp) _padDown.Remove(b);
        _padPendingUp.Clear();
        foreach (var b in _padPending) if (_padDown.Add(b)) _padPressed.Add(b);
        _padPending.Clear();
        if (_pendingPointerUp && _pointerDown) { _pointerDown = false; _pointerReleased = true; }
        _pendingPointerUp = false;
        if (_pendingPointerDown && !_pointerDown) { _pointerDown = true; _pointerPressed = true; }
        _pendingPointerDown = false;
        // Scroll calls between frames add up: two of 1 give 2 for one frame, then 0.
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0;
    }

    public bool IsKeyDown(Key key) => _down.Contains(key);
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);
    public bool WasKeyReleased(Key key) => _released.Contains(key);
    public int TouchCount => (_pointerDown ? 1 : 0) + ExtraTouches;
    public bool IsPointerDown => _pointerDown;
    public bool WasPointerPressed => _pointerPressed;
    public bool WasPointerReleased => _pointerReleased;
    public bool IsGamepadButtonDown(GamepadButton b) => _padDown.Contains(b);
    public bool WasGamepadButtonPressed(GamepadButton b) => _padPressed.Contains(b);
    public float GetGamepadAxis(GamepadAxis a) => _axes.TryGetValue(a, out var v) ? v : 0f;
    /// <summary>
    /// A held key counts only in the frame it went down, but an axis beyond 0.2 counts every frame
    /// until it is set back.
    /// </summary>
    public bool AnyInputThisFrame => _pressed.Count > 0 || _padPressed.Count > 0 || _pointerPressed
        || _axes.Values.Any(v => MathF.Abs(v) > 0.2f);
}
