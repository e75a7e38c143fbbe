using System.Numerics;

namespace Platform.Roads;

/// <summary>
/// Shortest routes along the road graph (A* over nodes, edge cost = centre-line length). A start
/// or destination off the road is first moved to its nearest road point. Routing ignores lane
/// directions: the pursuit car may drive any way. After the first few calls, planning a route
/// allocates nothing; one planner serves one caller at a time.
/// </summary>
public sealed class RoutePlanner
{
    private readonly RoadGraph _graph;
    private readonly NodeHeap _heap = new();
    private int _graphVersion = -1;
    private float[] _cost = Array.Empty<float>();
    private int[] _viaEdge = Array.Empty<int>();   // edge used to reach the node, -1 for a start node
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _stamp;
    private readonly List<int> _edgeChain = new();

    public RoutePlanner(RoadGraph graph)
    {
        _graph = graph;
        Prepare();
    }

    public RoadGraph Graph => _graph;

    /// <summary>Plans a route into <paramref name="result"/> (cleared first). False when no route exists.</summary>
    public bool TryFindRoute(Vector3 from, Vector3 to, RoutePath result)
    {
        result.Clear();
        var start = _graph.NearestRoadPoint(from);
        var goal = _graph.NearestRoadPoint(to);
        if (!start.IsValid || !goal.IsValid) return false;
        return TryFindRoute(start, goal, result);
    }

    /// <summary>Plans between two points already on the roads.</summary>
    public bool TryFindRoute(RoadPoint start, RoadPoint goal, RoutePath result)
    {
        result.Clear();
        if (!start.IsValid || !goal.IsValid) return false;
        Prepare();
        var sEdge = _graph.Edge(start.EdgeId);
        var gEdge = _graph.Edge(goal.EdgeId);
        var goalPos = goal.Position;

        // Best complete route found so far: straight along a shared edge, or through the goal edge's ends.
        float best = start.EdgeId == goal.EdgeId ? MathF.Abs(start.Distance - goal.Distance) : float.PositiveInfinity;
        int bestEnd = -1; // -1: along the shared edge; otherwise the goal-edge node we arrived through

        _heap.Clear();
        Seed(sEdge.From, start.Distance, goalPos);
        Seed(sEdge.To, sEdge.Length - start.Distance, goalPos);

        while (_heap.Count > 0)
        {
            int n = _heap.Pop(out float f);
            if (f >= best) break;
            if (_closed[n] == _stamp) continue;
            _closed[n] = _stamp;
            float g = _cost[n];

            if (n == gEdge.From && g + goal.Distance < best) { best = g + goal.Distance; bestEnd = n; }
            if (n == gEdge.To && g + gEdge.Length - goal.Distance < best) { best = g + gEdge.Length - goal.Distance; bestEnd = n; }

            foreach (int e in _graph.Node(n).EdgeList)
            {
                var edge = _graph.Edge(e);
                int m = edge.OtherEnd(n);
                if (_closed[m] == _stamp) continue;
                float cost = g + edge.Length;
                if (_seen[m] == _stamp && cost >= _cost[m]) continue;
                _seen[m] = _stamp;
                _cost[m] = cost;
                _viaEdge[m] = e;
                _heap.Push(cost + Heuristic(m, goalPos), m);
            }
        }

        if (float.IsPositiveInfinity(best)) return false;
        BuildPath(start, goal, bestEnd, best, result);
        return true;
    }

    /// <summary>Plans a new route object (allocates; prefer the overload taking a reusable result).</summary>
    public RoutePath? FindRoute(Vector3 from, Vector3 to)
    {
        var path = new RoutePath();
        return TryFindRoute(from, to, path) ? path : null;
    }

    /// <summary>Length of the shortest road route between two positions, or +infinity.</summary>
    public float RouteLength(Vector3 from, Vector3 to)
    {
        var path = _scratch ??= new RoutePath();
        return TryFindRoute(from, to, path) ? path.Length : float.PositiveInfinity;
    }

    private RoutePath? _scratch;

    private void Seed(int node, float cost, Vector3 goalPos)
    {
        if (_seen[node] == _stamp && _cost[node] <= cost) return;
        _seen[node] = _stamp;
        _cost[node] = cost;
        _viaEdge[node] = -1;
        _heap.Push(cost + Heuristic(node, goalPos), node);
    }

    // Ground-plane distance never exceeds a road's length, so A* stays exact.
    private float Heuristic(int node, Vector3 goalPos) => Polyline.HorizontalDistance(_graph.Node(node).Position, goalPos);

    private void Prepare()
    {
        int n = _graph.Nodes.Count;
        if (_graphVersion != _graph.Version || _cost.Length != n)
        {
            _cost = new float[n];
            _viaEdge = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _stamp = 0;
            _graphVersion = _graph.Version;
            // Room for the longest search up front: a replan in the chase grows nothing. A node is
            // pushed again only when reached cheaper, at most once an edge end.
            _heap.EnsureCapacity(2 * _graph.Edges.Count + 2);
            _edgeChain.EnsureCapacity(_graph.Edges.Count);
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
    }

    private void BuildPath(RoadPoint start, RoadPoint goal, int goalEnd, float length, RoutePath result)
    {
        result.Start = start;
        result.End = goal;
        result.Length = length;
        result.IsValid = true;
        var pts = result.PointList;

        if (goalEnd < 0)
        {
            AppendAlong(_graph.Edge(start.EdgeId).Centre, start.Distance, goal.Distance, pts);
            return;
        }

        // Walk back from the goal edge's end node to a start node, then emit forwards.
        _edgeChain.Clear();
        int node = goalEnd;
        while (_viaEdge[node] >= 0)
        {
            int e = _viaEdge[node];
            _edgeChain.Add(e);
            node = _graph.Edge(e).OtherEnd(node);
        }
        int firstNode = node;
        var sEdge = _graph.Edge(start.EdgeId);
        AppendAlong(sEdge.Centre, start.Distance, firstNode == sEdge.From ? 0 : sEdge.Length, pts);
        result.NodeList.Add(firstNode);
        int at = firstNode;
        for (int i = _edgeChain.Count - 1; i >= 0; i--)
        {
            var edge = _graph.Edge(_edgeChain[i]);
            bool forward = edge.From == at;
            AppendAlong(edge.Centre, forward ? 0 : edge.Length, forward ? edge.Length : 0, pts);
            at = edge.OtherEnd(at);
            result.NodeList.Add(at);
        }
        var gEdge = _graph.Edge(goal.EdgeId);
        AppendAlong(gEdge.Centre, at == gEdge.From ? 0 : gEdge.Length, goal.Distance, pts);
    }

    /// <summary>Adds the centre line between two arc lengths (either order) to the point list, without repeating the joint.</summary>
    private static void AppendAlong(Polyline line, float from, float to, List<Vector3> pts)
    {
        AddPoint(pts, line.PointAt(from));
        if (from < to)
        {
            for (int i = 1; i < line.Count - 1; i++)
            {
                float d = line.DistanceAtVertex(i);
                if (d > from && d < to) AddPoint(pts, line.Points[i]);
            }
        }
        else
        {
            for (int i = line.Count - 2; i >= 1; i--)
            {
                float d = line.DistanceAtVertex(i);
                if (d < from && d > to) AddPoint(pts, line.Points[i]);
            }
        }
        AddPoint(pts, line.PointAt(to));
    }

    private static void AddPoint(List<Vector3> pts, Vector3 p)
    {
        if (pts.Count > 0 && Vector3.DistanceSquared(pts[^1], p) < 1e-6f) return;
        pts.Add(p);
    }
}
