using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>Gives a button the visible focus whenever its panel is shown, so Enter or the gamepad can answer at once.</summary>
public sealed class FocusOnShow : Component
{
    public Selectable? Target { get; set; }

    protected override void OnEnable()
    {
        if (Target.IsAlive()) Target!.Select();
    }
}
