using System.Numerics;

namespace Platform.Roads;

public sealed partial class RoadGraph
{
    /// <summary>Extra room beyond the widest road's kerb that an intersection takes (the kerb's corner radius).</summary>
    public const float IntersectionCornerRadius = 5f;
    /// <summary>Lanes stop this far before a dead end, where the turning circle begins.</summary>
    public const float DeadEndTurnRoom = 8f;
    /// <summary>Radius of the paved turning circle around a dead end's node.</summary>
    public const float DeadEndCircleRadius = 9f;
    /// <summary>Radius of the loop a car drives when it turns back at a node.</summary>
    public const float UTurnRadius = 5f;
    /// <summary>Bends in a road's centre line are rounded from this far before to this far after the corner.</summary>
    public const float LaneCornerCut = 10f;

    private Lane?[][]? _lanes;
    private float[]? _nodeRadius;
    private readonly Dictionary<(LaneRef, LaneRef), TurnPath> _turns = new();

    /// <summary>
    /// Radius of the intersection area around a node: lanes stop at it and turn paths cross it.
    /// It reaches as far as the carriageways of any two of the node's roads overlap (further for
    /// roads meeting at a sharp angle), plus the kerb's corner radius. Dead ends have none.
    /// </summary>
    public float IntersectionRadius(int node)
    {
        if (_nodeRadius == null)
        {
            _nodeRadius = new float[_nodes.Count];
            for (int i = 0; i < _nodes.Count; i++) _nodeRadius[i] = ComputeIntersectionRadius(i);
        }
        return _nodeRadius[node];
    }

    private float ComputeIntersectionRadius(int node)
    {
        var n = _nodes[node];
        if (n.Degree < 2) return 0;
        float reach = 0;
        foreach (int e in n.EdgeList) reach = MathF.Max(reach, _edges[e].HalfWidth);
        for (int a = 0; a < n.EdgeList.Count; a++)
        for (int b = 0; b < n.EdgeList.Count; b++)
        {
            if (a == b) continue;
            var ea = _edges[n.EdgeList[a]];
            var eb = _edges[n.EdgeList[b]];
            var da = Leaving(ea, node);
            var db = Leaving(eb, node);
            float cos = Math.Clamp(da.X * db.X + da.Z * db.Z, -1f, 1f);
            if (cos < -0.866f) continue; // nearly straight on: the roads do not cut into each other
            float sin = MathF.Max(MathF.Sqrt(1 - cos * cos), 0.26f); // sharper than 15 degrees counts as 15
            // Along road a, where road b's kerb crosses road a's kerb on the side facing b.
            reach = MathF.Max(reach, (eb.HalfWidth + ea.HalfWidth * MathF.Max(0, cos)) / sin);
        }
        return MathF.Min(reach, 40f) + IntersectionCornerRadius;
    }

    private static Vector3 Leaving(RoadEdge edge, int node) =>
        edge.From == node ? edge.FlatDirectionAt(0, LaneDirection.Forward) : edge.FlatDirectionAt(edge.Length, LaneDirection.Backward);

    /// <summary>
    /// Radius of the paved disc around a node that belongs to the road surface: the intersection
    /// area, or the turning circle of a dead end.
    /// </summary>
    public float PavedRadius(int node) => _nodes[node].Degree switch
    {
        0 => 0,
        1 => DeadEndCircleRadius,
        _ => IntersectionRadius(node),
    };

    /// <summary>The drivable centre line of one lane, cut back at both intersections. Cached.</summary>
    public Lane GetLane(LaneRef lane)
    {
        var edge = _edges[lane.EdgeId];
        int count = edge.LaneCount(lane.Direction);
        if ((uint)lane.Index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(lane), $"{lane} does not exist: the edge has {count} lanes that way.");
        _lanes ??= new Lane?[_edges.Count][];
        var perEdge = _lanes[lane.EdgeId] ??= new Lane?[edge.TotalLanes];
        int slot = lane.Direction == LaneDirection.Forward ? lane.Index : edge.LanesForward + lane.Index;
        return perEdge[slot] ??= BuildLane(edge, lane);
    }

