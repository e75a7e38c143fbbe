using Content.Gameplay;
using Engine;

namespace Content.Autopilot;

/// <summary>Puts the autopilot at the wheel of every gameplay scene that opens (for watching it drive in the window).</summary>
public static class AutopilotScenes
{
    public static void DriveEveryChase(AutopilotGamepad pad)
    {
        Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name != SceneNames.Gameplay) return;
            new SceneObject("Autopilot").AddComponent<AutopilotDriver>(d => d.pad = pad);
        };
    }
}
