using System.Numerics;

namespace Content.City;

/// <summary>
/// Lays out the district's water (a river across a band of blocks, or the sea along the north
/// side with dock basins) and makes the roads respect it: a road over water becomes a bridge or
/// is removed, and no junction stands in water.
/// </summary>
internal static class WaterPlanner
{
    public const float SurfaceY = -1.5f;
    public const float Depth = 5f;
    public const float DeckHeight = 1.5f;
    private const float ShoreClearance = 1f;

    /// <summary>The band of rows (between row Band and Band + 1) a river runs through.</summary>
    public static int RiverBand(CityGrid grid) => (grid.Rows - 2) / 2;

    public static List<WaterVolume> Plan(CityDistrictSpec spec, CityGrid grid, CityRandom rng)
    {
        return spec.Water switch
        {
            WaterKind.River => River(spec, grid, rng),
            WaterKind.Harbour => Harbour(spec, grid, rng),
            _ => new List<WaterVolume>(),
        };
    }

    /// <summary>How far water keeps from a street line, so that the widest junction on it stays dry.</summary>
    private static float LineClearance(CityDistrictSpec spec) =>
        RoadProfiles.JunctionRadius(RoadProfiles.HalfWidth(RoadClass.Ring, spec.Theme), 3) + spec.SidewalkWidth + 3f;

    private static List<WaterVolume> River(CityDistrictSpec spec, CityGrid grid, CityRandom rng)
    {
        int band = RiverBand(grid);
        float z0 = grid.Zs[band], z1 = grid.Zs[band + 1];
        float clear = LineClearance(spec);
        float room = z1 - z0 - 2 * clear;
        float width = Math.Clamp(spec.RiverWidth, 12f, MathF.Max(12f, room - 6f));
        float amplitude = Math.Clamp((room - width) / 2 - 3f, 0f, 10f);
        float mid = (z0 + z1) / 2;
        float wave = rng.Range(260f, 420f), phase = rng.Range(0, MathF.PI * 2);
        float Z(float x) => mid + amplitude * MathF.Sin(2 * MathF.PI * x / wave + phase);

        var result = new List<WaterVolume>();
        float xStart = grid.Xs[0] - 80, xEnd = grid.Xs[^1] + 80;
        const float step = 30f;
        for (float x = xStart; x < xEnd; x += step)
        {
            var p = new Vector3(x, 0, Z(x));
            var q = new Vector3(x + step, 0, Z(x + step));
            var dir = q - p;
            float len = dir.Length();
            result.Add(new WaterVolume((p + q) * 0.5f, width, len + width * 0.25f, CityGeometry.YawOf(dir), SurfaceY, Depth));
        }
        return result;
    }

    private static List<WaterVolume> Harbour(CityDistrictSpec spec, CityGrid grid, CityRandom rng)
    {
        float clear = LineClearance(spec);
        float shore = grid.Zs[^1] + clear;
        float seaDepth = 160f;
        float x0 = grid.Xs[0] - 120, x1 = grid.Xs[^1] + 120;
        var result = new List<WaterVolume>
        {
            new(new Vector3((x0 + x1) / 2, 0, shore + seaDepth / 2), x1 - x0, seaDepth, 0f, SurfaceY, Depth),
        };
        // Dock basins: each fills one block of the waterfront band and cuts through the shore road.
        var columns = Enumerable.Range(1, grid.Columns - 3).ToList();
        int basins = Math.Clamp(spec.DockBasins, 0, columns.Count);
        for (int k = 0; k < basins; k++)
        {
            int at = rng.Next(columns.Count);
            int c = columns[at];
            columns.RemoveAll(x => Math.Abs(x - c) <= 1); // keep basins apart
            float bx0 = grid.Xs[c] + clear, bx1 = grid.Xs[c + 1] - clear;
            float bz0 = grid.Zs[^2] + clear, bz1 = shore + 10;
            if (bx1 - bx0 < 20 || bz1 - bz0 < 20) continue;
            result.Add(new WaterVolume(new Vector3((bx0 + bx1) / 2, 0, (bz0 + bz1) / 2), bx1 - bx0, bz1 - bz0, 0f, SurfaceY, Depth));
            if (columns.Count == 0) break;
        }
        return result;
    }

