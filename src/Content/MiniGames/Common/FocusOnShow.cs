using Engine;
using Engine.UI;

namespace Content.MiniGames;

/// <summary>
/// Gives <see cref="Target"/> the focus whenever this object is shown, without drawing the focus
/// frame, so Enter or the gamepad's south button answers a popup at once.
/// </summary>
public sealed class FocusOnShow : Component
{
    public Selectable? Target;

    protected override void OnEnable()
    {
        if (Target != null) UiSystem.Current.SetFocus(Target, visible: UiSystem.Current.FocusVisible);
    }
}
