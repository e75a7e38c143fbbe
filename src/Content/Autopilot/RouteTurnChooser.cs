using System.Numerics;
using Platform.Roads;
using Platform.Traffic;

namespace Content.Autopilot;

/// <summary>
/// Chooses the police car's turns so it keeps to the route towards the robbers: at each junction
/// the road that the shortest route from there to the robbers takes (the same road planner the
/// minimap's route uses).
/// </summary>
public sealed class RouteTurnChooser : ITurnChooser
{
    private readonly RoutePlanner _planner;
    private readonly RoutePath _path = new();

    public RouteTurnChooser(RoadGraph graph) => _planner = new RoutePlanner(graph);

    /// <summary>Where the route leads (the robbers' car); set it every frame.</summary>
    public Vector3 Destination { get; set; }

    public LaneRef ChooseNext(RoadGraph graph, Lane arriving)
    {
        int node = arriving.EndNode;
        int edge = NextEdge(graph, node, arriving.Ref.EdgeId);
        var e = graph.Edge(edge);
        var dir = edge == arriving.Ref.EdgeId
            ? (arriving.Ref.Direction == LaneDirection.Forward ? LaneDirection.Backward : LaneDirection.Forward)
            : e.DirectionFrom(node);
        int count = e.LaneCount(dir);
        if (count == 0) return arriving.Ref;
        return new LaneRef(edge, dir, Math.Min(arriving.Ref.Index, count - 1));
    }

    /// <summary>
    /// The edge leaving <paramref name="node"/> with the shortest road distance to the destination
    /// through it. Turning back only pays when every way on is far longer: the robbers weave
    /// about, and a car that turns round each time the shortest way flips behind it never catches up.
    /// </summary>
    private int NextEdge(RoadGraph graph, int node, int arrivedBy)
    {
        var at = graph.Node(node);
        int best = -1;
        float bestCost = float.PositiveInfinity;
        foreach (int e in at.Edges)
        {
            var edge = graph.Edge(e);
            if (e == arrivedBy || edge.LaneCount(edge.DirectionFrom(node)) == 0) continue;
            float cost = edge.Length + RoadDistance(graph.Node(edge.OtherEnd(node)).Position, e);
            if (cost < bestCost) { bestCost = cost; best = e; }
        }
        if (best >= 0 && arrivedBy >= 0)
        {
            var back = graph.Edge(arrivedBy);
            float backCost = back.Length + RoadDistance(graph.Node(back.OtherEnd(node)).Position, arrivedBy);
            if (backCost + UTurnPenalty < bestCost) best = arrivedBy;
        }
        return best >= 0 ? best : arrivedBy;
    }

    /// <summary>
    /// The lane (and distance along it) to put the car on at <paramref name="position"/>: of the
    /// two directions of the nearest road, the one that leads to the destination sooner.
    /// </summary>
    public LaneRef LaneToward(RoadGraph graph, Vector3 position, out float distance)
    {
        var rp = graph.NearestRoadPoint(position);
        var edge = graph.Edge(rp.EdgeId);
        LaneRef best = default;
        float bestCost = float.PositiveInfinity;
        distance = 0;
        foreach (var dir in new[] { LaneDirection.Forward, LaneDirection.Backward })
        {
            if (edge.LaneCount(dir) == 0) continue;
            var lane = new LaneRef(edge.Id, dir, 0);
            var path = graph.GetLane(lane).Path;
            float at = path.Project(position).Distance;
            float cost = (path.Length - at) + RoadDistance(graph.Node(edge.EndNode(dir)).Position, edge.Id);
            if (cost < bestCost) { bestCost = cost; best = lane; distance = at; }
        }
        return best;
    }

    /// <summary>Metres a turn back must save over every way on.</summary>
    public const float UTurnPenalty = 120f;

    /// <summary>Road distance from a junction to the destination; a destination on the road just taken counts along it.</summary>
    private float RoadDistance(Vector3 from, int viaEdge)
    {
        if (!_planner.TryFindRoute(from, Destination, _path)) return 1e6f;
        return _path.Length;
    }
}
