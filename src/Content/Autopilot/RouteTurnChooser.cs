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

    /// <summary>The edge leaving <paramref name="node"/> towards the destination; the way back only when it is the way.</summary>
    private int NextEdge(RoadGraph graph, int node, int arrivedBy)
    {
        var at = graph.Node(node);
        int best = -1;
        if (_planner.TryFindRoute(at.Position, Destination, _path))
        {
            // The first node of the route that is not this one tells the way; with none, the destination lies on a road from here.
            int next = -1;
            foreach (int n in _path.Nodes)
                if (n != node) { next = n; break; }
            if (next < 0 && _path.End.IsValid) best = _path.End.EdgeId;
            foreach (int e in at.Edges)
                if (next >= 0 && graph.Edge(e).OtherEnd(node) == next && graph.Edge(e).LaneCount(graph.Edge(e).DirectionFrom(node)) > 0) best = e;
        }
        if (best >= 0 && at.Edges.Contains(best)) return best;
        // No usable route: carry on by the road nearest the destination's direction.
        float bestDot = float.NegativeInfinity;
        var towards = Vector3.Normalize(new Vector3(Destination.X - at.Position.X, 0, Destination.Z - at.Position.Z) + new Vector3(1e-4f, 0, 0));
        foreach (int e in at.Edges)
        {
            var edge = graph.Edge(e);
            if (edge.LaneCount(edge.DirectionFrom(node)) == 0) continue;
            var d = graph.Node(edge.OtherEnd(node)).Position - at.Position;
            d.Y = 0;
            float dot = Vector3.Dot(Vector3.Normalize(d + new Vector3(1e-4f, 0, 0)), towards) - (e == arrivedBy ? 1.5f : 0);
            if (dot > bestDot) { bestDot = dot; best = e; }
        }
        return best >= 0 ? best : arrivedBy;
    }
}
