using System.Numerics;

namespace Content.City;

/// <summary>Thins out the grid: short dead-end streets into blocks, and inner street segments left out.</summary>
internal static class StreetEdits
{
    /// <summary>Adds up to <paramref name="count"/> dead-end streets from the middle of long streets into the blocks beside them.</summary>
    public static void AddDeadEnds(RoadSketch sketch, CityDistrictSpec spec, List<WaterVolume> water, RectXZ land, int count, CityRandom rng)
    {
        float stubLength = Math.Clamp(spec.BlockSize * 0.35f, 25f, 45f);
        float corridor = RoadProfiles.Corridor(RoadClass.Street, spec);
        for (int attempt = 0; attempt < count * 12 && count > 0; attempt++)
        {
            var candidates = sketch.AliveEdges().Where(e =>
            {
                var ed = sketch.Edges[e];
                return !ed.Protected && ed.Class == RoadClass.Street && ed.Via.Count == 0 &&
                       Vector3.Distance(sketch.Nodes[ed.A].Position, sketch.Nodes[ed.B].Position) >= 70f;
            }).ToList();
            if (candidates.Count == 0) return;
            int e = rng.Pick(candidates);
            var edge = sketch.Edges[e];
            var a = sketch.Nodes[edge.A].Position;
            var b = sketch.Nodes[edge.B].Position;
            var mid = (a + b) * 0.5f;
            var side = Vector3.Normalize(new Vector3(b.Z - a.Z, 0, a.X - b.X)) * (rng.Chance(0.5f) ? 1 : -1);
            var end = mid + side * stubLength;

            // The stub and its turning circle must stay clear of other roads, water and the district's edge.
            float widest = RoadProfiles.Corridor(RoadClass.Ring, spec);
            float circle = Platform.Roads.RoadGraph.DeadEndCircleRadius + spec.SidewalkWidth;
            if (!land.Inflate(-circle - 3f).Contains(end)) continue;
            if (water.Any(w => w.Covers(end, circle + 3f) || w.Covers(mid + side * (stubLength * 0.5f), corridor + 3f))) continue;
            var checkFrom = mid + side * 12f;
            bool clear = sketch.AliveEdges().All(x =>
            {
                if (x == e) return true;
                var pts = sketch.Points(x);
                for (int i = 0; i < pts.Count - 1; i++)
                {
                    if (CityGeometry.DistanceSegmentSegment(checkFrom, end, pts[i], pts[i + 1]) < corridor + widest + 3f) return false;
                    if (CityGeometry.DistancePointSegment(end, pts[i], pts[i + 1]) < circle + widest + 3f) return false;
                }
                return true;
            });
            if (!clear) continue;

            int split = sketch.Split(e, mid);
            int stubEnd = sketch.AddNode(end);
            sketch.AddEdge(split, stubEnd, RoadClass.Street, isProtected: true);
            if (--count == 0) return;
        }
    }

    /// <summary>
    /// Leaves out about <paramref name="share"/> of the inner street segments, never one whose loss
    /// would cut the network in two or leave a junction with a single road.
    /// </summary>
    public static void RemoveStreets(RoadSketch sketch, float share, CityRandom rng)
    {
        var candidates = sketch.AliveEdges().Where(e => !sketch.Edges[e].Protected && sketch.Edges[e].Class == RoadClass.Street)
            .OrderBy(_ => rng.NextULong()).ToList();
        int target = (int)MathF.Round(Math.Clamp(share, 0, 0.5f) * candidates.Count);
        foreach (int e in candidates)
        {
            if (target <= 0) break;
            var ed = sketch.Edges[e];
            if (sketch.Degree(ed.A) <= 2 || sketch.Degree(ed.B) <= 2) continue;
            if (!sketch.StaysConnectedWithout(e)) continue;
            sketch.RemoveEdge(e);
            target--;
        }
    }
}
