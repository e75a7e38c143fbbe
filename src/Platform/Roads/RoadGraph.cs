using System.Numerics;

namespace Platform.Roads;

/// <summary>
/// The road network: nodes (intersections and road ends) joined by edges (road segments with
/// lanes). Positions are world metres (+X east, +Y up, +Z north). Build it with <see cref="AddNode"/>
/// and <see cref="AddEdge"/>; queries build their caches on first use and drop them when the graph
/// changes. Not thread-safe: use it from the main thread.
/// </summary>
public sealed partial class RoadGraph
{
    private readonly List<RoadNode> _nodes = new();
    private readonly List<RoadEdge> _edges = new();
    private RoadSpatialIndex? _index;

    public IReadOnlyList<RoadNode> Nodes => _nodes;
    public IReadOnlyList<RoadEdge> Edges => _edges;
    /// <summary>Changes every time a node or edge is added; planners use it to notice a rebuilt graph.</summary>
    public int Version { get; private set; }

    public int AddNode(Vector3 position)
    {
        int id = _nodes.Count;
        _nodes.Add(new RoadNode(id, position));
        Changed();
        return id;
    }

    public int AddEdge(int from, int to, RoadEdgeOptions? options = null)
    {
        options ??= RoadEdgeOptions.Street;
        if ((uint)from >= (uint)_nodes.Count || (uint)to >= (uint)_nodes.Count)
            throw new ArgumentOutOfRangeException(nameof(from), $"No node {from} or {to} in a graph of {_nodes.Count} nodes.");
        if (from == to) throw new ArgumentException("A road cannot start and end at the same node.", nameof(to));
        if (options.LanesForward + options.LanesBackward <= 0) throw new ArgumentException("A road needs at least one lane.", nameof(options));
        if (!(options.Width > 0)) throw new ArgumentException("A road needs a positive width.", nameof(options));

        var pts = new List<Vector3> { _nodes[from].Position };
        if (options.Via != null) pts.AddRange(options.Via);
        pts.Add(_nodes[to].Position);
        int id = _edges.Count;
        // Bends are rounded so that the road surface and its lanes can be driven smoothly.
        _edges.Add(new RoadEdge(id, from, to, new Polyline(pts).RoundCorners(LaneCornerCut), options));
        _nodes[from].EdgeList.Add(id);
        _nodes[to].EdgeList.Add(id);
        Changed();
        return id;
    }

    public RoadNode Node(int id) => _nodes[id];
    public RoadEdge Edge(int id) => _edges[id];
    public int Degree(int node) => _nodes[node].Degree;

    /// <summary>Number of separate pieces of the network; 1 means every road reaches every other.</summary>
    public int CountComponents()
    {
        ComponentLabels(out int count);
        return count;
    }

    /// <summary>A component number for each node (isolated nodes get their own).</summary>
    public int[] ComponentLabels(out int componentCount)
    {
        var labels = new int[_nodes.Count];
        Array.Fill(labels, -1);
        var stack = new Stack<int>();
        componentCount = 0;
        for (int start = 0; start < _nodes.Count; start++)
        {
            if (labels[start] >= 0) continue;
            labels[start] = componentCount;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                foreach (int e in _nodes[n].EdgeList)
                {
                    int m = _edges[e].OtherEnd(n);
                    if (labels[m] >= 0) continue;
                    labels[m] = componentCount;
                    stack.Push(m);
                }
            }
            componentCount++;
        }
        return labels;
    }

    private void Changed()
    {
        Version++;
        _index = null;
        ClearLaneCaches();
    }

    private RoadSpatialIndex Index => _index ??= new RoadSpatialIndex(_edges);
}
