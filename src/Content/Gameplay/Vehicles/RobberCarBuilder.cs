using System.Numerics;
using Content.City;
using Content.Gameplay.Minimap;
using Engine;
using Engine.UI;
using Platform.Vehicles;

namespace Content.Gameplay.Vehicles;

/// <summary>
/// The robbers' car of a level, in the child layout the level run expects: child 0 is the chase
/// marker (switched on when the chase begins: a red beacon above the roof and hazard lights),
/// child 1 the intro camera's mount. The car is red, tagged "RobberyCar", carries the chase
/// rules' <see cref="RobberCar"/> with its smoke and the damage bar, and the getaway driver.
/// </summary>
public static class RobberCarBuilder
{
    public static readonly Color Paint = Color.FromHex("#D32F2F");
    public static readonly Vector3 Size = new(1.85f, 1.4f, 4.5f);
    /// <summary>Where the intro camera looks at the car from: ahead and to the left, a little above.</summary>
    public static readonly Vector3 CameraMount = new(-4.2f, 2.1f, 7.5f);

    public static SceneObject Build(Transform level, SpawnPose start, LevelDesign design, Image? damageBar)
    {
        var root = new SceneObject("Robbers' Car", level) { Tag = ChaseTags.RobberyCar };
        root.Transform.SetPositionAndRotation(start.Position + new Vector3(0, 0.05f, 0), StageYaw(start.Yaw));

        var marker = new SceneObject("Chase Marker", root.Transform, active: false);
        Beacon(marker.Transform);
        var mount = new SceneObject("Intro Camera Mount", root.Transform);
        mount.Transform.LocalPosition = CameraMount;
        mount.Transform.LocalRotation = EulerMath.LookRotation(new Vector3(0, 0.9f, 0) - CameraMount, Vector3.UnitY);

        var model = CivilianCarModel.Build(root, Size, Paint, 0.34f, Content.Vehicles.CarShape.Sedan, spinningWheels: true);
        var smoke = ParticlePresets.CreateSmoke(root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, 1.2f, 1.4f);
        smoke.StartColor = new Color(0.2f, 0.2f, 0.22f, 0.8f);
        smoke.EmissionRate *= 2f;
        var flame = ParticlePresets.CreateFlame(smoke.Transform);
        flame.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        smoke.SceneObject.SetActive(false);

        root.AddComponent<Rigidbody>();
        var car = root.AddComponent<ArcadeCar>(c => c.Settings = CarHandling.Getaway(design.RobberTopSpeed));
        root.AddComponent<CarWheelVisuals>(w => w.Wheels = model.Wheels.Select(x => (Transform?)x).ToArray());
        root.AddComponent<RobberCar>(r =>
        {
            r.smokeparticle = smoke.SceneObject;
            r.hit = damageBar;
        });
        root.AddComponent<GetawayDriver>(d =>
        {
            d.skill = design.RobberSkill;
            d.topSpeed = design.RobberTopSpeed;
            d.seed = design.City.Seed;
        });
        MinimapIcons.Dot(root.Transform, Color.FromHex("#E53935"));
        return root;
    }

    private static Quaternion StageYaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>A red beacon floating above the roof and two flashing hazard lights: the car reads from far away.</summary>
    private static void Beacon(Transform parent)
    {
        var red = new Material("robber beacon", new Color(1f, 0.15f, 0.12f)) { Emission = new Color(0.9f, 0.08f, 0.05f), ReceivesFog = false };
        var arrow = new SceneObject("Beacon", parent);
        arrow.Transform.LocalPosition = new Vector3(0, 3.4f, 0);
        var sink = new City.GeometrySink();
        // A downward pointing diamond, drawn from both sides.
        var top = new Vector3(0, 0.8f, 0); var tip = new Vector3(0, -0.6f, 0);
        var ring = new[] { new Vector3(0.55f, 0.2f, 0), new Vector3(0, 0.2f, 0.55f), new Vector3(-0.55f, 0.2f, 0), new Vector3(0, 0.2f, -0.55f) };
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i]; var b = ring[(i + 1) % 4];
            var mid = (a + b) / 2; var outward = Vector3.Normalize(mid with { Y = 0 });
            sink.Quad(top, a, b, top, outward + Vector3.UnitY * 0.5f, Color.White);
            sink.Quad(tip, b, a, tip, outward - Vector3.UnitY * 0.5f, Color.White);
        }
        arrow.AddComponent<MeshRenderer>(m => { m.Mesh = sink.Build("beacon"); m.SharedMaterial = red; });
        arrow.AddComponent<BeaconBob>();

        var lamps = new MeshBuilder();
        var amber = new Material("hazard lights", new Color(1f, 0.55f, 0.1f)) { Emission = new Color(1f, 0.5f, 0.05f) };
        foreach (float x in new[] { -0.75f, 0.75f })
            foreach (float z in new[] { -2.27f, 2.27f })
                lamps.Add(Mesh.Box(new Vector3(0.22f, 0.12f, 0.06f)), new Vector3(x, 0.85f, z));
        var hazard = new SceneObject("Hazard Lights", parent);
        var renderer = hazard.AddComponent<MeshRenderer>(m => { m.Mesh = lamps.Build("hazard lights"); m.SharedMaterial = amber; });
        hazard.AddComponent<Blinker>(b => b.target = renderer);
    }

    /// <summary>Bobs and turns the beacon on real time.</summary>
    private sealed class BeaconBob : Component
    {
        protected override void Update()
        {
            float t = Time.RealTimeSinceStartup;
            Transform.LocalPosition = new Vector3(0, 3.4f + 0.18f * MathF.Sin(t * 3f), 0);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.5f);
        }
    }

    /// <summary>Switches a renderer on and off twice a second.</summary>
    private sealed class Blinker : Component
    {
        public MeshRenderer? target;

        protected override void Update()
        {
            if (target != null) target.Enabled = (int)(Time.RealTimeSinceStartup * 2.5f) % 2 == 0;
        }
    }
}
