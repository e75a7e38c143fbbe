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
        var goal = graph.NearestRoadPoint(Destination);
        int best = -1;
        float bestCost = float.PositiveInfinity;
        foreach (int e in at.Edges)
        {
            var edge = graph.Edge(e);
            if (e == arrivedBy || edge.LaneCount(edge.DirectionFrom(node)) == 0) continue;
            float cost = CostVia(graph, edge, node, goal);
            if (cost < bestCost) { bestCost = cost; best = e; }
        }
        if (best >= 0 && arrivedBy >= 0)
        {
            float backCost = CostVia(graph, graph.Edge(arrivedBy), node, goal);
            if (backCost + UTurnPenalty < bestCost) best = arrivedBy;
        }
        return best >= 0 ? best : arrivedBy;
    }

    /// <summary>
    /// Road distance from <paramref name="node"/> to the destination through <paramref name="edge"/>:
    /// along it when the destination lies on it, else over its far end.
    /// </summary>
    private float CostVia(RoadGraph graph, RoadEdge edge, int node, RoadPoint goal)
    {
        if (goal.IsValid && goal.EdgeId == edge.Id)
            return node == edge.From ? goal.Distance : edge.Length - goal.Distance;
        return edge.Length + RoadDistance(graph.Node(edge.OtherEnd(node)).Position, edge.Id);
    }

    /// <summary>
    /// The lane (and distance along it) to put the car on at <paramref name="position"/>: of the
    /// two directions of the nearest road, the one that leads to the destination sooner, counting
    /// <see cref="TurnRoundPenalty"/> against the one behind the car's <paramref name="heading"/>.
    /// </summary>
    public LaneRef LaneToward(RoadGraph graph, Vector3 position, Vector3 heading, out float distance)
    {
        var rp = graph.NearestRoadPoint(position);
        var edge = graph.Edge(rp.EdgeId);
        var goal = graph.NearestRoadPoint(Destination);
        LaneRef best = default;
        float bestCost = float.PositiveInfinity;
        distance = 0;
        foreach (var dir in new[] { LaneDirection.Forward, LaneDirection.Backward })
        {
            if (edge.LaneCount(dir) == 0) continue;
            var lane = new LaneRef(edge.Id, dir, 0);
            var path = graph.GetLane(lane).Path;
            float at = path.Project(position).Distance;
            // The destination further along this same road, this way: straight there.
            float ahead = goal.IsValid && goal.EdgeId == edge.Id
                ? (dir == LaneDirection.Forward ? goal.Distance - rp.Distance : rp.Distance - goal.Distance)
                : -1f;
            float cost = ahead >= 0 ? ahead : (path.Length - at) + RoadDistance(graph.Node(edge.EndNode(dir)).Position, edge.Id);
            var along = edge.FlatDirectionAt(rp.Distance, dir);
            if (along.X * heading.X + along.Z * heading.Z < 0) cost += TurnRoundPenalty;
            if (cost < bestCost) { bestCost = cost; best = lane; distance = at; }
        }
        return best;
    }

    /// <summary>Metres a turn back must save over every way on.</summary>
    public const float UTurnPenalty = 120f;
    /// <summary>Metres that turning the car round where it stands costs (a few seconds of shunting).</summary>
    public const float TurnRoundPenalty = 40f;

    /// <summary>Road distance from a junction to the destination.</summary>
    private float RoadDistance(Vector3 from, int viaEdge)
    {
        if (!_planner.TryFindRoute(from, Destination, _path)) return 1e6f;
        return _path.Length;
    }
}
