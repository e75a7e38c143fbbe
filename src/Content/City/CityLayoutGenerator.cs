/*
 * Generate passes one mutable RoadSketch through the shaping steps, then converts it into the
 * graph that furniture, plots, hazards and start poses are planned on. The order matters: water is
 * applied after the diagonal and the curve are drawn, and the largest connected component is kept
 * only after streets are added and removed. Later planners take earlier results as input, such as
 * signal nodes, ramps, sidewalks and parks. The random steps draw from numbered forks of the
 * seeded generator.
 */
using System.Numerics;
using Engine;
using Platform.Roads;

namespace Content.City;

/// <summary>
/// Builds a district from its settings and a seed: the same pair always gives the same city. Steps:
/// the street grid (ring, main avenues), a diagonal avenue and a curved street, the water with
/// its bridges, dead-end streets and left-out segments, then the road graph and everything
/// placed along it.
/// </summary>
public static class CityLayoutGenerator
{
    public static CityLayout Generate(CityDistrictSpec spec, int seed)
    {
        // Replaces the argument, so all steps below and the returned layout's Spec see the clamped
        // settings.
        spec = Sanitize(spec);
        var rng = new CityRandom(seed);
        var sketch = new RoadSketch();
        var grid = CityGrid.Build(spec, sketch, rng.Fork(1));
        var land = new RectXZ(grid.Xs[0], grid.Zs[0], grid.Xs[^1], grid.Zs[^1]);

        var shapeRng = rng.Fork(2);
        // The river lies between this row and the next one; -1 means no river. It is needed before
        // the water is planned, so that the diagonal and the curve can avoid it.
        int riverBand = spec.Water == WaterKind.River ? WaterPlanner.RiverBand(grid) : -1;
        if (spec.DiagonalAvenue) AddDiagonal(sketch, grid, spec, riverBand);
        if (spec.CurvedStreet) CurveAStreet(sketch, grid, spec, riverBand, shapeRng);

        var water = WaterPlanner.Plan(spec, grid, rng.Fork(3));
        WaterPlanner.ApplyToRoads(sketch, water, spec, rng.Fork(4));
        StreetEdits.AddDeadEnds(sketch, spec, water, land, spec.DeadEndStreets, rng.Fork(5));
        StreetEdits.RemoveStreets(sketch, spec.MissingStreetShare, rng.Fork(6));
        sketch.KeepLargestComponent();

        var converted = SketchConversion.Convert(sketch, spec, water);
        // Each time DryOut returns true the sketch is converted again, for at most 4 more
        // conversions. Graph, roads and bridges are read only after the loop, so they come from
        // the same last conversion.
        for (int pass = 0; pass < 4 && SketchConversion.DryOut(converted, sketch, water); pass++)
            converted = SketchConversion.Convert(sketch, spec, water);
        var (graph, roads, bridges) = (converted.Graph, converted.Roads, converted.Bridges);
        var signals = StreetFurniture.Signals(graph, roads, spec, rng.Fork(7));
        var signalNodes = signals.Select(s => s.NodeId).ToHashSet();
        var sidewalks = StreetFurniture.Sidewalks(graph, spec);
        var lights = StreetFurniture.Lights(graph, spec);
        var (buildings, parks) = new PlotPlanner(graph, spec, water).Plan(grid, rng.Fork(8));
        var hazards = rng.Fork(9);
        var ramps = HazardPlanner.Ramps(graph, signalNodes, spec.Ramps, hazards);
        // Takes the finished ramps as input and shares their random generator, so it must stay
        // after them.
        var zones = HazardPlanner.ForceZones(graph, signalNodes, ramps, spec.ForceZones, spec.ForceMagnitude, hazards);
        var people = HazardPlanner.Pedestrians(graph, sidewalks, parks, spec.Pedestrians, rng.Fork(10));
        var (player, robbers) = StartPoses.Choose(graph, rng.Fork(11));

        // Starts from the grid's outer lines with a border of 60, then grows to hold every water
        // corner, as water may reach past that border.
        var bounds = land.Inflate(60f);
        foreach (var w in water)
            foreach (var c in w.Corners())
                bounds = new RectXZ(MathF.Min(bounds.MinX, c.X), MathF.Min(bounds.MinZ, c.Z), MathF.Max(bounds.MaxX, c.X), MathF.Max(bounds.MaxZ, c.Z));

        return new CityLayout
        {
            Spec = spec,
            Seed = seed,
            Bounds = bounds,
            Graph = graph,
            Roads = roads,
            Bridges = bridges,
            Sidewalks = sidewalks,
            Buildings = buildings,
            Parks = parks,
            StreetLights = lights,
            Signals = signals,
            Water = water,
            Ramps = ramps,
            ForceZones = zones,
            Pedestrians = people,
            PlayerStart = player,
            RobberStart = robbers,
        };
    }

