/*
 * Checks the route that MinimapRoute plans over a road graph between two transforms: its length
 * and end points, the layer its ribbon is drawn on, and what it allocates when switched on. Each
 * test builds its own HeadlessHost and a grid town without buildings, moves plain scene objects in
 * place of cars, and steps the host so that the route can follow them. Component fields are set in
 * the AddComponent callback, and nothing is asserted about a route until frames have run.
 */
using System.Numerics;
using Engine;
using Platform.Minimap;

namespace Game.Tests.Driving;

public sealed class MinimapRouteTests
{
    /// <summary>
    /// Walks the line and takes each passed segment off the distance. With points 100 m apart, 140
    /// m uses up the first segment and returns the point 40% along the second. A distance beyond
    /// the end gives the last point.
    /// </summary>
    private static Vector3 AlongLine(IReadOnlyList<Vector3> pts, float distance)
    {
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i], pts[i + 1]);
            if (distance <= seg) return Vector3.Lerp(pts[i], pts[i + 1], distance / seg);
            distance -= seg;
        }
        return pts[^1];
    }

    [Fact]
    public void The_route_shrinks_as_the_player_closes_in_and_grows_when_the_robbers_get_away()
    {
        using var host = new HeadlessHost();
        var graph = GridTown.Build(5, 5, 100f, buildings: false);
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0, 0, 30);
        var robbers = new SceneObject("Robbers");
        robbers.Transform.Position = new Vector3(400, 0, 350);
        var route = new SceneObject("Minimap Route").AddComponent<MinimapRoute>(r =>
        {
            r.Graph = graph;
            r.StartPoint = player.Transform;
            r.Destination = robbers.Transform;
        });
        host.Step(2);
        Assert.True(route.HasRoute);
        // Streets follow the axes, so the length is the X gap plus the Z gap: 400 + (350 - 30) =
        // 720 m, compared to one decimal.
        Assert.Equal(400 + 320, route.Length, 1);   // 30 m already driven up the first street
        Assert.Equal(player.Transform.Position, route.Points[0]);
        Assert.Equal(robbers.Transform.Position, route.Points[^1]);

        float last = route.Length;
        // Twelve moves of 40 m cover 480 of the 720 m, so the player is still about 240 m short
        // when the robbers jump away below.
        for (int step = 0; step < 12; step++)
        {
            // The copy keeps the line as it was before the move, whatever the route does to its
            // points later.
            var line = route.Points.ToList();
            player.Transform.Position = AlongLine(line, 40f);
            host.Step(3);
            // A move of 40 m along the line must shorten the route by 35 to 45 m; the slack covers
            // small differences in replanning.
            Assert.True(route.Length < last - 35f && route.Length > last - 45f, $"step {step}: {last:0} m -> {route.Length:0} m");
            last = route.Length;
        }

        robbers.Transform.Position = new Vector3(0, 0, 400);
        host.Step(3);
        Assert.True(route.Length > last, "the robbers drove off: the route is longer");
    }

    [Fact]
    public void The_route_is_drawn_for_the_minimap_only()
    {
        using var host = new HeadlessHost();
        var graph = GridTown.Build(3, 3, 100f, buildings: false);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(200, 0, 200);
        var route = new SceneObject("Route").AddComponent<MinimapRoute>(r => { r.Graph = graph; r.StartPoint = a.Transform; r.Destination = b.Transform; });
        var main = new SceneObject("Main").AddComponent<Camera>();
        MinimapLayers.HideFrom(main);
        var map = new SceneObject("Map", a.Transform).AddComponent<MinimapCamera>(m => m.ViewRadius = 300f);
        host.Step(3);

        var line = route.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(MinimapLayers.Minimap, line.SceneObject.Layer);
        Assert.True(line.Mesh!.TriangleCount > 0);
        // The route runs from (0, 0, 0) to (200, 0, 200), so reaching X = 200 and Z = 0 within a
        // metre shows that the mesh covers its extent.
        Assert.True(line.Mesh.Bounds.Max.X >= 199 && line.Mesh.Bounds.Min.Z <= 1, "the ribbon spans the route");
        var mapView = new List<MeshRenderer>();
        RenderWorld.Current.CollectVisible(map.Camera!, 1, mapView);
        var mainView = new List<MeshRenderer>();
        // The main camera looks down on the town from about 424 m with a far clip of 2000 m, so
        // the ribbon is missing from its list because of its layer, not because it is out of view.
        main.Transform.Position = new Vector3(100, 300, -200);
        main.Transform.LookAt(new Vector3(100, 0, 100));
        main.FarClip = 2000;
        RenderWorld.Current.CollectVisible(main, 1, mainView);
        Assert.Contains(line, mapView);
        Assert.DoesNotContain(line, mainView);
        Assert.True(map.Texture.IsRenderTarget);
        Assert.Same(map.Texture, map.Camera!.TargetTexture);
    }

    [Fact]
    public void A_route_made_switched_off_with_its_level_shows_at_the_chase_start_without_making_its_ribbon_then()
    {
        using var host = new HeadlessHost();
        var graph = GridTown.Build(3, 3, 100f, buildings: false);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(200, 0, 200);
        // The holder is inactive before the component is added, so the route is fully set up but
        // first runs when SetActive(true) is called.
        SceneObject MadeOff(string name)
        {
            var holder = new SceneObject(name, null, active: false);
            holder.AddComponent<MinimapRoute>(r => { r.Graph = graph; r.StartPoint = a.Transform; r.Destination = b.Transform; });
            return holder;
        }
        var warmUp = MadeOff("Warm-up Route");
        var level = MadeOff("Level Route");
        host.Step(3);
        warmUp.SetActive(true); // the route's code compiled first
        host.Step(2);
        // Switched off again, so that only the level's route is at work during the measurement.
        warmUp.SetActive(false);
        host.Step(1);

        // The counter belongs to this thread and only grows, so the difference covers the
        // activation and the one frame after it. The limit of 16,384 bytes lies well below the
        // size of a ribbon's arrays, so building those here would fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        level.SetActive(true);
        host.Step(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var line = level.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(line.Mesh!.TriangleCount > 0, "the route is drawn in its first frame");
        // A ribbon for a long route is about 74 KB of arrays; the first plan and the line's object are a few KB.
        Assert.True(bytes < 16 * 1024, $"showing the route made {bytes} bytes");
    }
}
