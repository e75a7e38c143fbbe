using Engine;

namespace Platform.Vehicles;

/// <summary>
/// Puts a car's picture on an arcade car: a root object with the physics (<see cref="ArcadeCar"/>,
/// its rigid body and collision box), the picture as its "Model" child, smoothed between physics
/// steps, and the wheels found in the picture by name ("Wheel FL", "Wheel FR", "Wheel RL",
/// "Wheel RR": pivots at the wheel centres, rolling about their X axis) turned, spun and sprung.
/// </summary>
public static class CarAssembly
{
    public static readonly string[] WheelNames = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };

    /// <summary>Builds the drivable root at the origin, facing +Z; place it with <see cref="ArcadeCar.PlaceAt"/>.</summary>
    public static ArcadeCar Assemble(SceneObject model, ArcadeCarSettings settings, string name, Transform? parent = null)
    {
        var root = new SceneObject(name, parent);
        var car = root.AddComponent<ArcadeCar>(c => c.Settings = settings);
        model.Name = "Model";
        model.Transform.SetParent(root.Transform, keepWorldPose: false);
        model.Transform.LocalPosition = default;
        model.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var wheels = new Transform?[4];
        for (int i = 0; i < 4; i++) wheels[i] = model.Transform.Find(WheelNames[i]);
        if (wheels.Any(w => w == null)) Log.Warning($"Car '{name}': its model lacks some of the wheels {string.Join(", ", WheelNames)}; those do not turn");
        model.AddComponent<CarWheelVisuals>(v => { v.Car = car; v.Wheels = wheels; });
        root.AddComponent<PoseInterpolator>(p => p.Visual = model.Transform);
        return car;
    }
}
