using System.Numerics;
using Platform.Roads;

namespace Content.City;

/// <summary>Sidewalks along the roads, street lights on them, and signals at chosen junctions.</summary>
internal static class StreetFurniture
{
    public const float KerbHeight = 0.15f;

    /// <summary>Both sidewalks of every road, stopping where the junctions' paved discs begin.</summary>
    public static List<Sidewalk> Sidewalks(RoadGraph graph, CityDistrictSpec spec)
    {
        var result = new List<Sidewalk>();
        foreach (var edge in graph.Edges)
        {
            float from = graph.PavedRadius(edge.From), to = edge.Length - graph.PavedRadius(edge.To);
            if (to - from < 2f) continue;
            var strip = edge.Centre.Slice(from, to);
            float offset = edge.HalfWidth + spec.SidewalkWidth * 0.5f;
            result.Add(new Sidewalk(edge.Id, RoadSide.Right, strip.Offset(offset).Points, spec.SidewalkWidth, KerbHeight));
            result.Add(new Sidewalk(edge.Id, RoadSide.Left, strip.Offset(-offset).Points, spec.SidewalkWidth, KerbHeight));
        }
        return result;
    }

    /// <summary>Lamp posts at the kerb every <see cref="CityDistrictSpec.StreetLightSpacing"/> metres, staggered from side to side.</summary>
    public static List<StreetLight> Lights(RoadGraph graph, CityDistrictSpec spec)
    {
        var result = new List<StreetLight>();
        float spacing = Math.Max(10f, spec.StreetLightSpacing);
        foreach (var edge in graph.Edges)
        {
            float from = graph.PavedRadius(edge.From) + 2f, to = edge.Length - graph.PavedRadius(edge.To) - 2f;
            for (int side = 0; side < 2; side++)
            {
                float sign = side == 0 ? 1 : -1;
                for (float s = from + (side == 0 ? spacing * 0.25f : spacing * 0.75f); s <= to; s += spacing)
                {
                    var p = edge.Centre.PointAt(s);
                    var right = Polyline.RightOf(edge.Centre.DirectionAt(s));
                    var pos = p + right * (sign * (edge.HalfWidth + 0.6f)) + new Vector3(0, KerbHeight, 0);
                    result.Add(new StreetLight(pos, -right * sign, 7f));
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Junctions of three or more roads get signals by chance (avenue crossings more often), and
    /// at least <see cref="CityDistrictSpec.MinSignals"/> get them.
    /// </summary>
    public static List<SignalSite> Signals(RoadGraph graph, IReadOnlyList<RoadInfo> roads, CityDistrictSpec spec, CityRandom rng)
    {
        // Crowded spots (a junction a few metres from the next, where a diagonal cuts a street) get none.
        var eligible = graph.Nodes.Where(n => n.Degree >= 3 && n.Edges.All(e => !graph.Edge(e).IsBridge && graph.Edge(e).Length >= 40f)).ToList();
        var chosen = new List<int>();
        foreach (var n in eligible)
        {
            bool major = n.Edges.Any(e => roads[e].Class != RoadClass.Street);
            if (rng.Chance(Math.Clamp(spec.SignalShare * (major ? 1.6f : 1f), 0, 1))) chosen.Add(n.Id);
        }
        // Top up with the busiest junctions, spread out: highest degree first, then nearest the middle.
        foreach (var n in eligible.OrderByDescending(n => n.Degree).ThenBy(n => n.Position.Length()).ThenBy(n => n.Id))
        {
            if (chosen.Count >= spec.MinSignals) break;
            if (!chosen.Contains(n.Id)) chosen.Add(n.Id);
        }
        chosen.Sort();
        return chosen.Select(id => Site(graph, id)).ToList();
    }

    private static SignalSite Site(RoadGraph graph, int node)
    {
        var n = graph.Node(node);
        float r = graph.PavedRadius(node);
        var poles = new List<SignalPole>();
        foreach (int e in n.Edges)
        {
            var edge = graph.Edge(e);
            // The approach runs along the edge towards this node. Where another road meets at a
            // sharp angle the kerb beside the stop line is still its carriageway: step back.
            var way = edge.To == node ? LaneDirection.Forward : LaneDirection.Backward;
            Vector3 pos = default, dir = default;
            for (float back = 0; back <= 30f; back += 2f)
            {
                float at = edge.To == node ? Math.Max(0, edge.Length - r - back) : Math.Min(edge.Length, r + back);
                dir = edge.FlatDirectionAt(at, way);
                pos = edge.Centre.PointAt(at) + Polyline.RightOf(dir) * (edge.HalfWidth + 0.8f) + new Vector3(0, KerbHeight, 0);
                if (!graph.IsOnRoad(pos, 0.3f)) break;
            }
            poles.Add(new SignalPole(e, pos, -dir));
        }
        var centre = n.Position + new Vector3(0, 3f, 0);
        return new SignalSite(node, n.Position, poles, centre, new Vector3(2 * r, 6f, 2 * r));
    }
}
