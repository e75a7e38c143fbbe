/*
 * Walks the blocks between the grid's road lines and turns each into one park or a set of building
 * lots. Plan draws for a park first and falls back to AddLots when the draw fails or the block is
 * not clear; IsClear judges both whole parks and single building footprints. The road graph and
 * water must be complete before planning, since the widest road is measured in the constructor.
 * Every random choice comes from one generator in a fixed order, so an extra draw changes all
 * later blocks.
 */
using System.Numerics;
using Engine;
using Platform.Roads;

namespace Content.City;

/// <summary>
/// Fills the blocks: some become parks with trees, the rest are cut into building plots. Every
/// plot and park is checked against the finished roads (with their sidewalks and junction
/// discs) and the water, so nothing is built on a road or in a river.
/// </summary>
internal sealed class PlotPlanner
{
    private const float Setback = 1.5f;
    private const float WaterMargin = 3f;

    private readonly RoadGraph _graph;
    private readonly CityDistrictSpec _spec;
    private readonly List<WaterVolume> _water;
    /// <summary>
    /// Scratch list that IsClear hands to EdgesWithin to avoid a new one per test; one planner must
    /// therefore not be used from two threads at once.
    /// </summary>
    private readonly List<int> _near = new();
    private readonly float _widestHalf;

    public PlotPlanner(RoadGraph graph, CityDistrictSpec spec, List<WaterVolume> water)
    {
        _graph = graph;
        _spec = spec;
        _water = water;
        // Max throws on an empty sequence, so a graph without roads gets 0.
        _widestHalf = graph.Edges.Count == 0 ? 0 : graph.Edges.Max(e => e.HalfWidth);
    }

    public (List<BuildingLot> Buildings, List<Park> Parks) Plan(CityGrid grid, CityRandom rng)
    {
        var buildings = new List<BuildingLot>();
        var parks = new List<Park>();
        // Blocks lie between lines, so 5 columns and 4 rows give 4 x 3 of them.
        for (int j = 0; j < grid.Rows - 1; j++)
        for (int i = 0; i < grid.Columns - 1; i++)
        {
            var inner = grid.InnerCell(i, j, _spec, Setback);
            if (inner.Width < 12 || inner.Depth < 12) continue;
            // The draw comes before the clearance test, so each block that is large enough uses it
            // whether or not it is clear.
            if (rng.Chance(_spec.ParkShare) && IsClear(inner, WaterMargin))
            {
                parks.Add(MakePark(inner, rng));
                continue;
            }
            AddLots(inner, rng, buildings);
        }
        return (buildings, parks);
    }

    /// <summary>Whether a rectangle keeps off every carriageway, sidewalk, junction disc and the water.</summary>
    public bool IsClear(RectXZ r, float waterMargin)
    {
        var c = r.Center;
        // Half the diagonal plus the widest road, the sidewalk and 1.5, which exceeds the 1 added
        // to need below, so no road that could fail the test is missed. A 30 x 40 rectangle with a
        // half width of 7 and a sidewalk of 3 gives 36.5.
        float reach = 0.5f * MathF.Sqrt(r.Width * r.Width + r.Depth * r.Depth) + _widestHalf + _spec.SidewalkWidth + Setback;
        _graph.EdgesWithin(c, reach, _near);
        foreach (int e in _near)
        {
            var edge = _graph.Edge(e);
            float need = edge.HalfWidth + _spec.SidewalkWidth + 1f;
            var pts = edge.Centre.Points;
            for (int k = 0; k < pts.Count - 1; k++)
                if (CityGeometry.DistanceSegmentRect(pts[k], pts[k + 1], r) < need) return false;
        }
        foreach (var n in _graph.Nodes)
            if (r.DistanceTo(n.Position) < _graph.PavedRadius(n.Id) + 1f) return false;
        var corners = r.Corners();
        foreach (var w in _water)
            if (CityGeometry.QuadsOverlap(corners, w.Corners(), waterMargin)) return false;
        return true;
    }

