/*
 * Turns keyboard and gamepad input into the same two calls the on-screen move buttons make,
 * comparing each frame's direction with _held so that the claw is called only when it changes.
 */
using ClawMachine;
using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>Steers the claw with the arrow keys, A / D, the d-pad or the left stick, as holding a move button would.</summary>
public sealed class ClawKeys : Component
{
    public ClawController? Claw { get; set; }
    public Button? Pull { get; set; }

    private string? _held;

    protected override void Update()
    {
        if (!Claw.IsAlive()) return;
        string? wanted = null;
        // While Pull cannot be pressed no direction is wanted, which releases one still held.
        if (Pull.IsAlive() && Pull!.IsInteractable())
        {
            float stick = Input.GetGamepadAxis(GamepadAxis.LeftX);
            bool left = Input.IsKeyDown(Key.Left) || Input.IsKeyDown(Key.A) || Input.IsGamepadButtonDown(GamepadButton.DpadLeft) || stick < -0.5f;
            bool right = Input.IsKeyDown(Key.Right) || Input.IsKeyDown(Key.D) || Input.IsGamepadButtonDown(GamepadButton.DpadRight) || stick > 0.5f;
            // Opposite directions together cancel out.
            if (left != right) wanted = left ? ClawController.Left : ClawController.Right;
        }
        if (wanted == _held) return;
        if (wanted == null) Claw!.ControlButtonPointUp();
        else Claw!.ControlButtons(wanted);
        _held = wanted;
    }
}
