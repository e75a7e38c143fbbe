using Platform.Roads;

namespace Platform.Traffic;

/// <summary>Picks the lane a car takes after the node its current lane drives into.</summary>
public interface ITurnChooser
{
    LaneRef ChooseNext(RoadGraph graph, Lane arriving);
}

/// <summary>
/// Ambient traffic's turn choice: mostly straight on, sometimes left or right, into dead ends
/// rarely, and back the way it came only where nothing else leaves the node.
/// </summary>
public sealed class RandomTurnChooser : ITurnChooser
{
    private readonly ReseedableRandom _random;
    // Room for a big junction from the start, so a car's first choice does not grow them.
    private readonly List<int> _edges = new(8);
    private readonly List<float> _weights = new(8);

    public RandomTurnChooser(int seed) => _random = new ReseedableRandom(seed);

    /// <summary>Turns from here on as a new chooser of this seed would make them.</summary>
    public void Reseed(int seed) => _random.Reseed(seed);

    public LaneRef ChooseNext(RoadGraph graph, Lane arriving)
    {
        int node = arriving.EndNode;
        var inDir = arriving.Edge.FlatDirectionAt(
            arriving.Ref.Direction == LaneDirection.Forward ? arriving.Edge.Length : 0, arriving.Ref.Direction);
        _edges.Clear();
        _weights.Clear();
        float total = 0;
        foreach (int e in graph.Node(node).EdgeList)
        {
            if (e == arriving.Ref.EdgeId) continue;
            var edge = graph.Edge(e);
            var dir = edge.DirectionFrom(node);
            if (edge.LaneCount(dir) == 0) continue; // one-way against us
            var outDir = edge.FlatDirectionAt(dir == LaneDirection.Forward ? 0 : edge.Length, dir);
            float w = RoadGraph.ClassifyTurn(inDir, outDir) switch
            {
                TurnKind.Straight => 4f,
                TurnKind.UTurn => 0.25f,
                _ => 1.5f,
            };
            if (graph.Node(edge.OtherEnd(node)).IsDeadEnd) w *= 0.2f;
            _edges.Add(e);
            _weights.Add(w);
            total += w;
        }
        if (_edges.Count == 0) return TurnBack(graph, arriving);

        float pick = (float)_random.NextDouble() * total;
        int chosen = _edges[^1];
        for (int i = 0; i < _edges.Count; i++)
        {
            pick -= _weights[i];
            if (pick <= 0) { chosen = _edges[i]; break; }
        }
        return LaneChoice.Into(graph, arriving, chosen);
    }

    private static LaneRef TurnBack(RoadGraph graph, Lane arriving)
    {
        var back = arriving.Ref.Direction == LaneDirection.Forward ? LaneDirection.Backward : LaneDirection.Forward;
        if (arriving.Edge.LaneCount(back) == 0) return arriving.Ref; // one-way dead end: nothing sensible, hold the lane
        return new LaneRef(arriving.Ref.EdgeId, back, Math.Min(arriving.Ref.Index, arriving.Edge.LaneCount(back) - 1));
    }
}

internal static class LaneChoice
{
    /// <summary>The lane of <paramref name="edgeId"/> leaving the arriving lane's end node, keeping the lane index where it can.</summary>
    public static LaneRef Into(RoadGraph graph, Lane arriving, int edgeId)
    {
        var edge = graph.Edge(edgeId);
        int node = arriving.EndNode;
        var dir = edgeId == arriving.Ref.EdgeId
            ? (arriving.Ref.Direction == LaneDirection.Forward ? LaneDirection.Backward : LaneDirection.Forward)
            : edge.DirectionFrom(node);
        int count = edge.LaneCount(dir);
        if (count == 0) throw new InvalidOperationException($"Edge {edgeId} has no lane leaving node {node}.");
        return new LaneRef(edgeId, dir, Math.Min(arriving.Ref.Index, count - 1));
    }
}