    private static void AddDiagonal(RoadSketch sketch, CityGrid grid, CityDistrictSpec spec, int riverBand)
    {
        int cols = grid.Columns, rows = grid.Rows;
        // Keep clear of the water: below a river, or below the dock band of a harbour.
        int top = riverBand >= 0
            ? (riverBand >= (rows - 1) / 2 ? riverBand : rows - 1)
            : spec.Water == WaterKind.Harbour ? rows - 2 : rows - 1;
        // The diagonal uses the side of the river with more rows. With 7 rows, a river in band 3
        // gives rows 0 to 3, and one in band 2 gives rows 3 to 6. Under 2 bands of height, no
        // diagonal is drawn.
        int bottom = riverBand >= 0 && riverBand < (rows - 1) / 2 ? riverBand + 1 : 0;
        if (top - bottom < 2) return;
        AvenueShaping.AddDiagonal(sketch, grid.NodeAt[1, bottom], grid.NodeAt[cols - 2, top]);
    }

    private static void CurveAStreet(RoadSketch sketch, CityGrid grid, CityDistrictSpec spec, int riverBand, CityRandom rng)
    {
        // Only inner rows qualify, so the spacing below can read a row on either side. Avenues,
        // both river banks and, in a harbour, the last inner row are left out.
        var rows = Enumerable.Range(1, grid.Rows - 2)
            .Where(r => grid.RowClass[r] == RoadClass.Street)
            .Where(r => riverBand < 0 || (r != riverBand && r != riverBand + 1))
            .Where(r => spec.Water != WaterKind.Harbour || r < grid.Rows - 2)
            .ToList();
        if (rows.Count == 0) return;
        int row = rng.Pick(rows);
        float spacing = MathF.Min(grid.Zs[row] - grid.Zs[row - 1], grid.Zs[row + 1] - grid.Zs[row]);
        // The bend is 12% of the narrower neighbouring gap, at most 12: a gap of 80 gives 9.6. The
        // coin toss picks the side it bends to.
        float amplitude = MathF.Min(12f, spacing * 0.12f) * (rng.Chance(0.5f) ? 1 : -1);
        AvenueShaping.CurveRow(sketch, grid, row, amplitude);
    }

    private static CityDistrictSpec Sanitize(CityDistrictSpec spec)
    {
        // Finite has to run before Clamp, because Math.Clamp lets NaN through. A BlockSize of NaN
        // becomes 100, while 300 becomes 250. Settings not listed here pass unchanged.
        var fixedSpec = spec with
        {
            SizeX = Math.Clamp(Finite(spec.SizeX, 600), 200f, 3000f),
            SizeZ = Math.Clamp(Finite(spec.SizeZ, 600), 200f, 3000f),
            BlockSize = Math.Clamp(Finite(spec.BlockSize, 100), 60f, 250f),
            GridJitter = Math.Clamp(Finite(spec.GridJitter, 8), 0f, 15f),
            SidewalkWidth = Math.Clamp(Finite(spec.SidewalkWidth, 3), 1f, 6f),
            RiverWidth = Math.Clamp(Finite(spec.RiverWidth, 36), 12f, 80f),
            Palette = spec.Palette is { Count: > 0 } ? spec.Palette : CityPalettes.Downtown,
        };
        // Compares the records by value, so a replaced null or empty palette also logs this
        // warning.
        if (fixedSpec != spec) Log.Warning($"District '{spec.Name}' had settings out of range; they were clamped.");
        return fixedSpec;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
