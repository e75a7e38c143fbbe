using System.Collections;
using Engine;
using Platform.Minimap;

public sealed partial class GamePlay
{
    public const float IntroScenerySeconds = 5f;
    public const float InstructionSeconds = 1.5f;
    public const float RobberCloseUpSeconds = 2f;

    /// <summary>Level indices whose robbers are already on the move while the intro plays.</summary>
    public static bool RobbersMoveDuringIntro(int level) => level == 4 || level == 5;

    /// <summary>
    /// The intro: the level's scenery for 5 s, then the camera on the robbers' car with the
    /// objective for 1.5 s and 2 s more, then the chase camera, the controls, the minimap route,
    /// the engine and the siren. The countdown runs all along.
    /// </summary>
    public IEnumerator CutScene()
    {
        int level = LevelIndex;
        var robbers = RobberCarObject;
        var robberBody = robbers?.GetComponent<Rigidbody>();
        var chaseStart = Child(robbers?.Transform, 0)?.SceneObject;
        var cameraMount = Child(robbers?.Transform, 1);
        if (robbers == null) Log.Error($"GamePlay: level {level + 1} has no robbers' car (child 1)");

        ControllButtons?.SetActive(false);
        At(cutscene, level)?.SetActive(true);
        Tpvcamera?.SetActive(false);
        if (robberBody != null) robberBody.IsKinematic = !RobbersMoveDuringIntro(level);
        chaseStart?.SetActive(level == 5);
        yield return new WaitSeconds(IntroScenerySeconds);

        chaseStart?.SetActive(true);
        var vehicle = currentvehicle?.Transform;
        if (Startp != null && vehicle != null)
        {
            Startp.Transform.Position = vehicle.Position;
            Startp.Transform.SetParent(vehicle);
        }
        if (EndP != null && robbers != null)
        {
            EndP.Transform.Position = robbers.Transform.Position;
            EndP.Transform.SetParent(robbers.Transform);
        }
        var route = minimaproute?.GetComponent<MinimapRoute>();
        if (route != null)
        {
            route.StartPoint = Startp?.Transform;
            route.Destination = EndP?.Transform;
        }
        At(cutscene, level)?.SetActive(false);
        if (lookatcamera != null)
        {
            lookatcamera.SetActive(true);
            if (robbers != null) lookatcamera.Transform.SetParent(robbers.Transform);
            if (cameraMount != null)
            {
                lookatcamera.Transform.Rotation = cameraMount.Rotation;
                lookatcamera.Transform.Position = cameraMount.Position;
            }
        }
        if (robberBody != null) robberBody.IsKinematic = false;
        if (objective != null) objective.Value = At(Instruction, level);
        instructionpannel?.SetActive(true);
        yield return new WaitSeconds(InstructionSeconds);

        instructionpannel?.SetActive(false);
        yield return new WaitSeconds(RobberCloseUpSeconds);

        lookatcamera?.SetActive(false);
        Tpvcamera?.SetActive(true);
        ControllButtons?.SetActive(true);
        minimaproute?.SetActive(true);
        VehicleAudio?.Play();
        horn?.Play();
    }
}
