/*
 * Checks where a RoadGraph puts its lanes and the turns that join them. Each test builds a small
 * network, names a lane by edge, direction and index in a LaneRef, and measures the path the graph
 * returns. Lane paths run in the direction of travel and stop short of the nodes, and GetTurn
 * bridges the gap from the end of one lane to the start of the next. Crossroads supplies the
 * four-armed junction for the turn test.
 */
using System.Numerics;
using Platform.Roads;

namespace Platform.Tests.Roads;

public class LaneGeometryTests
{
    // One edge from (0,0,0) heading east to (100,0,0): the right of travel is south (-Z).
    [Theory]
    [InlineData(1, 1, 7f, LaneDirection.Forward, 0, -1.75f)]
    [InlineData(1, 1, 7f, LaneDirection.Backward, 0, 1.75f)]
    [InlineData(2, 2, 14f, LaneDirection.Forward, 1, -5.25f)]
    [InlineData(2, 2, 14f, LaneDirection.Backward, 1, 5.25f)]
    [InlineData(2, 0, 7f, LaneDirection.Forward, 0, 1.75f)]
    [InlineData(2, 0, 7f, LaneDirection.Forward, 1, -1.75f)]
    public void Lanes_lie_right_of_their_direction_of_travel(int fwd, int back, float width, LaneDirection dir, int index, float expectedZ)
    {
        var g = new RoadGraph();
        g.AddEdge(g.AddNode(Vector3.Zero), g.AddNode(new Vector3(100, 0, 0)),
            new RoadEdgeOptions { LanesForward = fwd, LanesBackward = back, Width = width });
        var lane = g.GetLane(new LaneRef(0, dir, index));
        // Lane width is the road's width over all its lanes, and the index counts towards the
        // right edge. With 2 + 2 lanes on 14 m each is 3.5 m wide, so index 1 lies 1.5 · 3.5 =
        // 5.25 m from the centre line. A one-way road spreads its lanes over both sides, so index
        // 0 falls left of the centre line.
        Assert.Equal(expectedZ, lane.Path.PointAt(lane.Length / 2).Z, 0.002f);
        // A backward lane's path starts at the edge's far end, so its X falls from start to end.
        float travel = lane.Path.End.X - lane.Path.Start.X;
        Assert.Equal(dir == LaneDirection.Forward ? 1 : -1, Math.Sign(travel));
    }

    [Fact]
    public void Lanes_stop_short_of_intersections_and_dead_ends()
    {
        var g = RoadFixtures.Grid(3, 1); // 0 -(dead end) ... 1 ... 2 (dead end)
        int up = g.AddNode(new Vector3(100, 0, 100));
        g.AddEdge(1, up); // node 1 is now a T-junction
        var lane = g.GetLane(new LaneRef(0, LaneDirection.Forward, 0)); // 0 -> 1
        Assert.Equal(RoadGraph.DeadEndTurnRoom, lane.Path.Start.X, 0.002f);
        Assert.Equal(100 - g.IntersectionRadius(1), lane.Path.End.X, 0.002f);
        Assert.Equal(3.5f + RoadGraph.IntersectionCornerRadius, g.IntersectionRadius(1), 0.002f);
        // A dead end has no radius of its own; the gap there comes from DeadEndTurnRoom alone.
        Assert.Equal(0, g.IntersectionRadius(0));
        Assert.Equal(100 - RoadGraph.DeadEndTurnRoom - g.IntersectionRadius(1), lane.Length, 0.002f);
    }

    [Theory]
    [InlineData(1, TurnKind.Right)]    // north-bound into east-bound
    [InlineData(0, TurnKind.Left)]     // north-bound into west-bound
    [InlineData(3, TurnKind.Straight)] // north-bound carrying on north
    public void Turns_through_a_crossroads_join_the_lanes_and_stay_on_the_road(int outEdgeIndex, TurnKind expected)
    {
        var (g, centre, arms) = Crossroads();
        // The lane must arrive at the centre, so its direction is taken from the arm's outer end.
        // The outgoing lane below takes it from the centre instead, which is Backward for arm 0
        // and Forward for arms 1 and 3.
        var inLane = new LaneRef(arms[2], g.Edge(arms[2]).DirectionFrom(g.Edge(arms[2]).OtherEnd(centre)), 0);
        int outEdge = arms[outEdgeIndex];
        var outLane = new LaneRef(outEdge, g.Edge(outEdge).DirectionFrom(centre), 0);
        var turn = g.GetTurn(inLane, outLane);
        Assert.Equal(expected, turn.Kind);
        // The turn has to meet both lanes exactly, or a vehicle following the paths would jump
        // between them.
        TestMath.Near(g.GetLane(inLane).Path.End, turn.Path.Start);
        TestMath.Near(g.GetLane(outLane).Path.Start, turn.Path.End);
        for (float d = 0; d <= turn.Length; d += 0.25f) Assert.True(g.IsOnRoad(turn.Path.PointAt(d)), $"{expected} turn leaves the road at {d} m");
        // A straight crossing has hardly any curve, so its smallest radius is large, while a real
        // bend stays between 2 and 12 m.
        if (expected == TurnKind.Straight) Assert.True(turn.MinRadius > 100);
        else Assert.InRange(turn.MinRadius, 2f, 12f);
        // Asking again for the same pair gives the same object, not an equal copy.
        Assert.Same(turn, g.GetTurn(inLane, outLane));
    }

