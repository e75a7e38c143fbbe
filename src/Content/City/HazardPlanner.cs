/*
 * Picks random spots on the finished road graph and keeps those that stand far enough from the
 * ones already accepted. Each search stops after ten attempts per wanted item, so short or crowded
 * districts may get fewer than asked. Ramps has to run before ForceZones, which leaves out every
 * road that holds a ramp. All choices come from the passed generator, so adding, removing or
 * reordering draws changes the results that follow for the same seed.
 */
using System.Numerics;
using Platform.Roads;

namespace Content.City;

/// <summary>Places the things the chase plays with: jump ramps, force zones and people on the pavements.</summary>
internal static class HazardPlanner
{
    /// <summary>Straight, long, dry roads away from signals: where ramps and force zones may go.</summary>
    private static List<RoadEdge> QuietRoads(RoadGraph graph, IReadOnlyCollection<int> signalNodes) =>
        graph.Edges.Where(e => !e.IsBridge && e.Length >= 70f && e.Centre.Count == 2 &&
                               !signalNodes.Contains(e.From) && !signalNodes.Contains(e.To)).ToList();

    public static List<Ramp> Ramps(RoadGraph graph, IReadOnlyCollection<int> signalNodes, int count, CityRandom rng)
    {
        var result = new List<Ramp>();
        var roads = QuietRoads(graph, signalNodes);
        // The check on roads.Count also guards Pick, which would index into an empty list.
        for (int attempt = 0; attempt < count * 10 && result.Count < count && roads.Count > 0; attempt++)
        {
            var edge = rng.Pick(roads);
            var dir = rng.Chance(0.5f) ? LaneDirection.Forward : LaneDirection.Backward;
            // Keeps to the middle fifth of the road: on the shortest one allowed, 70 long, that is
            // 28 to 42, leaving at least 28 to either end.
            float s = edge.Length * rng.Range(0.4f, 0.6f);
            int lanes = edge.LaneCount(dir);
            // Centred on that direction's lanes, so oncoming traffic passes beside it.
            float lateral = (edge.LaneOffset(dir, 0) + edge.LaneOffset(dir, lanes - 1)) * 0.5f;
            var pos = edge.Centre.PointAt(s) + Polyline.RightOf(edge.Centre.DirectionAt(s)) * lateral;
            if (result.Any(r => Vector3.Distance(r.Position, pos) < 120f)) continue;
            // The ramp spans its direction's lanes less 0.4 in all: two lanes of 3.5 give 6.6.
            result.Add(new Ramp(edge.Id, pos, edge.FlatDirectionAt(s, dir), 8f, lanes * edge.LaneWidth - 0.4f, 1.2f));
        }
        return result;
    }

    public static List<ForceZone> ForceZones(RoadGraph graph, IReadOnlyCollection<int> signalNodes, IReadOnlyList<Ramp> ramps,
        int count, float magnitude, CityRandom rng)
    {
        var result = new List<ForceZone>();
        var roads = QuietRoads(graph, signalNodes).Where(e => ramps.All(r => r.EdgeId != e.Id)).ToList();
        for (int attempt = 0; attempt < count * 10 && result.Count < count && roads.Count > 0; attempt++)
        {
            var edge = rng.Pick(roads);
            float s = edge.Length * rng.Range(0.3f, 0.7f);
            var centre = edge.Centre.PointAt(s);
            if (result.Any(z => Vector3.Distance(z.Center, centre) < 100f)) continue;
            var along = edge.FlatDirectionAt(s, rng.Chance(0.5f) ? LaneDirection.Forward : LaneDirection.Backward);
            // Most zones shove along the road; some push sideways across it.
            var push = rng.Chance(0.7f) ? along : Polyline.RightOf(along) * (rng.Chance(0.5f) ? 1 : -1);
            // The box is 3 high and raised by half of that, so it stands on the road across its
            // full width. Its yaw follows the road even when the push goes sideways.
            result.Add(new ForceZone(centre + new Vector3(0, 1.5f, 0), new Vector3(edge.Width, 3f, 6f),
                CityGeometry.YawOf(along), push, magnitude));
        }
        return result;
    }

    /// <summary>People on the sidewalks (facing the road or walking along) and in the parks.</summary>
    public static List<PedestrianSpot> Pedestrians(RoadGraph graph, IReadOnlyList<Sidewalk> sidewalks, IReadOnlyList<Park> parks,
        int count, CityRandom rng)
    {
        var result = new List<PedestrianSpot>();
        if (count <= 0) return result;
        var walks = sidewalks.Where(w => !graph.Edge(w.EdgeId).IsBridge).ToList();
        // Whole-number division: of 10 people 2 go to parks and 8 to sidewalks, and below 4 none
        // go to parks. Sidewalk places that cannot be filled are not moved to the parks.
        int inParks = parks.Count == 0 ? 0 : count / 4;
        for (int attempt = 0; attempt < count * 10 && result.Count < count - inParks && walks.Count > 0; attempt++)
        {
            var walk = rng.Pick(walks);
            var line = new Polyline(walk.Points);
            float s = rng.Range(0, line.Length);
            var p = line.PointAt(s);
            // Drops points where the sidewalk's line lies on a carriageway.
            if (graph.IsOnRoad(p)) continue;
            if (result.Any(x => Vector3.Distance(x.Position, p) < 4f)) continue;
            var along = line.DirectionAt(s);
            along.Y = 0;
            // A sidewalk on the right has its road to the left of the line's direction, hence the
            // minus; the other side is the mirror case.
            var towardsRoad = walk.Side == RoadSide.Right ? -Polyline.RightOf(along) : Polyline.RightOf(along);
            var facing = rng.Chance(0.5f) ? Vector3.Normalize(along) : towardsRoad;
            result.Add(new PedestrianSpot(p + new Vector3(0, walk.KerbHeight, 0), facing));
        }
        for (int k = 0; k < inParks; k++)
        {
            var area = rng.Pick(parks).Area;
            // Parks from PlotPlanner are at least 12 a side, so keeping 2 from each edge still
            // leaves a valid range.
            var p = new Vector3(rng.Range(area.MinX + 2, area.MaxX - 2), 0, rng.Range(area.MinZ + 2, area.MaxZ - 2));
            // Sine and cosine give a level vector of length 1; a yaw of 0 faces +Z.
            float yaw = rng.Range(0, MathF.PI * 2);
            result.Add(new PedestrianSpot(p, new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw))));
        }
        return result;
    }
}
