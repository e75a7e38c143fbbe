using System.Numerics;
using Content.City;
using Content.Gameplay.Geometry;
using Engine;

namespace Content.Gameplay;

/// <summary>
/// The chase rules' pieces in a built district: each signal junction's trigger gets a
/// <see cref="global::Signal"/>, each force zone's trigger a <see cref="ForceTrigger"/>, and people
/// stand on the sidewalks and in the parks, each a <see cref="Character"/> that jumps clear of
/// the robbers.
/// </summary>
public static class ChaseProps
{
    /// <summary>
    /// The push of a force zone, as an impulse (kg·m/s). The layout's own figure is the unit push;
    /// a car of one and a half tonnes needs some thousands to feel it.
    /// </summary>
    public const float BoostImpulse = 9000f;

    public static void Attach(CityScene city, Transform parent, int seed)
    {
        foreach (var trigger in city.SignalTriggers) trigger.AddComponent<global::Signal>();
        for (int i = 0; i < city.ForceZoneTriggers.Count && i < city.Layout.ForceZones.Count; i++)
        {
            var zone = city.Layout.ForceZones[i];
            city.ForceZoneTriggers[i].AddComponent<ForceTrigger>(t =>
            {
                t.forceDirection = Vector3.Normalize(zone.PushDirection);
                t.forceMagnitude = BoostImpulse;
            });
        }
        People(city.Layout, parent, seed);
    }

    private static void People(CityLayout city, Transform parent, int seed)
    {
        var root = new SceneObject("People", parent);
        var rng = new Random(seed);
        var shirts = new[] { "#E53935", "#1E88E5", "#43A047", "#FDD835", "#8E24AA", "#FB8C00", "#F5F7FA", "#00897B" }.Select(Color.FromHex).ToArray();
        var skin = new[] { "#F1C27D", "#C68642", "#8D5524", "#E0AC69" }.Select(Color.FromHex).ToArray();
        var body = Mesh.Cylinder(0.5f, 1f, 8);
        var head = Mesh.Sphere(0.5f, 8, 6);
        var material = new Material("people", Color.White);
        int n = 0;
        foreach (var spot in city.Pedestrians)
        {
            var obj = new SceneObject($"Person {n++}", root.Transform);
            float yaw = MathF.Atan2(spot.Facing.X, spot.Facing.Z);
            obj.Transform.SetPositionAndRotation(spot.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            var sink = new GeometrySink();
            sink.Mesh(body, new Vector3(0, 0.45f, 0), Quaternion.Identity, new Vector3(0.36f, 0.9f, 0.3f), Color.FromHex("#2E3440"));
            sink.Mesh(body, new Vector3(0, 1.22f, 0), Quaternion.Identity, new Vector3(0.46f, 0.66f, 0.34f), shirts[rng.Next(shirts.Length)]);
            sink.Mesh(head, new Vector3(0, 1.72f, 0), Quaternion.Identity, new Vector3(0.3f), skin[rng.Next(skin.Length)]);
            obj.AddComponent<MeshRenderer>(r => { r.Mesh = sink.Build("person"); r.SharedMaterial = material; });
            obj.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.9f, 0); b.Size = new Vector3(0.9f, 1.8f, 0.9f); b.IsTrigger = true; });
            obj.AddComponent<Character>();
        }
    }
}
