using Engine;

namespace Content.Gameplay.Hud;

/// <summary>
/// Keyboard and gamepad for the chase screen: Escape, P or the gamepad's Start button pause and
/// resume; H or the gamepad's north button works the siren while the controls are shown.
/// </summary>
public sealed class GameplayKeys : Component
{
    public GamePlay? run;

    protected override void Update()
    {
        if (run == null) return;
        if (Input.WasKeyPressed(Key.Escape) || Input.WasKeyPressed(Key.P) || Input.WasGamepadButtonPressed(GamepadButton.Start))
        {
            bool paused = run.pausepannel != null && run.pausepannel.ActiveSelf;
            bool loading = run.loadingpannel != null && run.loadingpannel.ActiveSelf;
            if (paused) run.Resume();
            else if (!run.levelEnded && !loading) run.Pausegame();
        }
        if ((Input.WasKeyPressed(Key.H) || Input.WasGamepadButtonPressed(GamepadButton.North)) && run.ControllButtons != null && run.ControllButtons.ActiveInHierarchy)
            run.Horn();
    }
}
