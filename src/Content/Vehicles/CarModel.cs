using Engine;

namespace Content.Vehicles;

/// <summary>A built police car: its root object and the parts other code moves or lights.</summary>
public sealed record CarModel(SceneObject Root, SceneObject[] Wheels, MeshRenderer[] RedLamps, MeshRenderer[] BlueLamps, LightBarFlasher Flasher)
{
    public const string FrontLeftWheel = "Wheel FL", FrontRightWheel = "Wheel FR", RearLeftWheel = "Wheel RL", RearRightWheel = "Wheel RR";
}
