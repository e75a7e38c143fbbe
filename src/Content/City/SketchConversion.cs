using System.Numerics;
using Platform.Roads;

namespace Content.City;

/// <summary>Turns the finished sketch into the road graph, with a record per road and per bridge.</summary>
/// <remarks>The junction discs of the graph can come out larger than the sketch assumed (roads meeting at
/// sharp angles), so <see cref="DryOut"/> drops any junction or road that ends up touching water.</remarks>
internal static class SketchConversion
{
    public sealed record Result(RoadGraph Graph, List<RoadInfo> Roads, List<BridgeSpan> Bridges, int[] SketchNodeOf, int[] SketchEdgeOf);

    public static Result Convert(RoadSketch sketch, CityDistrictSpec spec, List<WaterVolume> water)
    {
        var graph = new RoadGraph();
        var roads = new List<RoadInfo>();
        var bridges = new List<BridgeSpan>();
        var map = new int[sketch.Nodes.Count];
        Array.Fill(map, -1);
        var nodeOf = new List<int>();
        var edgeOf = new List<int>();
        for (int n = 0; n < sketch.Nodes.Count; n++)
        {
            if (!sketch.Nodes[n].Alive || sketch.Nodes[n].Edges.Count == 0) continue;
            map[n] = graph.AddNode(sketch.Nodes[n].Position);
            nodeOf.Add(n);
        }

        foreach (int e in sketch.AliveEdges())
        {
            var ed = sketch.Edges[e];
            var options = RoadProfiles.For(ed.Class, spec.Theme) with
            {
                IsBridge = ed.IsBridge,
                Elevation = ed.IsBridge ? ed.DeckHeight : 0f,
                Via = ed.Via.Count > 0 ? ed.Via.ToArray() : null,
            };
            int id = graph.AddEdge(map[ed.A], map[ed.B], options);
            edgeOf.Add(e);
            roads.Add(new RoadInfo(id, ed.Class));
            if (ed.IsBridge) bridges.Add(Span(graph.Edge(id), water));
        }
        return new Result(graph, roads, bridges, nodeOf.ToArray(), edgeOf.ToArray());
    }

    /// <summary>Removes from the sketch what the graph shows to touch water; false when nothing had to go.</summary>
    public static bool DryOut(Result r, RoadSketch sketch, List<WaterVolume> water)
    {
        bool changed = false;
        foreach (var n in r.Graph.Nodes)
        {
            if (!water.Any(w => w.Covers(n.Position, r.Graph.PavedRadius(n.Id) + 1f))) continue;
            sketch.RemoveNode(r.SketchNodeOf[n.Id]);
            changed = true;
        }
        foreach (var e in r.Graph.Edges)
        {
            if (e.IsBridge) continue;
            bool wet = false;
            for (float s = 0; s <= e.Length && !wet; s += 1f)
            {
                var p = e.Centre.PointAt(s);
                wet = water.Any(w => w.Covers(p, e.HalfWidth + 0.5f));
            }
            if (!wet) continue;
            sketch.RemoveEdge(r.SketchEdgeOf[e.Id]);
            changed = true;
        }
        if (changed) sketch.KeepLargestComponent();
        return changed;
    }

    private static BridgeSpan Span(RoadEdge edge, List<WaterVolume> water)
    {
        float from = float.MaxValue, to = 0;
        for (float s = 0; s <= edge.Length; s += 0.5f)
        {
            var p = edge.Centre.PointAt(s);
            if (!water.Any(w => w.Covers(p, edge.HalfWidth))) continue;
            from = MathF.Min(from, s);
            to = MathF.Max(to, s);
        }
        if (from > to) from = to = edge.Length / 2;
        return new BridgeSpan(edge.Id, edge.Elevation, from, to);
    }
}
