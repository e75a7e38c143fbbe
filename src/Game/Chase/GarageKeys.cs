/*
 * Turns the frame's key and gamepad presses into garage browsing: each accepted press plays the
 * click sound, then moves the selection one vehicle through Previous or Next.
 */
using Engine;

/// <summary>Arrow keys, A / D and the d-pad browse the garage while no confirmation panel is open.</summary>
public sealed class GarageKeys : Component
{
    public Grage? garage;

    protected override void Update()
    {
        var g = garage;
        // An unassigned main panel does not block the keys; a hidden one does, so browsing stops
        // once play() has switched it off.
        if (g == null || g.IsDialogOpen || g.mainpannel is { ActiveInHierarchy: false }) return;
        if (Input.WasKeyPressed(Key.Left) || Input.WasKeyPressed(Key.A) || Input.WasGamepadButtonPressed(GamepadButton.DpadLeft)
            || Input.WasGamepadButtonPressed(GamepadButton.LeftShoulder))
        {
            g.buttonClick();
            g.Previous();
        }
        else if (Input.WasKeyPressed(Key.Right) || Input.WasKeyPressed(Key.D) || Input.WasGamepadButtonPressed(GamepadButton.DpadRight)
            || Input.WasGamepadButtonPressed(GamepadButton.RightShoulder))
        {
            g.buttonClick();
            g.Next();
        }
    }
}
