using Platform.Roads;

namespace Platform.Traffic;

public enum SignalLight { Green, Amber, Red }

/// <summary>The light a car sees when it drives towards a node along an edge.</summary>
public interface ITrafficSignals
{
    SignalLight LightFor(int node, int approachEdge);

    /// <summary>The same light, asked by an approach made once a lane: signals with a table of their approaches skip the lookup.</summary>
    SignalLight LightFor(in SignalApproach approach) => LightFor(approach.Node, approach.Edge);
}

/// <summary>
/// Fixed-time signals at chosen nodes. Roads meeting a node are split into two groups by their
/// axis (roughly north-south and east-west); the groups take turns: green, amber, a short all-red.
/// Each node starts at its own point in the cycle so the town does not switch in step.
/// </summary>
public sealed class TrafficSignalController : ITrafficSignals
{
    private readonly RoadGraph _graph;
    // By node, NaN where there is no signal: most nodes a car asks about have none.
    private readonly float[] _offsetByNode;
    private readonly List<int> _signalNodes = new();
    // By edge end (see SignalApproach.EndIndex): the node at that end, and its approach's group
    // where that node has a signal (0 elsewhere).
    private readonly int[] _nodeByEnd;
    private readonly byte[] _groupByEnd;

    public TrafficSignalController(RoadGraph graph, IEnumerable<int> signalNodes,
        float greenSeconds = 12f, float amberSeconds = 3f, float allRedSeconds = 1.5f)
    {
        _graph = graph;
        GreenSeconds = Math.Max(1f, greenSeconds);
        AmberSeconds = Math.Max(0f, amberSeconds);
        AllRedSeconds = Math.Max(0f, allRedSeconds);
        _offsetByNode = new float[graph.Nodes.Count];
        Array.Fill(_offsetByNode, float.NaN);
        _nodeByEnd = new int[2 * graph.Edges.Count];
        _groupByEnd = new byte[_nodeByEnd.Length];
        foreach (var edge in graph.Edges)
        {
            _nodeByEnd[SignalApproach.EndIndex(edge.Id, false)] = edge.From;
            _nodeByEnd[SignalApproach.EndIndex(edge.Id, true)] = edge.To;
        }
        foreach (int node in signalNodes)
        {
            if ((uint)node >= (uint)graph.Nodes.Count || HasSignal(node)) continue;
            _offsetByNode[node] = (node * 7.31f) % CycleSeconds;
            _signalNodes.Add(node);
            AssignGroups(node);
        }
    }

    public float GreenSeconds { get; }
    public float AmberSeconds { get; }
    public float AllRedSeconds { get; }
    public float CycleSeconds => 2 * (GreenSeconds + AmberSeconds + AllRedSeconds);
    /// <summary>Seconds the signals have run; advance it with <see cref="Update"/>.</summary>
    public float Time { get; private set; }
    public IEnumerable<int> SignalNodes => _signalNodes;

    public void Update(float deltaSeconds)
    {
        if (deltaSeconds > 0) Time = (Time + deltaSeconds) % (CycleSeconds * 1000f);
    }

    public bool HasSignal(int node) => (uint)node < (uint)_offsetByNode.Length && !float.IsNaN(_offsetByNode[node]);

    /// <summary>0 or 1: which half of the cycle an approach belongs to (0 when the node has no signal).</summary>
    public int GroupOf(int node, int approachEdge)
    {
        if ((uint)approachEdge >= (uint)(_nodeByEnd.Length / 2)) return 0;
        int end = SignalApproach.EndIndex(approachEdge, true);
        if (_nodeByEnd[end] == node) return _groupByEnd[end];
        end = SignalApproach.EndIndex(approachEdge, false);
        return _nodeByEnd[end] == node ? _groupByEnd[end] : 0;
    }

    public SignalLight LightFor(int node, int approachEdge) =>
        HasSignal(node) ? LightOfGroup(node, GroupOf(node, approachEdge)) : SignalLight.Green;

    public SignalLight LightFor(in SignalApproach approach)
    {
        if (!HasSignal(approach.Node)) return SignalLight.Green;
        int end = approach.Index;
        // An approach made for another graph, or by hand, is looked up as a pair.
        bool known = (uint)end < (uint)_nodeByEnd.Length && _nodeByEnd[end] == approach.Node && end >> 1 == approach.Edge;
        return LightOfGroup(approach.Node, known ? _groupByEnd[end] : GroupOf(approach.Node, approach.Edge));
    }

    /// <summary>The light of one of a signal node's two groups of approaches (the node must have a signal).</summary>
    public SignalLight LightOfGroup(int node, int group)
    {
        float offset = _offsetByNode[node];
        float half = GreenSeconds + AmberSeconds + AllRedSeconds;
        float t = (Time + offset) % CycleSeconds;
        int activeGroup = t < half ? 0 : 1;
        float inPhase = t < half ? t : t - half;
        if (group != activeGroup) return SignalLight.Red;
        if (inPhase < GreenSeconds) return SignalLight.Green;
        if (inPhase < GreenSeconds + AmberSeconds) return SignalLight.Amber;
        return SignalLight.Red;
    }

    /// <summary>
    /// The <see cref="Time"/> at which, or a moment before which, the next light anywhere changes
    /// (+infinity without signals): whoever shows the lights need not look again before then.
    /// </summary>
    public float NextChangeTime()
    {
        float soonest = float.PositiveInfinity;
        foreach (int node in _signalNodes)
        {
            float wait = WaitAt(node);
            if (wait < soonest) soonest = wait;
        }
        return ChangeTimeAfter(soonest);
    }

    /// <summary><see cref="NextChangeTime()"/> of one node's lights (+infinity where it has no signal).</summary>
    public float NextChangeTime(int node) => ChangeTimeAfter(HasSignal(node) ? WaitAt(node) : float.PositiveInfinity);

    // Early by a millisecond: the phases are worked out in float, and a late answer would show a light late.
    private float ChangeTimeAfter(float wait) => MathF.Max(Time, Time + wait - 1e-3f);

    /// <summary>Seconds until the node's lights next change.</summary>
    private float WaitAt(int node)
    {
        float half = GreenSeconds + AmberSeconds + AllRedSeconds;
        float t = (Time + _offsetByNode[node]) % CycleSeconds;
        float inHalf = t < half ? t : t - half;
        return inHalf < GreenSeconds ? GreenSeconds - inHalf
            : inHalf < GreenSeconds + AmberSeconds ? GreenSeconds + AmberSeconds - inHalf
            : half - inHalf;
    }

    private void AssignGroups(int node)
    {
        var n = _graph.Node(node);
        if (n.Degree == 0) return;
        var axis = _graph.Edge(n.Edges[0]).FlatDirectionAt(0, LaneDirection.Forward);
        foreach (int e in n.Edges)
        {
            var edge = _graph.Edge(e);
            var leaving = edge.From == node
                ? edge.FlatDirectionAt(0, LaneDirection.Forward)
                : edge.FlatDirectionAt(edge.Length, LaneDirection.Backward);
            float dot = MathF.Abs(leaving.X * axis.X + leaving.Z * axis.Z);
            _groupByEnd[SignalApproach.EndIndex(e, edge.To == node)] = (byte)(dot >= 0.7071f ? 0 : 1);
        }
    }
}
