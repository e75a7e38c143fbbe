using System.Numerics;
using Content.City;
using Content.Gameplay.Geometry;
using Engine;
using Platform.CameraRig;

namespace Content.Gameplay.Scenery;

/// <summary>
/// A level's intro scenery (the first five seconds): the robbed bank's alarm flashing by the
/// getaway car, dropped cash, and a camera that swings slowly round the car. Where the camera
/// stands and how it moves differs per district.
/// </summary>
public static class IntroScenery
{
    public static (SceneObject Root, Camera Camera) Build(Transform parent, SpawnPose robbers, int seed)
    {
        var root = new SceneObject("Cut Scene", parent, active: false);
        var rng = new Random(seed);
        var forward = robbers.Forward;
        // The camera swings round one side of the car; the bank's alarm stands on the far side.
        float side = rng.Next(2) == 0 ? -1f : 1f;
        var right = Platform.Roads.Polyline.RightOf(forward) * -side;
        var kerb = robbers.Position + right * 6.5f;

        // The alarm: a post with a red and a blue lamp that flash in turn, and cash on the pavement.
        var props = new GeometrySink();
        var box = Mesh.Box(1f);
        props.Mesh(box, kerb + new Vector3(0, 1.6f, 0), Quaternion.Identity, new Vector3(0.2f, 3.2f, 0.2f), Color.FromHex("#2F3238"));
        var bag = Mesh.Sphere(0.5f, 10, 8);
        for (int i = 0; i < 4; i++)
        {
            var at = robbers.Position + right * (2.2f + rng.NextSingle()) - forward * (1.5f + i * 0.7f) + new Vector3(0, 0.3f, 0);
            props.Mesh(bag, at, Quaternion.Identity, new Vector3(0.6f, 0.55f, 0.6f), Color.FromHex("#8B6B3D"));
            props.Mesh(box, at + new Vector3(0, 0.12f, 0), Quaternion.Identity, new Vector3(0.62f, 0.08f, 0.62f), Color.FromHex("#FFC107"));
        }
        StageObjects.Renderer(root.Transform, "Bank Alarm", props.Build("bank alarm"), new Material("props", Color.White));
        var red = Lamp(root.Transform, "Alarm Red", kerb + new Vector3(0, 3.35f, 0.2f), new Color(1f, 0.1f, 0.08f));
        var blue = Lamp(root.Transform, "Alarm Blue", kerb + new Vector3(0, 3.35f, -0.2f), new Color(0.15f, 0.35f, 1f));
        root.AddComponent<LightBarFlasher>(f => { f.redLamps = new[] { red }; f.blueLamps = new[] { blue }; f.period = 0.6f; });

        // The camera: on the near side of the car, swinging across in front of it.
        float radius = 11f + rng.NextSingle() * 5f;
        float height = 3f + rng.NextSingle() * 4f;
        var cameraObj = new SceneObject("Intro Camera", root.Transform) { Tag = Camera.MainCameraTag };
        var camera = SceneCameras.Add(cameraObj, 50f);
        cameraObj.AddComponent<IntroDolly>(d =>
        {
            d.centre = robbers.Position;
            d.startYaw = robbers.Yaw + side * 100f;
            d.sweep = -side * 80f;
            d.radius = radius;
            d.height = height;
        });
        return (root, camera);
    }

    private static MeshRenderer Lamp(Transform parent, string name, Vector3 at, Color color)
    {
        var obj = StageObjects.Renderer(parent, name, Mesh.Sphere(0.22f, 10, 8), new Material(name, color) { Emission = color * new Color(0.2f, 0.2f, 0.2f) });
        obj.Transform.Position = at;
        return obj.GetComponent<MeshRenderer>()!;
    }
}

/// <summary>Moves its camera along an arc round a point over the intro's five seconds, always looking at the point.</summary>
public sealed class IntroDolly : Component
{
    public Vector3 centre;
    public float startYaw;
    public float sweep = 80f;
    public float radius = 12f;
    public float height = 4f;
    public float seconds = 5f;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0;
        Place();
    }

    protected override void LateUpdate()
    {
        _t += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        float k = Math.Clamp(_t / MathF.Max(0.1f, seconds), 0, 1);
        float eased = k * k * (3 - 2 * k);
        float yaw = (startYaw + sweep * eased) * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * radius + new Vector3(0, height - 1.5f * eased, 0);
        var look = centre + new Vector3(0, 0.8f, 0);
        Transform.SetPositionAndRotation(centre + offset, EulerMath.LookRotation(look - (centre + offset), Vector3.UnitY));
    }
}
