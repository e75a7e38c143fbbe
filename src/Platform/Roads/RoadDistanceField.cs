using System.Numerics;

namespace Platform.Roads;

/// <summary>
/// Road distance from one point to every node (Dijkstra). Used to judge how far a pursuer is from
/// each intersection. Keeps its arrays between calls.
/// </summary>
public sealed class RoadDistanceField
{
    private readonly RoadGraph _graph;
    private readonly NodeHeap _heap = new();
    private float[] _distance = Array.Empty<float>();

    public RoadDistanceField(RoadGraph graph)
    {
        _graph = graph;
        // Sized when made (a robbers' planner is made as the level loads): its first search in the
        // chase grows nothing.
        Size();
    }

    /// <summary>Road distance of each node from the last source (+infinity when unreachable).</summary>
    public IReadOnlyList<float> Distances => _distance;

    public float this[int node] => _distance[node];

    /// <summary>Fills the field from the road point nearest <paramref name="source"/>.</summary>
    public void Compute(Vector3 source)
    {
        Reset();
        var start = _graph.NearestRoadPoint(source);
        if (!start.IsValid) return;
        var edge = _graph.Edge(start.EdgeId);
        Relax(edge.From, start.Distance);
        Relax(edge.To, edge.Length - start.Distance);
        Run();
    }

    /// <summary>Fills the field from a node.</summary>
    public void ComputeFromNode(int node)
    {
        Reset();
        Relax(node, 0);
        Run();
    }

    private void Reset()
    {
        if (_distance.Length != _graph.Nodes.Count) Size();
        else Array.Fill(_distance, float.PositiveInfinity);
        _heap.Clear();
    }

    // No source yet: every node unreachable.
    private void Size()
    {
        _distance = new float[_graph.Nodes.Count];
        Array.Fill(_distance, float.PositiveInfinity);
    }

    private void Relax(int node, float d)
    {
        if (d >= _distance[node]) return;
        _distance[node] = d;
        _heap.Push(d, node);
    }

    private void Run()
    {
        while (_heap.Count > 0)
        {
            int n = _heap.Pop(out float d);
            if (d > _distance[n]) continue;
            foreach (int e in _graph.Node(n).EdgeList)
            {
                var edge = _graph.Edge(e);
                Relax(edge.OtherEnd(n), d + edge.Length);
            }
        }
    }
}
