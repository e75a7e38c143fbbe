using Content.Vehicles;
using Engine;
using Platform.Minimap;
using Platform.Vehicles;

namespace Content.Gameplay.Vehicles;

/// <summary>
/// The level run's per-vehicle tables, built from the garage's catalogue in its order: a template
/// for each drivable police car, an inactive copy of each for the end scene, and each car's chase
/// camera distance and height.
/// </summary>
public static class PoliceVehicles
{
    public static readonly Color PlayerIcon = Color.FromHex("#4FA3FF");

    public static ObjectTemplate[] Templates() =>
        VehicleCatalog.All.Select((entry, i) => new ObjectTemplate(entry.Name, parent => BuildDrivable(entry, parent))).ToArray();

    public static float[] Distances() => VehicleCatalog.All.Select(v => v.CameraDistance).ToArray();

    public static float[] Heights() => VehicleCatalog.All.Select(v => v.CameraHeight).ToArray();

    /// <summary>The end scene's copies, inactive, under <paramref name="parent"/>.</summary>
    public static SceneObject[] Dummies(Transform parent) =>
        VehicleCatalog.All.Select(entry => PoliceCarModel.Build(entry, parent, entry.Name + " (end scene)", active: false).Root).ToArray();

    /// <summary>
    /// One police car ready to drive: the model, tagged "Player", on an arcade car with this
    /// vehicle's handling, the player's input, its engine sound (started by the level run), the
    /// chase rules' <see cref="Detection"/> with a rain effect, and its arrow on the minimap.
    /// </summary>
    public static SceneObject BuildDrivable(VehicleEntry entry, Transform? parent)
    {
        var model = PoliceCarModel.Build(entry, parent, entry.Name);
        var root = model.Root;
        root.Tag = ChaseTags.Player;
        root.AddComponent<Rigidbody>();
        var car = root.AddComponent<ArcadeCar>(c => c.Settings = entry.Spec.ToArcadeSettings(entry.Name));
        root.AddComponent<CarWheelVisuals>(w => w.Wheels = model.Wheels.Select(x => (Transform?)x.Transform).ToArray());
        root.AddComponent<PlayerCarInput>();
        root.AddComponent<AudioSource>(a => { a.Clip = EngineSound.Clip; a.Loop = true; a.Volume = 0.5f; });
        root.AddComponent<EngineSound>(e => { e.Car = car; e.PlayOnStart = false; });
        var rain = ParticlePresets.CreateRain(root.Transform);
        rain.SceneObject.SetActive(false);
        root.AddComponent<Detection>(d => d.rainparticle = rain.SceneObject);
        root.AddComponent<MinimapIcon>(i => { i.Shape = MinimapIconShape.Arrow; i.Color = PlayerIcon; i.Size = 16f; i.DrawHeight = 121f; });
        return root;
    }
}
