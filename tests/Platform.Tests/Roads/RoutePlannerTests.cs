using System.Numerics;
using Platform.Roads;

namespace Platform.Tests.Roads;

public class RoutePlannerTests
{
    /// <summary>Plain O(n²) Dijkstra between two road points, written independently of the planner.</summary>
    private static float BruteForceLength(RoadGraph g, RoadPoint s, RoadPoint t)
    {
        int n = g.Nodes.Count;
        var dist = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        var done = new bool[n];
        var se = g.Edge(s.EdgeId);
        dist[se.From] = Math.Min(dist[se.From], s.Distance);
        dist[se.To] = Math.Min(dist[se.To], se.Length - s.Distance);
        for (int step = 0; step < n; step++)
        {
            int u = -1;
            for (int i = 0; i < n; i++) if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || float.IsPositiveInfinity(dist[u])) break;
            done[u] = true;
            foreach (var e in g.Edges)
            {
                if (e.From == u) dist[e.To] = Math.Min(dist[e.To], dist[u] + e.Length);
                if (e.To == u) dist[e.From] = Math.Min(dist[e.From], dist[u] + e.Length);
            }
        }
        var te = g.Edge(t.EdgeId);
        float best = Math.Min(dist[te.From] + t.Distance, dist[te.To] + te.Length - t.Distance);
        if (s.EdgeId == t.EdgeId) best = Math.Min(best, Math.Abs(s.Distance - t.Distance));
        return best;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Route_length_is_the_shortest_road_distance(int seed)
    {
        var g = RoadFixtures.RandomNetwork(seed);
        var planner = new RoutePlanner(g);
        var rnd = new Random(seed * 31);
        var path = new RoutePath();
        for (int k = 0; k < 60; k++)
        {
            var from = RoadFixtures.RandomPoint(rnd, g);
            var to = RoadFixtures.RandomPoint(rnd, g);
            Assert.True(planner.TryFindRoute(from, to, path));
            float expected = BruteForceLength(g, g.NearestRoadPoint(from), g.NearestRoadPoint(to));
            Assert.Equal(expected, path.Length, 0.01f);
            Assert.Equal(path.Length, path.PolylineLength(), 0.05f);
            TestMath.Near(g.NearestRoadPoint(from).Position, path.Points[0]);
            TestMath.Near(g.NearestRoadPoint(to).Position, path.Points[^1]);
        }
    }

    [Fact]
    public void Route_follows_nodes_joined_by_edges()
    {
        var g = RoadFixtures.RandomNetwork(7);
        var planner = new RoutePlanner(g);
        var path = planner.FindRoute(new Vector3(-10, 0, -10), new Vector3(400, 0, 300))!;
        Assert.NotEmpty(path.Nodes);
        for (int i = 1; i < path.Nodes.Count; i++)
        {
            int a = path.Nodes[i - 1], b = path.Nodes[i];
            Assert.Contains(g.Node(a).Edges, e => g.Edge(e).OtherEnd(a) == b);
        }
        foreach (var p in path.Points) Assert.True(g.IsOnRoad(p), $"{p} is off the road");
    }

    [Fact]
    public void Two_points_on_one_long_curved_road_may_route_round_a_shortcut()
    {
        var g = new RoadGraph();
        int a = g.AddNode(new Vector3(0, 0, 0));
        int b = g.AddNode(new Vector3(20, 0, 0));
        // A long loop out to z = 200 and back, and a 20 m straight between the same nodes.
        g.AddEdge(a, b, RoadEdgeOptions.Street with { Via = new[] { new Vector3(0, 0, 200), new Vector3(20, 0, 200) } });
        g.AddEdge(a, b);
        var planner = new RoutePlanner(g);
        var path = planner.FindRoute(new Vector3(0, 0, 10), new Vector3(20, 0, 10))!;
        Assert.Equal(10 + 20 + 10, path.Length, 0.01f);
        Assert.Equal(new[] { a, b }, path.Nodes);

        // Further round the loop the direct way along it is shorter.
        var s = new Vector3(0, 0, 170);
        var t = new Vector3(20, 0, 170);
        var direct = planner.FindRoute(s, t)!;
        Assert.Equal(MathF.Abs(g.NearestRoadPoint(s).Distance - g.NearestRoadPoint(t).Distance), direct.Length, 0.01f);
        Assert.InRange(direct.Length, 60f, 80f); // 30 up, 20 across with rounded corners, 30 down
        Assert.Empty(direct.Nodes);
    }

    [Fact]
    public void No_route_between_separate_networks()
    {
        var g = new RoadGraph();
        g.AddEdge(g.AddNode(new Vector3(0, 0, 0)), g.AddNode(new Vector3(50, 0, 0)));
        g.AddEdge(g.AddNode(new Vector3(0, 0, 500)), g.AddNode(new Vector3(50, 0, 500)));
        var planner = new RoutePlanner(g);
        var path = new RoutePath();
        Assert.False(planner.TryFindRoute(new Vector3(10, 0, 0), new Vector3(10, 0, 500), path));
        Assert.False(path.IsValid);
        Assert.True(float.IsPositiveInfinity(planner.RouteLength(new Vector3(10, 0, 0), new Vector3(10, 0, 500))));
        Assert.False(new RoutePlanner(new RoadGraph()).TryFindRoute(Vector3.Zero, Vector3.One, path));
    }

    [Fact]
    public void Planning_again_allocates_nothing()
    {
        var g = RoadFixtures.Grid(22, 22, 30f); // 484 nodes
        var planner = new RoutePlanner(g);
        var path = new RoutePath();
        var rnd = new Random(3);
        var pairs = Enumerable.Range(0, 50).Select(_ => (RoadFixtures.RandomPoint(rnd, g), RoadFixtures.RandomPoint(rnd, g))).ToArray();
        foreach (var (a, b) in pairs) planner.TryFindRoute(a, b, path); // warm up caches and list capacity
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (a, b) in pairs) Assert.True(planner.TryFindRoute(a, b, path));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Planner_notices_a_changed_graph()
    {
        var g = RoadFixtures.Grid(3, 1);
        var planner = new RoutePlanner(g);
        Assert.Equal(200, planner.RouteLength(new Vector3(0, 0, 0), new Vector3(200, 0, 0)), 0.01f);
        int n = g.AddNode(new Vector3(100, 0, 100));
        g.AddEdge(2, n);
        Assert.Equal(200 + MathF.Sqrt(2) * 100, planner.RouteLength(new Vector3(0, 0, 0), new Vector3(100, 0, 100)), 0.05f);
    }

    [Fact]
    public void Replanning_across_a_city_sized_grid_grows_nothing_once_the_planner_is_made()
    {
        // 12 x 12 junctions: a search pushes well over a hundred nodes and chains dozens of edges.
        var g = RoadFixtures.Grid(12, 12);
        var planner = new RoutePlanner(g);
        var path = new RoutePath(512);
        // Warm the code on a route along one road, which needs neither the chain nor a full heap.
        Assert.True(planner.TryFindRoute(new Vector3(10, 0, 0), new Vector3(90, 0, 0), path));

        var rnd = new Random(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 40; k++)
        {
            var from = new Vector3(rnd.NextSingle() * 1100, 0, rnd.NextSingle() * 1100);
            var to = new Vector3(rnd.NextSingle() * 1100, 0, rnd.NextSingle() * 1100);
            Assert.True(planner.TryFindRoute(from, to, path));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(path.Nodes.Count > 0);
    }
}

