using System.Numerics;
using Content.City;
using Content.Vehicles;
using Content.Robbers;
using Engine;
using Engine.UI;
using Platform.Minimap;
using Platform.Roads;
using Platform.Traffic;
using Platform.Vehicles;

namespace Content;

/// <summary>
/// Free driving in a district: the police car at the level's start, traffic round it, the
/// robbers fleeing ahead, the chase camera, the minimap with the route to the robbers, and the
/// on-screen controls (M switches their mode). R puts the car back on the road.
/// </summary>
public static class DriveTestScene
{
    public const string Name = "DriveTest";
    public const string PlayerTag = "Player";

    /// <summary>The district driven in (a level index); tests and the bench may change it before loading.</summary>
    public static int Level { get; set; }
    /// <summary>The garage vehicle driven (an index into the vehicle catalogue).</summary>
    public static int Vehicle { get; set; }
    /// <summary>The light of the district (daylight unless changed).</summary>
    public static CityLook Look { get; set; } = CityLook.Day;

    /// <summary>The objects of the last built scene, for tests and the bench.</summary>
    public sealed record Parts(CityScene City, ArcadeCar Player, ArcadeCar Robbers, TrafficSpawner Traffic, MinimapRoute Route, ChaseCamera Camera, MinimapCamera Minimap);

    public static Parts? Last { get; private set; }

    static DriveTestScene()
    {
        EngineRuntime.RegisterStaticReset(() => Last = null);
    }

    public static void Build(Scene scene)
    {
        var preset = CityPresets.ForLevel(Level);
        var layout = preset.Generate();
        var look = Look;
        look.Apply();
        var city = CityBuilder.Build(layout, look);
        var graph = city.Graph;

        var entry = VehicleCatalog.All[Math.Clamp(Vehicle, 0, VehicleCatalog.Count - 1)];
        var player = PoliceCar(entry, city.PlayerStart);
        var flee = new FleeSettings { TopSpeed = preset.RobberTopSpeed, Skill = preset.RobberSkill };
        var robbers = RobbersCar.Build(graph, player.Transform, flee, seed: preset.Seed);
        var robberCar = robbers.GetComponent<ArcadeCar>()!;
        PlaceOnStart(robberCar, city.RobberStart);

        var traffic = new SceneObject("Traffic Spawner", player.Transform).AddComponent<TrafficSpawner>(t =>
        {
            t.Graph = graph;
            t.Signals = city.Signals;
            t.Seed = preset.Seed;
            t.CarFactory = n => CarModels.Build($"Traffic Car {n}", CarModels.TrafficStyle(n), CarModels.TrafficSettings);
        });
        traffic.Obstacles.Add(robbers.Transform);

        var cameraObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObj.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = look.Fog;
            c.NearClip = 0.5f;
            c.FarClip = look.ViewDistance;
            c.FieldOfView = 60f;
        });
        MinimapLayers.HideFrom(camera);
        var chase = cameraObj.AddComponent<ChaseCamera>(c =>
        {
            c.Target = player.Transform.Find("Model") ?? player.Transform;
            c.Car = player.GetComponent<ArcadeCar>();
            c.Distance = entry.CameraDistance;
            c.Height = entry.CameraHeight;
        });

        var minimapObj = new SceneObject("Minimap Camera", player.Transform);
        var minimap = minimapObj.AddComponent<MinimapCamera>(m => m.Target = player.Transform);

        var routeObj = new SceneObject("Minimap Route");
        var route = routeObj.AddComponent<MinimapRoute>(r =>
        {
            r.Graph = graph;
            r.StartPoint = player.Transform;
            r.Destination = robbers.Transform;
        });

        var canvas = UiBuilder.Canvas("Drive HUD", sortOrder: 5);
        canvas.KeyboardNavigation = false;
        MinimapDisplay.Create(canvas.Transform, minimap);
        DriveControlsHud.Create(canvas.Transform);
        var hud = DriveTestHud.Create(canvas.Transform);
        hud.Player = player.GetComponent<ArcadeCar>();
        hud.Route = route;
        hud.Graph = graph;

        Last = new Parts(city, player.GetComponent<ArcadeCar>()!, robberCar, traffic, route, chase, minimap);
        Log.Info($"DriveTest: {layout.Spec.Name}, {city.RendererCount} city meshes, {city.ColliderCount} static colliders, {graph.Nodes.Count} junctions");
    }

    /// <summary>The player's police car from the garage catalogue, tagged "Player", driven by the devices.</summary>
    public static SceneObject PoliceCar(VehicleEntry entry, SpawnPose start)
    {
        var model = PoliceCarModel.Build(entry);
        var car = CarAssembly.Assemble(model.Root, entry.Spec.ToArcadeSettings(entry.Name), "Police Car").SceneObject;
        car.Tag = PlayerTag;
        car.AddComponent<PlayerCarInput>();
        car.AddComponent<EngineSound>();
        car.AddComponent<MinimapIcon>(i => { i.Shape = MinimapIconShape.Arrow; i.Color = Color.FromHex("#F5F7FA"); i.Size = 18f; i.DrawHeight = 121f; });
        PlaceOnStart(car.GetComponent<ArcadeCar>()!, start);
        return car;
    }

    public static void PlaceOnStart(ArcadeCar car, SpawnPose pose)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.Yaw * MathF.PI / 180f);
        car.Transform.SetPositionAndRotation(pose.Position + new Vector3(0, 0.05f, 0), rotation);
    }
}