    /// <summary>
    /// Removes junctions in the water and turns each road that crosses it into a bridge or drops it.
    /// Ring roads and avenues always get bridges; streets by chance, with at least two bridges in all.
    /// </summary>
    public static void ApplyToRoads(RoadSketch sketch, List<WaterVolume> water, CityDistrictSpec spec, CityRandom rng)
    {
        if (water.Count == 0) return;
        for (int n = 0; n < sketch.Nodes.Count; n++)
        {
            var node = sketch.Nodes[n];
            if (!node.Alive) continue;
            float half = node.Edges.Count == 0 ? 0 : node.Edges.Max(e => RoadProfiles.HalfWidth(sketch.Edges[e].Class, spec.Theme));
            float radius = RoadProfiles.JunctionRadius(half, Math.Max(2, node.Edges.Count)) + spec.SidewalkWidth + ShoreClearance;
            if (water.Any(w => w.Covers(node.Position, radius))) sketch.RemoveNode(n);
        }

        var crossing = new List<int>();
        foreach (int e in sketch.AliveEdges().ToList())
        {
            var ed = sketch.Edges[e];
            float corridor = RoadProfiles.Corridor(ed.Class, spec) + 1f;
            if (!Touches(sketch.Points(e), water, corridor)) continue;
            if (ed.Via.Count > 0) { sketch.RemoveEdge(e); continue; } // only straight roads become bridges
            crossing.Add(e);
        }

        var bridges = crossing.Where(e => sketch.Edges[e].Class != RoadClass.Street || rng.Chance(0.45f)).ToList();
        foreach (int e in crossing.Where(e => !bridges.Contains(e)).OrderBy(_ => rng.NextULong()))
        {
            if (bridges.Count >= 2) break;
            bridges.Add(e);
        }
        foreach (int e in crossing)
        {
            if (bridges.Contains(e)) MakeBridge(sketch, e, water, RoadProfiles.HalfWidth(sketch.Edges[e].Class, spec.Theme));
            else sketch.RemoveEdge(e);
        }
    }

    private static bool Touches(List<Vector3> pts, List<WaterVolume> water, float margin)
    {
        for (int i = 0; i < pts.Count - 1; i++)
        {
            float len = Vector3.Distance(pts[i], pts[i + 1]);
            int steps = Math.Max(1, (int)(len / 2f));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(pts[i], pts[i + 1], s / (float)steps);
                foreach (var w in water) if (w.Covers(p, margin)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Gives a straight crossing its deck: level at the ends, raised wherever any part of the
    /// carriageway is over water, with ramps either side.
    /// </summary>
    private static void MakeBridge(RoadSketch sketch, int e, List<WaterVolume> water, float halfWidth)
    {
        var ed = sketch.Edges[e];
        var a = sketch.Nodes[ed.A].Position;
        var b = sketch.Nodes[ed.B].Position;
        float length = Vector3.Distance(a, b);
        float from = float.MaxValue, to = float.MinValue;
        for (float s = 0; s <= length; s += 1f)
        {
            var p = Vector3.Lerp(a, b, s / length);
            if (!water.Any(w => w.Covers(p, halfWidth + 1f))) continue;
            from = MathF.Min(from, s);
            to = MathF.Max(to, s);
        }
        if (from > to) { from = length * 0.4f; to = length * 0.6f; }
        const float endClear = 12f;
        float rampIn = Math.Clamp(from - endClear, 4f, 25f);
        float rampOut = Math.Clamp(length - to - endClear, 4f, 25f);
        // Short approaches get a lower deck so that the ramps stay gentle.
        float deck = MathF.Min(DeckHeight, 0.1f * MathF.Min(rampIn, rampOut));
        float Height(float s)
        {
            if (s < from) return deck * Smooth((s - (from - rampIn)) / rampIn);
            if (s > to) return deck * Smooth(((to + rampOut) - s) / rampOut);
            return deck;
        }
        // Samples every 4 m, plus the exact ends of the ramps and of the level deck.
        var at = new List<float> { from - rampIn, from, to, to + rampOut };
        for (float s = 4f; s < length; s += 4f) at.Add(s);
        at.Sort();
        ed.Via.Clear();
        float last = 0;
        foreach (float s in at)
        {
            if (s - last < 0.5f || s > length - 0.5f) continue;
            ed.Via.Add(Vector3.Lerp(a, b, s / length) with { Y = Height(s) });
            last = s;
        }
        ed.IsBridge = true;
        ed.DeckHeight = deck;
        ed.Protected = true;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