    [Fact]
    public void Turning_round_at_a_dead_end_stays_on_the_road()
    {
        var g = RoadFixtures.Grid(2, 1);
        // The only edge runs from node 0 to node 1. Its forward lane arrives at node 1 and its
        // backward lane leaves from there, so the two meet at the dead end.
        var turn = g.GetTurn(new LaneRef(0, LaneDirection.Forward, 0), new LaneRef(0, LaneDirection.Backward, 0));
        Assert.Equal(TurnKind.UTurn, turn.Kind);
        for (float d = 0; d <= turn.Length; d += 0.25f) Assert.True(g.IsOnRoad(turn.Path.PointAt(d)));
        // The forward lane ends at node 1 but starts at node 0, so it cannot lead into itself.
        Assert.Throws<ArgumentException>(() => g.GetTurn(new LaneRef(0, LaneDirection.Forward, 0), new LaneRef(0, LaneDirection.Forward, 0)));
    }

    [Fact]
    public void Curved_lanes_keep_their_offset_from_the_centre_line()
    {
        var g = new RoadGraph();
        // Points every 10 degrees on a half circle of radius 60 around the origin, from 10 to 170
        // degrees; i = 9 gives (0, 0, 60). The two nodes supply the ends at 0 and 180 degrees.
        var via = Enumerable.Range(1, 17).Select(i =>
        {
            float a = MathF.PI * i / 18f;
            return new Vector3(-60 * MathF.Cos(a), 0, 60 * MathF.Sin(a));
        }).ToArray();
        g.AddEdge(g.AddNode(new Vector3(-60, 0, 0)), g.AddNode(new Vector3(60, 0, 0)), RoadEdgeOptions.Street with { Via = via });
        var edge = g.Edge(0);
        foreach (var dir in new[] { LaneDirection.Forward, LaneDirection.Backward })
        {
            var lane = g.GetLane(new LaneRef(0, dir, 0));
            for (float d = 0; d < lane.Length; d += 3)
            {
                var p = lane.Path.PointAt(d);
                // The range surrounds 1.75 m, the offset of a single lane each way on a 7 m road,
                // with some room for the bends between the points.
                Assert.InRange(edge.Centre.Project(p).HorizontalDistance, 1.6f, 1.9f);
                Assert.True(g.TryGetLaneAt(p, out var under));
                // The lookup from a bare position must find the side of the road the point lies
                // on, so both directions are tried.
                Assert.Equal(dir, under.Lane.Direction);
            }
        }
    }

    [Fact]
    public void Building_a_bad_edge_is_refused()
    {
        var g = new RoadGraph();
        int a = g.AddNode(Vector3.Zero);
        Assert.Throws<ArgumentException>(() => g.AddEdge(a, a));
        // Only node 0 exists at this point, so 5 names no node.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.AddEdge(a, 5));
        int b = g.AddNode(Vector3.UnitX * 10);
        Assert.Throws<ArgumentException>(() => g.AddEdge(a, b, new RoadEdgeOptions { LanesForward = 0, LanesBackward = 0 }));
        Assert.Throws<ArgumentException>(() => g.AddEdge(a, b, new RoadEdgeOptions { Width = 0 }));
        g.AddEdge(a, b);
        // Lane indices start at 0 and this edge has one forward lane, so 1 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.GetLane(new LaneRef(0, LaneDirection.Forward, 1)));
    }

    /// <summary>A crossroads at the origin with arms west (0), east (1), south (2) and north (3).</summary>
    private static (RoadGraph, int, int[]) Crossroads()
    {
        var g = new RoadGraph();
        int c = g.AddNode(Vector3.Zero);
        var ends = new[] { new Vector3(-80, 0, 0), new Vector3(80, 0, 0), new Vector3(0, 0, -80), new Vector3(0, 0, 80) };
        // Even arms are stored towards the centre and odd ones away from it, so the turns meet
        // edges of both orientations. ToArray runs the Select once; without it, each reading of
        // arms would add more nodes and edges to the graph.
        var arms = ends.Select((p, i) => i % 2 == 0 ? g.AddEdge(g.AddNode(p), c) : g.AddEdge(c, g.AddNode(p))).ToArray();
        return (g, c, arms);
    }
}