    /// <summary>All lanes that leave a node, in edge order then direction then index. Reuses the list.</summary>
    public void LanesLeaving(int node, List<LaneRef> result)
    {
        result.Clear();
        foreach (int e in _nodes[node].EdgeList)
        {
            var edge = _edges[e];
            var dir = edge.DirectionFrom(node);
            // A loop edge cannot exist (AddEdge refuses it), so each edge leaves the node one way.
            for (int i = 0; i < edge.LaneCount(dir); i++) result.Add(new LaneRef(e, dir, i));
        }
    }

    /// <summary>The path through the end node of <paramref name="from"/> into <paramref name="to"/>. Cached.</summary>
    public TurnPath GetTurn(LaneRef from, LaneRef to)
    {
        if (_turns.TryGetValue((from, to), out var turn)) return turn;
        var a = GetLane(from);
        var b = GetLane(to);
        if (a.EndNode != b.StartNode)
            throw new ArgumentException($"{from} ends at node {a.EndNode} but {to} starts at node {b.StartNode}.");
        turn = BuildTurn(a, b);
        _turns[(from, to)] = turn;
        return turn;
    }

    /// <summary>
    /// Builds every lane and every turn a car keeping its lane index can take (into each road at
    /// a lane's end node, the U-turn included), so a chase does not build them one by one as its
    /// cars reach new junctions. Later calls do nothing until the graph changes. Returns the turns held.
    /// </summary>
    public int PrepareTurns()
    {
        if (_turnsPrepared) return _turns.Count;
        int wanted = 0;
        foreach (var edge in _edges)
        {
            wanted += edge.LanesForward * _nodes[edge.To].EdgeList.Count;
            wanted += (edge.TotalLanes - edge.LanesForward) * _nodes[edge.From].EdgeList.Count;
        }
        _turns.EnsureCapacity(_turns.Count + wanted);
        foreach (var edge in _edges)
        {
            for (int k = 0; k < edge.TotalLanes; k++)
            {
                var from = k < edge.LanesForward
                    ? new LaneRef(edge.Id, LaneDirection.Forward, k)
                    : new LaneRef(edge.Id, LaneDirection.Backward, k - edge.LanesForward);
                var lane = GetLane(from);
                foreach (int e in _nodes[lane.EndNode].EdgeList)
                {
                    var next = _edges[e];
                    var dir = e == edge.Id
                        ? (from.Direction == LaneDirection.Forward ? LaneDirection.Backward : LaneDirection.Forward)
                        : next.DirectionFrom(lane.EndNode);
                    int count = next.LaneCount(dir);
                    if (count == 0) continue;
                    GetTurn(from, new LaneRef(e, dir, Math.Min(from.Index, count - 1)));
                }
            }
        }
        _turnsPrepared = true;
        return _turns.Count;
    }

    private bool _turnsPrepared;

    /// <summary>Classifies the change of heading from one lane into the next.</summary>
    public static TurnKind ClassifyTurn(Vector3 inDirection, Vector3 outDirection)
    {
        float cross = inDirection.Z * outDirection.X - inDirection.X * outDirection.Z; // > 0: to the right
        float dot = inDirection.X * outDirection.X + inDirection.Z * outDirection.Z;
        float angle = MathF.Atan2(cross, dot);
        float deg = MathF.Abs(angle) * 180f / MathF.PI;
        if (deg < 35f) return TurnKind.Straight;
        if (deg > 145f) return TurnKind.UTurn;
        return angle > 0 ? TurnKind.Right : TurnKind.Left;
    }

    private void ClearLaneCaches()
    {
        _lanes = null;
        _nodeRadius = null;
        _turns.Clear();
        _turnsPrepared = false;
    }

