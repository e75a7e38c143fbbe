using System.Numerics;
using Content.City;
using Content.Robbers;
using Engine;
using Engine.UI;
using Platform.Roads;
using Platform.Traffic;
using Platform.Vehicles;

namespace Content.Gameplay.Vehicles;

/// <summary>
/// The robbers' car of a level, the drive layer's getaway car in the child layout the level run
/// expects: child 0 is the chase marker (switched on when the chase begins: the beacon above the
/// roof and hazard lights), child 1 the intro camera's mount. It carries the chase rules'
/// <see cref="RobberCar"/> with its smoke and the damage bar, and learns who chases it once the
/// police car is on the road.
/// </summary>
public static class RobberCarBuilder
{
    /// <summary>Where the intro camera looks at the car from: ahead and to the left, a little above.</summary>
    public static readonly Vector3 CameraMount = new(-4.2f, 2.1f, 7.5f);

    public static SceneObject Build(Transform level, RoadGraph graph, SpawnPose start, LevelDesign design, Image? damageBar)
    {
        var flee = new FleeSettings { TopSpeed = design.RobberTopSpeed, Skill = design.RobberSkill };
        var root = RobbersCar.Build(graph, null, flee, ChaseVariation.For(design.City.Seed), "Robbers' Car", level);
        var car = root.GetComponent<ArcadeCar>()!;
        car.Settings = car.Settings with { Acceleration = design.RobberAcceleration };
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, start.Yaw * MathF.PI / 180f);
        root.Transform.SetPositionAndRotation(start.Position + new Vector3(0, 0.05f, 0), rotation);

        var marker = new SceneObject("Chase Marker", root.Transform, active: false);
        marker.Transform.SetSiblingIndex(0);
        var beacon = root.Transform.Find("Model/Marker");
        beacon?.SetParent(marker.Transform, keepWorldPose: false);
        if (beacon != null) beacon.LocalPosition = new Vector3(0, 3.4f, 0);
        HazardLights(marker.Transform);
        var mount = new SceneObject("Intro Camera Mount", root.Transform);
        mount.Transform.SetSiblingIndex(1);
        mount.Transform.LocalPosition = CameraMount;
        mount.Transform.LocalRotation = EulerMath.LookRotation(new Vector3(0, 0.9f, 0) - CameraMount, Vector3.UnitY);

        var smoke = ParticlePresets.CreateSmoke(root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, 1.2f, 1.4f);
        smoke.StartColor = new Color(0.2f, 0.2f, 0.22f, 0.8f);
        smoke.EmissionRate *= 2f;
        smoke.ReserveForPeak(); // for the doubled rate: the damaged car starts smoking in the chase
        var flame = ParticlePresets.CreateFlame(smoke.Transform);
        flame.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        smoke.SceneObject.SetActive(false);

        root.AddComponent<RobberCar>(r =>
        {
            r.smokeparticle = smoke.SceneObject;
            r.hit = damageBar;
        });
        root.AddComponent<PursuerLink>();
        return root;
    }

    /// <summary>Two amber lamps front and back that blink while the robbers flee.</summary>
    private static void HazardLights(Transform parent)
    {
        var lamps = new MeshBuilder();
        var amber = new Material("hazard lights", new Color(1f, 0.55f, 0.1f)) { Emission = new Color(1f, 0.5f, 0.05f) };
        foreach (float x in new[] { -0.72f, 0.72f })
            foreach (float z in new[] { -2.25f, 2.25f })
                lamps.Add(Mesh.Box(new Vector3(0.22f, 0.12f, 0.06f)), new Vector3(x, 0.75f, z));
        var hazard = new SceneObject("Hazard Lights", parent);
        var renderer = hazard.AddComponent<MeshRenderer>(m => { m.Mesh = lamps.Build("hazard lights"); m.SharedMaterial = amber; });
        hazard.AddComponent<HazardBlinker>(b => b.target = renderer);
    }
}

/// <summary>Tells the robbers' driver which car chases it: the one tagged "Player", once the level run has made it.</summary>
public sealed class PursuerLink : Component
{
    private RobberDriver? _driver;

    protected override void Awake() => _driver = GetComponent<RobberDriver>();

    protected override void Update()
    {
        if (_driver == null || (_driver.Pursuer != null && _driver.Pursuer.SceneObject.IsAlive())) return;
        _driver.Pursuer = SceneObject.FindWithTag(ChaseTags.Player)?.Transform;
    }
}
