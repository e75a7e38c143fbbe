/*
 * Build assembles the car in one call and hands the same FleeSettings to the car's handling and to
 * its RobberDriver, so the speed the driver asks for stays below the car's own limit. The car is
 * not set on a road here: the caller places it before RobberDriver starts, because the driver
 * plans its flight from the pose it has then.
 */
using System.Numerics;
using Content.City;
using Engine;
using Platform.Minimap;
using Platform.Roads;
using Platform.Traffic;
using Platform.Vehicles;

namespace Content.Robbers;

/// <summary>Builds the robbers' car: red, tagged "RobberyCar", with its driver, the marker above it and a minimap mark.</summary>
public static class RobbersCar
{
    public const string Tag = "RobberyCar";
    public static readonly Color Red = Color.FromHex("#E53935");

    /// <summary>Handling: quick and nimble, its top speed a little above what the flee settings ask.</summary>
    public static ArcadeCarSettings Handling(FleeSettings flee) => new()
    {
        Mass = 1150f,
        TopSpeed = flee.TopSpeed * 1.15f,
        Acceleration = 7f,
        Grip = 1.6f,
    };

    public static SceneObject Build(RoadGraph graph, Transform? pursuer, FleeSettings? flee = null, int seed = 7, string name = "Robbers' Car", Transform? parent = null)
    {
        // Without flee settings the driver aims for 24 while Handling gives the car 24 × 1.15 =
        // 27.6.
        var f = flee ?? new FleeSettings { TopSpeed = 24f, Skill = 0.6f };
        var car = CarModels.Build(name, new CarStyle(Red, Roof: Color.FromHex("#1A1A1E")), Handling(f), parent);
        car.Tag = Tag;
        car.AddComponent<RobberDriver>(d =>
        {
            d.Graph = graph;
            d.Pursuer = pursuer;
            d.Settings = f;
            d.Seed = seed;
        });
        var marker = new SceneObject("Marker", car.Transform.Find("Model") ?? car.Transform);
        // RobberMarker takes this position in Start as the centre of its bobbing, so the height
        // swings from 3.45 to 4.15.
        marker.Transform.LocalPosition = new Vector3(0, 3.8f, 0);
        marker.Transform.LocalScale = new Vector3(1.6f);
        var markerMaterial = new Material("robber marker", Color.White) { Unlit = true, ReceivesFog = false, DoubleSided = true };
        marker.AddComponent<MeshRenderer>(r => { r.Mesh = RobberMarker.ArrowMesh(); r.SharedMaterial = markerMaterial; });
        marker.AddComponent<RobberMarker>();
        car.AddComponent<MinimapIcon>(i => { i.Shape = MinimapIconShape.Dot; i.Color = Red; i.Size = 20f; });
        return car;
    }
}
