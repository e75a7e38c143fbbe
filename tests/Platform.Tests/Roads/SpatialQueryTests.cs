using System.Numerics;
using Platform.Roads;

namespace Platform.Tests.Roads;

public class SpatialQueryTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Nearest_road_point_matches_a_search_of_every_edge(int seed)
    {
        var g = RoadFixtures.RandomNetwork(seed, 6, 6);
        var rnd = new Random(seed);
        var points = Enumerable.Range(0, 300).Select(_ => RoadFixtures.RandomPoint(rnd, g))
            .Concat(new[] { new Vector3(-900, 0, 40), new Vector3(2000, 5, 2000), new Vector3(200, 0, -700) });
        foreach (var p in points)
        {
            float brute = g.Edges.Min(e => e.Centre.Project(p).HorizontalDistance);
            var rp = g.NearestRoadPoint(p);
            Assert.True(rp.IsValid);
            Assert.Equal(brute, rp.HorizontalDistance, 0.002f);
            Assert.Equal(rp.HorizontalDistance, Polyline.HorizontalDistance(p, rp.Position), 0.002f);
            TestMath.Near(g.Edge(rp.EdgeId).Centre.PointAt(rp.Distance), rp.Position);
        }
    }

    [Fact]
    public void Nearest_node_and_edges_within_radius_match_brute_force()
    {
        var g = RoadFixtures.RandomNetwork(21, 6, 5);
        var rnd = new Random(21);
        var found = new List<int>();
        for (int k = 0; k < 200; k++)
        {
            var p = RoadFixtures.RandomPoint(rnd, g);
            int expectedNode = g.Nodes.OrderBy(n => Polyline.HorizontalDistance(n.Position, p)).First().Id;
            Assert.Equal(expectedNode, g.NearestNode(p));

            float r = 20 + (float)rnd.NextDouble() * 150;
            g.EdgesWithin(p, r, found);
            var expected = g.Edges.Where(e => e.Centre.Project(p).HorizontalDistance <= r).Select(e => e.Id).OrderBy(i => i);
            Assert.Equal(expected, found);
        }
        Assert.Equal(-1, new RoadGraph().NearestNode(Vector3.Zero));
        Assert.False(new RoadGraph().NearestRoadPoint(Vector3.Zero).IsValid);
    }

    // A north-going 2+2 avenue, 14 m wide (3.5 m lanes), from (0,0,0) to (0,0,100).
    [Theory]
    [InlineData(1.0f, LaneDirection.Forward, 0)]
    [InlineData(4.5f, LaneDirection.Forward, 1)]
    [InlineData(6.9f, LaneDirection.Forward, 1)]
    [InlineData(-1.0f, LaneDirection.Backward, 0)]
    [InlineData(-5.0f, LaneDirection.Backward, 1)]
    public void Lane_under_a_point_follows_right_hand_traffic(float x, LaneDirection dir, int index)
    {
        var g = Avenue();
        Assert.True(g.TryGetLaneAt(new Vector3(x, 0, 50), out var lane));
        Assert.Equal(new LaneRef(0, dir, index), lane.Lane);
        Assert.Equal(50, lane.DistanceAlongEdge, 0.002f);
        Assert.Equal(x, lane.LateralOffset, 0.002f);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(6.9f, 0f, true)]
    [InlineData(7.2f, 0f, false)]
    [InlineData(7.2f, 0.5f, true)]
    [InlineData(-6.9f, 0f, true)]
    [InlineData(0f, -1f, true)]
    [InlineData(6.5f, -1f, false)]
    public void On_road_test_uses_the_carriageway_width(float x, float margin, bool expected)
    {
        var g = Avenue();
        Assert.Equal(expected, g.IsOnRoad(new Vector3(x, 3, 50), margin));
    }

    [Fact]
    public void On_road_counts_a_wide_road_near_a_narrow_one()
    {
        // A 20 m wide road along x and a 6 m street ending on it: the point is nearest the
        // street's centre line but lies on the wide road.
        var g = new RoadGraph();
        int a = g.AddNode(new Vector3(-100, 0, 0)), b = g.AddNode(new Vector3(100, 0, 0)), c = g.AddNode(new Vector3(0, 0, 0));
        int d = g.AddNode(new Vector3(0, 0, 100));
        g.AddEdge(a, c, new RoadEdgeOptions { LanesForward = 2, LanesBackward = 2, Width = 20 });
        g.AddEdge(c, b, new RoadEdgeOptions { LanesForward = 2, LanesBackward = 2, Width = 20 });
        g.AddEdge(c, d, new RoadEdgeOptions { Width = 6 });
        var p = new Vector3(2, 0, 9);
        Assert.Equal(2, g.NearestRoadPoint(p).EdgeId);
        Assert.True(g.IsOnRoad(p));
        Assert.True(g.TryGetLaneAt(p, out var lane));
        Assert.Equal(2, lane.Lane.EdgeId); // the street's centre line is nearer and it covers the point too
        Assert.False(g.IsOnRoad(new Vector3(12, 0, 30)));
    }

    [Fact]
    public void Intersections_and_turning_circles_are_road_surface()
    {
        var g = RoadFixtures.Grid(3, 2); // node 1 (100,0,0) is a T-junction, node 0 (0,0,0) a corner, no dead ends
        int spur = g.AddNode(new Vector3(100, 0, -60));
        g.AddEdge(1, spur); // node 1 becomes a crossroads, the spur's end a dead end
        var corner = new Vector3(100 + 4, 0, 4); // between two carriageways, inside the junction's disc
        Assert.True(g.IsOnRoad(corner));
        Assert.False(g.IsOnRoad(new Vector3(100 + 7, 0, 7)));
        Assert.True(g.IsOnRoad(new Vector3(100 + 5.5f, 0, -60 - 4)));  // in the turning circle
        Assert.False(g.IsOnRoad(new Vector3(100 + 5.5f, 0, -60 + 12))); // beside the spur, past its circle
        Assert.Equal(RoadGraph.DeadEndCircleRadius, g.PavedRadius(spur));
    }

    private static RoadGraph Avenue()
    {
        var g = new RoadGraph();
        g.AddEdge(g.AddNode(new Vector3(0, 0, 0)), g.AddNode(new Vector3(0, 0, 100)),
            new RoadEdgeOptions { LanesForward = 2, LanesBackward = 2, Width = 14 });
        return g;
    }
}
