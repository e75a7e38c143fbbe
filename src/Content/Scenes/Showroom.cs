using System.Numerics;
using Content.Style;
using Engine;

namespace Content;

/// <summary>
/// The lit 3D stage behind the menus: a camera, a cool key light, a floor fading into the night
/// and a turntable with a glowing ring. Cars placed on the returned turntable turn with it.
/// </summary>
public static class Showroom
{
    public static readonly Color Background = Color.FromHex("#0C1734");

    /// <param name="turntableAt">Where the turntable stands.</param>
    /// <param name="cameraAt">Where the camera is; it looks at <paramref name="lookAt"/>.</param>
    public static Transform Build(Vector3 turntableAt, Vector3 cameraAt, Vector3 lookAt, float fieldOfView = 40f)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Background;
        RenderSettings.FogStartDistance = 14f;
        RenderSettings.FogEndDistance = 40f;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = cameraAt;
        camera.Transform.LookAt(lookAt);
        camera.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = Background;
            c.FieldOfView = fieldOfView;
            c.FarClip = 120f;
        });

        var sun = new SceneObject("Key Light");
        sun.Transform.EulerAngles = new Vector3(42f, 35f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(0.95f, 0.97f, 1f);
            l.Intensity = 1.1f;
            l.AmbientColor = new Color(0.3f, 0.34f, 0.46f);
        });

        Solid("Floor", Mesh.Plane(120f, 120f, 4, 4), Vector3.Zero, new Material("floor", Color.FromHex("#1A2547")));
        var table = Solid("Turntable", Mesh.Cylinder(3.3f, 0.16f, 48), turntableAt + new Vector3(0, 0.08f, 0), new Material("turntable", Color.FromHex("#3A4664")));
        Solid("Turntable Ring", Mesh.Cylinder(3.45f, 0.06f, 64), turntableAt + new Vector3(0, 0.03f, 0),
            new Material("ring", Palette.PoliceBlue) { Emission = Palette.PoliceBlue * new Color(0.8f, 0.8f, 0.8f) });
        table.AddComponent<Turntable>(t => t.degreesPerSecond = 18f);
        return table.Transform;
    }

    /// <summary>Puts a car on the turntable, standing on its top.</summary>
    public static void Place(SceneObject car, Transform turntable, float yawDegrees = 0f)
    {
        car.Transform.SetParent(turntable, keepWorldPose: false);
        car.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
    }

    private static SceneObject Solid(string name, Mesh mesh, Vector3 position, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        return obj;
    }
}
