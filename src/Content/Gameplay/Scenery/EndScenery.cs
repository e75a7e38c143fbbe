using System.Numerics;
using Content.City;
using Content.Gameplay.Geometry;
using Engine;

namespace Content.Gameplay.Scenery;

/// <summary>What the end scene of a level is made of: its root (shown at completion), its camera and the pose of the car copy.</summary>
public sealed record EndParts(SceneObject Root, Camera Camera, SceneObject Pose);

/// <summary>
/// A level's end scene: a podium with flags, lights and confetti in the district's biggest park
/// (or on a plaza beside the district when it has none), where the chosen police car is shown
/// while the camera circles it.
/// </summary>
public static class EndScenery
{
    public static EndParts Build(Transform parent, CityLayout city, int seed)
    {
        var spot = ChooseSpot(city);
        var rng = new Random(seed * 31 + 7);
        var root = new SceneObject("End Scene", parent, active: false);
        var sink = new GeometrySink();
        bool plaza = !city.Parks.Any(p => p.Area.Width >= 26 && p.Area.Depth >= 26);
        if (plaza)
            sink.Quad(spot + new Vector3(-30, 0.01f, -30), spot + new Vector3(30, 0.01f, -30), spot + new Vector3(30, 0.01f, 30), spot + new Vector3(-30, 0.01f, 30),
                Vector3.UnitY, Color.FromHex("#8E9096"));
        var podium = Mesh.Cylinder(1f, 1f, 32);
        sink.Mesh(podium, spot + new Vector3(0, 0.2f, 0), Quaternion.Identity, new Vector3(6.2f, 0.4f, 6.2f), Color.FromHex("#1E4FD8"));
        sink.Mesh(podium, spot + new Vector3(0, 0.45f, 0), Quaternion.Identity, new Vector3(5.6f, 0.1f, 5.6f), Color.FromHex("#F5F7FA"));
        var flagColours = new[] { Color.FromHex("#1E4FD8"), Color.FromHex("#FFC107"), Color.FromHex("#E53935") };
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * MathF.PI / 180f;
            var at = spot + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 8.5f;
            sink.Mesh(Mesh.Box(1f), at + new Vector3(0, 3.5f, 0), Quaternion.Identity, new Vector3(0.14f, 7f, 0.14f), Color.FromHex("#C9CDD2"));
            var flag = flagColours[rng.Next(flagColours.Length)];
            sink.Mesh(Mesh.Box(1f), at + new Vector3(0.8f, 6.3f, 0), Quaternion.Identity, new Vector3(1.5f, 0.9f, 0.05f), flag);
        }
        StageObjects.Renderer(root.Transform, "Podium", sink.Build("podium"), new Material("podium", Color.White));

        var confetti = ParticlePresets.CreateConfetti(root.Transform);
        confetti.Transform.Position = spot + new Vector3(0, 9f, 0);

        float yaw = rng.NextSingle() * 360f;
        var pose = new SceneObject("End Pose", root.Transform);
        pose.Transform.SetPositionAndRotation(spot + new Vector3(0, 0.5f, 0), StageObjects.Yaw(yaw));

        var cameraObj = new SceneObject("End Camera", root.Transform) { Tag = Camera.MainCameraTag };
        var camera = SceneCameras.Add(cameraObj, 45f, depth: 5f);
        cameraObj.AddComponent<IntroDolly>(d =>
        {
            d.centre = spot + new Vector3(0, 0.5f, 0);
            d.startYaw = yaw + 20f;
            d.sweep = 70f;
            d.radius = 11f;
            d.height = 4.5f;
            d.seconds = 6f;
        });
        root.AddComponent<CameraTakeover>(t => t.camera = camera);
        return new EndParts(root, camera, pose);
    }

    /// <summary>The middle of the biggest park, moved to where it is clearest of trees; else a plaza east of the district.</summary>
    public static Vector3 ChooseSpot(CityLayout city)
    {
        var park = city.Parks.Where(p => p.Area.Width >= 26 && p.Area.Depth >= 26).OrderByDescending(p => p.Area.Width * p.Area.Depth).FirstOrDefault();
        if (park == null) return new Vector3(city.Bounds.MaxX + 80f, 0, city.Bounds.Center.Z);
        var a = park.Area;
        var best = a.Center;
        float bestClear = -1;
        for (float x = a.MinX + 10; x <= a.MaxX - 10; x += 3)
            for (float z = a.MinZ + 10; z <= a.MaxZ - 10; z += 3)
            {
                var p = new Vector3(x, 0, z);
                float clear = park.Trees.Count == 0 ? 100f : park.Trees.Min(t => Vector3.Distance(t.Position with { Y = 0 }, p) - t.CrownRadius);
                if (clear > bestClear) { bestClear = clear; best = p; }
            }
        return best;
    }
}