    private Park MakePark(RectXZ area, CityRandom rng)
    {
        var trees = new List<Tree>();
        // The floor of 5 also keeps the loop step above zero.
        float spacing = Math.Max(5f, _spec.TreeSpacing);
        for (float z = area.MinZ + 3; z <= area.MaxZ - 3; z += spacing)
        for (float x = area.MinX + 3; x <= area.MaxX - 3; x += spacing)
        {
            if (rng.Chance(0.25f)) continue; // clearings
            // Shifting by up to 30% of the spacing hides the grid, yet at spacing 5 neighbours in
            // a row stay at least 2 apart.
            var p = new Vector3(
                Math.Clamp(x + rng.Range(-spacing * 0.3f, spacing * 0.3f), area.MinX + 2, area.MaxX - 2), 0,
                Math.Clamp(z + rng.Range(-spacing * 0.3f, spacing * 0.3f), area.MinZ + 2, area.MaxZ - 2));
            trees.Add(new Tree(p, rng.Range(5f, 10f), rng.Range(2f, 3.8f)));
        }
        return new Park(area, trees);
    }

    private void AddLots(RectXZ inner, CityRandom rng, List<BuildingLot> buildings)
    {
        float size = Math.Max(8f, _spec.LotSize);
        // Rounding fits whole plots to the block: 55 wide at size 20 gives 3 plots of 18.33.
        int nx = Math.Max(1, (int)MathF.Round(inner.Width / size));
        int nz = Math.Max(1, (int)MathF.Round(inner.Depth / size));
        float w = inner.Width / nx, d = inner.Depth / nz;
        // Blocks of 12 or more and sizes of 8 or more make plots at least 6 a side, so the upper
        // limit is at least 2.4 and never falls below 0.5, which Math.Clamp would reject.
        float gap = Math.Clamp(_spec.LotGap, 0.5f, Math.Min(w, d) * 0.4f);
        for (int b = 0; b < nz; b++)
        for (int a = 0; a < nx; a++)
        {
            bool edgeOfBlock = a == 0 || b == 0 || a == nx - 1 || b == nz - 1;
            if (!_spec.FillBlocks && !edgeOfBlock) continue; // courtyards and back gardens
            if (!rng.Chance(_spec.BuildingDensity)) continue;
            var cell = new RectXZ(inner.MinX + a * w, inner.MinZ + b * d, inner.MinX + (a + 1) * w, inner.MinZ + (b + 1) * d);
            // Each plot's building sits a little back on some sides, so fronts do not line up perfectly.
            float shrink = Math.Min(w, d) * 0.12f;
            // A 20 x 20 plot with a gap of 4 gives a footprint between 11.2 and 16 a side.
            var foot = new RectXZ(
                cell.MinX + gap / 2 + rng.Range(0, shrink), cell.MinZ + gap / 2 + rng.Range(0, shrink),
                cell.MaxX - gap / 2 - rng.Range(0, shrink), cell.MaxZ - gap / 2 - rng.Range(0, shrink));
            // The block itself was not proved clear, so each footprint is tested on its own.
            if (foot.Width < 5 || foot.Depth < 5 || !IsClear(foot, WaterMargin)) continue;
            // Arguments are evaluated left to right, which fixes the order of the draws. The shift
            // by 33 leaves 31 bits, so the cast never gives a negative number.
            buildings.Add(new BuildingLot(foot, Height(foot.Center, rng), Tint(rng.Pick(_spec.Palette), rng), (int)(rng.NextULong() >> 33), rng.Range(3f, 3.6f)));
        }
    }

    private float Height(Vector3 at, CityRandom rng)
    {
        float min = Math.Clamp(_spec.MinBuildingHeight, 6f, 60f);
        // Using min as the lower limit keeps the range valid: a spec with minimum 20 and maximum
        // 10 builds everything 20 high.
        float max = Math.Clamp(_spec.MaxBuildingHeight, min, 60f);
        float t = rng.NextFloat();
        if (_spec.Theme is DistrictTheme.Downtown or DistrictTheme.Financial or DistrictTheme.Riverside)
        {
            // Towers gather towards the middle of the district.
            float half = 0.5f * MathF.Max(_spec.SizeX, _spec.SizeZ);
            float central = 1f - Math.Clamp(MathF.Sqrt(at.X * at.X + at.Z * at.Z) / half, 0, 1);
            // The exponent runs from 1.8 at the rim to 0.6 at the origin. For t = 0.5 and heights
            // 10 to 60 that means about 24 at the rim and 43 in the middle.
            t = MathF.Pow(t, 1.8f - 1.2f * central);
        }
        return min + (max - min) * t;
    }

    private static Color Tint(Color c, CityRandom rng)
    {
        // One factor for all three channels keeps the hue unless a channel is clamped, and it
        // stays within the 0.8 to 1.2 brightness that CityTextures.BandOf can return.
        float k = rng.Range(0.92f, 1.06f);
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), 1f);
    }
}
