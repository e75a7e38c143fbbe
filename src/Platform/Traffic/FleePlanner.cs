using System.Numerics;
using Platform.Roads;

namespace Platform.Traffic;

/// <summary>Why the flee planner took an edge.</summary>
public enum FleeChoiceKind { Best, Mistake, UTurnCornered, UTurnForced, DeadEndForced, None }

/// <summary>
/// The robbers' route choice at each intersection: the road that keeps them furthest ahead of the
/// pursuer over a few intersections of look-ahead. A path scores by its final margin (the
/// pursuer's road distance to the end node minus the robbers' travel to it), less a penalty for
/// passing a node the pursuer reaches first, and a heavy one for running into a pocket with no
/// way out. Dead ends are never taken while anything else leaves the node; the road back is
/// taken only when cornered (the pursuer reaches every other next node first) or when nothing
/// else is left.
/// </summary>
public sealed class FleePlanner
{
    private const float SafeMargin = 30f;
    private const float TrapPenalty = 2000f;
    private const float CorneredMargin = 5f;

    private readonly RoadGraph _graph;
    private readonly RoadDistanceField _pursuer;
    private readonly Random _random;
    private readonly List<int> _candidates = new();
    private readonly List<int> _pathNodes = new();

    public FleePlanner(RoadGraph graph, FleeSettings? settings = null, int seed = 0)
    {
        _graph = graph;
        Settings = settings ?? new FleeSettings();
        _pursuer = new RoadDistanceField(graph);
        _random = new Random(seed);
        // Room for the busiest junction's roads, so the first choice in the chase grows nothing.
        int degree = 0;
        foreach (var n in graph.Nodes) degree = Math.Max(degree, n.Degree);
        _candidates.Capacity = degree;
        // A path holds its start and one node a level of the deepest look-ahead (the most skilled).
        _pathNodes.Capacity = new FleeSettings { Skill = 1f }.LookAheadDepth + 1;
    }

    public FleeSettings Settings { get; set; }
    public FleeChoiceKind LastChoice { get; private set; } = FleeChoiceKind.None;

    /// <summary>
    /// The edge to leave <paramref name="node"/> by, having arrived along <paramref name="arrivedBy"/>
    /// (-1 when not arriving along a road). Returns -1 only when no road leaves the node.
    /// </summary>
    public int ChooseNextEdge(int node, int arrivedBy, Vector3 pursuerPosition)
    {
        _pursuer.Compute(pursuerPosition);
        var n = _graph.Node(node);

        _candidates.Clear();
        int deadEndChoice = -1;
        int backChoice = -1;
        foreach (int e in n.EdgeList)
        {
            var edge = _graph.Edge(e);
            if (edge.LaneCount(edge.DirectionFrom(node)) == 0) continue;
            if (e == arrivedBy) { backChoice = e; continue; }
            if (_graph.Node(edge.OtherEnd(node)).IsDeadEnd) { deadEndChoice = deadEndChoice < 0 ? e : deadEndChoice; continue; }
            _candidates.Add(e);
        }

        if (_candidates.Count == 0)
        {
            if (backChoice >= 0 && !_graph.Node(_graph.Edge(backChoice).OtherEnd(node)).IsDeadEnd)
                return Choose(FleeChoiceKind.UTurnForced, backChoice);
            if (deadEndChoice >= 0) return Choose(FleeChoiceKind.DeadEndForced, deadEndChoice);
            return Choose(backChoice >= 0 ? FleeChoiceKind.UTurnForced : FleeChoiceKind.None, backChoice);
        }

        int depth = Settings.LookAheadDepth;
        int best = -1;
        float bestScore = float.NegativeInfinity;
        bool cornered = true;
        foreach (int e in _candidates)
        {
            float score = ScoreEdge(node, e, depth);
            int next = _graph.Edge(e).OtherEnd(node);
            if (_pursuer[next] - _graph.Edge(e).Length >= CorneredMargin) cornered = false;
            if (score > bestScore) { bestScore = score; best = e; }
        }

        if (cornered && backChoice >= 0 && !_graph.Node(_graph.Edge(backChoice).OtherEnd(node)).IsDeadEnd)
        {
            float back = ScoreEdge(node, backChoice, depth);
            if (back > bestScore) return Choose(FleeChoiceKind.UTurnCornered, backChoice);
        }

        if (_candidates.Count > 1 && _random.NextDouble() < Settings.MistakeChance)
            return Choose(FleeChoiceKind.Mistake, _candidates[_random.Next(_candidates.Count)]);
        return Choose(FleeChoiceKind.Best, best);
    }

    private int Choose(FleeChoiceKind kind, int edge)
    {
        LastChoice = kind;
        return edge;
    }

    /// <summary>Best path score of leaving <paramref name="node"/> by <paramref name="edge"/> and planning depth-1 more turns.</summary>
    private float ScoreEdge(int node, int edge, int depth)
    {
        _pathNodes.Clear();
        _pathNodes.Add(node);
        return Explore(node, edge, depth, travel: 0, minMargin: float.PositiveInfinity);
    }

    private float Explore(int from, int edge, int depthLeft, float travel, float minMargin)
    {
        var e = _graph.Edge(edge);
        int at = e.OtherEnd(from);
        travel += e.Length;
        float pursuerDist = _pursuer[at];
        if (float.IsPositiveInfinity(pursuerDist)) pursuerDist = 10000f; // pursuer off the network: everything is safe
        float margin = pursuerDist - travel;
        minMargin = MathF.Min(minMargin, margin);
        float danger = MathF.Max(0, SafeMargin - minMargin) * 2f;

        if (depthLeft <= 1) return margin - danger;

        _pathNodes.Add(at);
        float best = float.NegativeInfinity;
        foreach (int next in _graph.Node(at).EdgeList)
        {
            if (next == edge) continue;
            var ne = _graph.Edge(next);
            if (ne.LaneCount(ne.DirectionFrom(at)) == 0) continue;
            if (_pathNodes.Contains(ne.OtherEnd(at))) continue;
            best = MathF.Max(best, Explore(at, next, depthLeft - 1, travel, minMargin));
        }
        _pathNodes.RemoveAt(_pathNodes.Count - 1);
        // No way on from here inside the look-ahead: a pocket the pursuer can close.
        return float.IsNegativeInfinity(best) ? margin - danger - TrapPenalty : best;
    }
}
