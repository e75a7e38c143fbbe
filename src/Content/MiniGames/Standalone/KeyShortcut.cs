using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>A key (and gamepad button) that presses a button, only while the button can be used and nothing covers the game.</summary>
public sealed class KeyShortcut : Component
{
    public Button? Target { get; set; }
    public Key Key { get; set; } = Key.Space;
    public GamepadButton Pad { get; set; } = GamepadButton.West;
    /// <summary>While this object is shown (a popup) the shortcut does nothing.</summary>
    public SceneObject? BlockedBy { get; set; }

    protected override void Update()
    {
        if (!Target.IsAlive() || !Target!.IsInteractable()) return;
        if (BlockedBy.IsAlive() && BlockedBy!.ActiveInHierarchy) return;
        if (Input.WasKeyPressed(Key) || Input.WasGamepadButtonPressed(Pad)) Target.OnSubmit();
    }
}
