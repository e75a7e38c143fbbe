using System.Numerics;

namespace Platform.Roads;

public sealed partial class RoadGraph
{
    /// <summary>The closest point on any road's centre line (ground-plane distance). Invalid for an empty graph.</summary>
    public RoadPoint NearestRoadPoint(Vector3 position) => Index.Nearest(position);

    /// <summary>The node closest to a position in the ground plane, or -1 for an empty graph.</summary>
    public int NearestNode(Vector3 position)
    {
        int best = -1;
        float bestSq = float.MaxValue;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var d = _nodes[i].Position - position;
            float sq = d.X * d.X + d.Z * d.Z;
            if (sq < bestSq) { bestSq = sq; best = i; }
        }
        return best;
    }

    /// <summary>
    /// True when the point lies on the road surface: some road's carriageway or the paved disc of
    /// a node (<see cref="PavedRadius"/>), widened by <paramref name="margin"/> metres (a negative
    /// margin asks for a point well inside). Height is ignored.
    /// </summary>
    public bool IsOnRoad(Vector3 position, float margin = 0f)
    {
        if (_edges.Count == 0) return false;
        var state = new OnRoadState { Edges = _edges, Margin = margin };
        Index.SegmentsWithin(position, Index.MaxHalfWidth + Math.Max(0, margin), ref state, static (ref OnRoadState s, int edge, int seg, float t, float dist) =>
        {
            if (dist <= s.Edges[edge].HalfWidth + s.Margin) s.Found = true;
        });
        if (state.Found) return true;
        for (int i = 0; i < _nodes.Count; i++)
        {
            float r = PavedRadius(i) + margin;
            if (r > 0 && Polyline.HorizontalDistance(_nodes[i].Position, position) <= r) return true;
        }
        return false;
    }

    /// <summary>
    /// The road and lane under a point: the edge whose carriageway contains it (the nearest centre
    /// line when several do) and the lane its sideways offset falls in.
    /// </summary>
    public bool TryGetLaneAt(Vector3 position, out LanePosition lane)
    {
        lane = default;
        if (_edges.Count == 0) return false;
        var state = new LaneAtState { Edges = _edges, BestEdge = -1, BestDistance = float.MaxValue };
        Index.SegmentsWithin(position, Index.MaxHalfWidth, ref state, static (ref LaneAtState s, int edge, int seg, float t, float dist) =>
        {
            if (dist > s.Edges[edge].HalfWidth) return;
            if (dist < s.BestDistance || (dist == s.BestDistance && edge < s.BestEdge))
            {
                s.BestDistance = dist; s.BestEdge = edge; s.BestSegment = seg; s.BestT = t;
            }
        });
        if (state.BestEdge < 0) return false;
        var e = _edges[state.BestEdge];
        var pts = e.Centre.Points;
        var a = pts[state.BestSegment];
        var b = pts[state.BestSegment + 1];
        var q = Vector3.Lerp(a, b, state.BestT);
        var right = Polyline.RightOf(b - a);
        float lateral = Vector3.Dot(position - q, right);
        float along = e.Centre.DistanceAtVertex(state.BestSegment) + state.BestT * Vector3.Distance(a, b);
        if (!e.TryLaneAtOffset(lateral, out var dir, out int index)) return false;
        lane = new LanePosition(new LaneRef(e.Id, dir, index), along, lateral);
        return true;
    }

    /// <summary>Ids of the edges whose centre line passes within <paramref name="radius"/> of a point, ascending. Reuses the list.</summary>
    public void EdgesWithin(Vector3 position, float radius, List<int> result)
    {
        if (_edges.Count == 0) { result.Clear(); return; }
        Index.EdgesWithin(position, radius, result);
    }

    private struct OnRoadState
    {
        public IReadOnlyList<RoadEdge> Edges;
        public float Margin;
        public bool Found;
    }

    private struct LaneAtState
    {
        public IReadOnlyList<RoadEdge> Edges;
        public int BestEdge, BestSegment;
        public float BestT, BestDistance;
    }
}