    private Lane BuildLane(RoadEdge edge, LaneRef lane)
    {
        float length = edge.Length;
        float TrimAt(int node) => _nodes[node].Degree < 2
            ? Math.Min(DeadEndTurnRoom, length * 0.3f)
            : Math.Min(IntersectionRadius(node), length * 0.4f);
        float fromTrim = TrimAt(edge.From);
        float toTrim = TrimAt(edge.To);
        var centre = edge.Centre.Slice(fromTrim, length - toTrim);
        var path = centre.Offset(edge.LaneOffset(lane.Direction, lane.Index));
        if (lane.Direction == LaneDirection.Backward)
        {
            path = path.Reversed();
            return new Lane(lane, edge, path, toTrim, fromTrim);
        }
        return new Lane(lane, edge, path, fromTrim, toTrim);
    }

    private TurnPath BuildTurn(Lane a, Lane b)
    {
        var p0 = a.Path.End;
        var p3 = b.Path.Start;
        var d0 = Flat(a.Path.DirectionAt(a.Length));
        var d3 = Flat(b.Path.DirectionAt(0));
        var kind = a.Ref.EdgeId == b.Ref.EdgeId ? TurnKind.UTurn : ClassifyTurn(d0, d3);
        var pts = new List<Vector3>();
        if (kind == TurnKind.UTurn && a.Ref.EdgeId == b.Ref.EdgeId)
        {
            // Loop round the node on a circle: out to the right a little, over the top, back on the far side.
            var centre = _nodes[a.EndNode].Position;
            centre.Y = p0.Y;
            var right = Polyline.RightOf(d0);
            Vector3 OnCircle(float deg)
            {
                float rad = deg * MathF.PI / 180f;
                return centre + right * (UTurnRadius * MathF.Cos(rad)) + d0 * (UTurnRadius * MathF.Sin(rad));
            }
            Vector3 Tangent(float deg)
            {
                float rad = deg * MathF.PI / 180f;
                return -right * MathF.Sin(rad) + d0 * MathF.Cos(rad);
            }
            const float entry = -30f, exit = 210f;
            AddBezier(pts, p0, d0, OnCircle(entry), Tangent(entry), 6);
            for (float deg = entry + 15f; deg < exit - 1f; deg += 15f) pts.Add(OnCircle(deg));
            AddBezier(pts, OnCircle(exit), Tangent(exit), p3, d3, 6);
        }
        else
        {
            AddBezier(pts, p0, d0, p3, d3, 10);
        }
        if (Vector3.DistanceSquared(pts[0], pts[^1]) < 1e-6f && pts.Count == 2) pts[^1] += d3 * 1e-3f;
        var arr = pts.ToArray();
        return new TurnPath(a.Ref, b.Ref, a.EndNode, new Polyline(arr), kind, MinRadius(arr));
    }

    /// <summary>Appends a cubic Bezier leaving p0 along d0 and arriving at p3 along d3 (skipping a repeated first point).</summary>
    private static void AddBezier(List<Vector3> pts, Vector3 p0, Vector3 d0, Vector3 p3, Vector3 d3, int samples)
    {
        float handle = Vector3.Distance(p0, p3) * 0.4f;
        var p1 = p0 + d0 * handle;
        var p2 = p3 - d3 * handle;
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples, u = 1 - t;
            var p = u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
            if (pts.Count > 0 && Vector3.DistanceSquared(pts[^1], p) < 1e-8f) continue;
            pts.Add(p);
        }
        if (pts.Count == 1) pts.Add(p0 + d0 * 1e-3f);
    }

    private static float MinRadius(Vector3[] pts)
    {
        float min = 1000f;
        for (int i = 1; i < pts.Length - 1; i++)
        {
            var a = pts[i - 1]; var b = pts[i]; var c = pts[i + 1];
            float ab = Polyline.HorizontalDistance(a, b), bc = Polyline.HorizontalDistance(b, c), ca = Polyline.HorizontalDistance(c, a);
            float area2 = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X));
            if (area2 < 1e-6f) continue;
            min = MathF.Min(min, ab * bc * ca / (2f * area2));
        }
        return min;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return Polyline.SafeNormalize(v, Vector3.UnitZ);
    }
}
