using System.Numerics;
using Engine;
using Platform.Minimap;
using Platform.Roads;

namespace Platform.Tests.Minimap;

/// <summary>The route's ribbon is rebuilt for the map pictures drawn, not for every replan.</summary>
public class MinimapRouteLineTests
{
    [Fact]
    public void The_ribbon_waits_for_a_drawn_map_and_is_rebuilt_only_when_its_points_moved()
    {
        using var host = new HeadlessHost();
        var graph = new RoadGraph();
        graph.AddEdge(graph.AddNode(new Vector3(0, 0, 0)), graph.AddNode(new Vector3(400, 0, 0)));
        var police = new SceneObject("Police");
        police.Transform.Position = new Vector3(10, 0, 0);
        var robbers = new SceneObject("Robbers");
        robbers.Transform.Position = new Vector3(300, 0, 0);
        var map = new SceneObject("Map", police.Transform).AddComponent<MinimapCamera>();
        var route = new SceneObject("Route").AddComponent<MinimapRoute>(r =>
        {
            r.Graph = graph;
            r.StartPoint = police.Transform;
            r.Destination = robbers.Transform;
            r.Camera = map;
        });
        var line = route.GetComponentInChildren<MeshRenderer>()!.Mesh!;

        // Headless: nothing draws the map, so the route is planned (the autopilot reads it) but no ribbon is made.
        host.Step(10);
        Assert.True(route.HasRoute);
        Assert.Equal(new Vector3(300, 0, 0), route.Points[^1]);
        Assert.True(line.Bounds.Size.X < 1, $"no ribbon yet: {line.Bounds}");

        // A renderer has drawn the map's texture: the next refresh builds the ribbon.
        map.Texture.RendererData = new object();
        host.Step(4);
        Assert.Equal(10 - route.LineWidth / 2, line.Bounds.Min.X, 1);
        Assert.Equal(300 + route.LineWidth / 2, line.Bounds.Max.X, 1);

        // Replanned on the timer with both ends standing still: the same line, not rebuilt.
        int version = line.Version, plans = route.Tracker!.Version;
        host.Step(150);
        Assert.True(route.Tracker.Version > plans, "replanned on the timer");
        Assert.Equal(version, line.Version);

        // The police drove on: rebuilt from where they are.
        police.Transform.Position = new Vector3(40, 0, 0);
        host.Step(4);
        Assert.NotEqual(version, line.Version);
        Assert.Equal(40 - route.LineWidth / 2, line.Bounds.Min.X, 1);
    }

    [Fact]
    public void Without_a_map_camera_the_ribbon_follows_every_replan()
    {
        using var host = new HeadlessHost();
        var graph = new RoadGraph();
        graph.AddEdge(graph.AddNode(new Vector3(0, 0, 0)), graph.AddNode(new Vector3(0, 0, 400)));
        var start = new SceneObject("Start");
        var route = new SceneObject("Route").AddComponent<MinimapRoute>(r =>
        {
            r.Graph = graph;
            r.StartPoint = start.Transform;
            r.Destination = new SceneObject("End") { Transform = { Position = new Vector3(0, 0, 350) } }.Transform;
        });
        var line = route.GetComponentInChildren<MeshRenderer>()!.Mesh!;
        host.Step(1);
        Assert.Equal(350 + route.LineWidth / 2, line.Bounds.Max.Z, 1);
        start.Transform.Position = new Vector3(0, 0, 100);
        host.Step(1);
        Assert.Equal(100 - route.LineWidth / 2, line.Bounds.Min.Z, 1);
    }
}
