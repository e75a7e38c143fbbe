using Platform.Roads;

namespace Platform.Traffic;

public enum SignalLight { Green, Amber, Red }

/// <summary>The light a car sees when it drives towards a node along an edge.</summary>
public interface ITrafficSignals
{
    SignalLight LightFor(int node, int approachEdge);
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
    private readonly Dictionary<(int Node, int Edge), int> _groupOf = new();

    public TrafficSignalController(RoadGraph graph, IEnumerable<int> signalNodes,
        float greenSeconds = 12f, float amberSeconds = 3f, float allRedSeconds = 1.5f)
    {
        _graph = graph;
        GreenSeconds = Math.Max(1f, greenSeconds);
        AmberSeconds = Math.Max(0f, amberSeconds);
        AllRedSeconds = Math.Max(0f, allRedSeconds);
        _offsetByNode = new float[graph.Nodes.Count];
        Array.Fill(_offsetByNode, float.NaN);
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
    public int GroupOf(int node, int approachEdge) => _groupOf.TryGetValue((node, approachEdge), out int g) ? g : 0;

    public SignalLight LightFor(int node, int approachEdge)
    {
        if (!HasSignal(node)) return SignalLight.Green;
        float offset = _offsetByNode[node];
        float half = GreenSeconds + AmberSeconds + AllRedSeconds;
        float t = (Time + offset) % CycleSeconds;
        int activeGroup = t < half ? 0 : 1;
        float inPhase = t < half ? t : t - half;
        if (GroupOf(node, approachEdge) != activeGroup) return SignalLight.Red;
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
        float half = GreenSeconds + AmberSeconds + AllRedSeconds;
        float cycle = CycleSeconds;
        float soonest = float.PositiveInfinity;
        foreach (int node in _signalNodes)
        {
            float offset = _offsetByNode[node];
            float t = (Time + offset) % cycle;
            float inHalf = t < half ? t : t - half;
            float wait = inHalf < GreenSeconds ? GreenSeconds - inHalf
                : inHalf < GreenSeconds + AmberSeconds ? GreenSeconds + AmberSeconds - inHalf
                : half - inHalf;
            if (wait < soonest) soonest = wait;
        }
        // Early by a millisecond: the phases are worked out in float, and a late answer would show a light late.
        return MathF.Max(Time, Time + soonest - 1e-3f);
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
            _groupOf[(node, e)] = dot >= 0.7071f ? 0 : 1;
        }
    }
}
