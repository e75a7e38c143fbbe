/*
 * Divides the district's bounds plus a margin into square cells, each solid or water by a test at
 * its centre, and builds the ground from that grid. Build first merges solid cells row by row into
 * strips, which give both the colliders and the drawn ground, then hangs a bank on each side where
 * a water cell touches a solid one. BuildWater takes its shapes from the layout's water areas
 * instead of the grid, while BuildBeyond and BuildEdgeWalls work from the same enlarged rectangle,
 * so the surroundings and the walls meet at its rim.
 */
using System.Numerics;
using Content.City;
using Engine;

namespace Content.Gameplay.City;

/// <summary>
/// The ground of a district: a slab at Y = 0 with the water cut out of it (in 4-m cells, merged
/// into long strips for drawing and for the colliders), banks down to the water, the water
/// surfaces with their "Water" triggers and a river bed, the land or sea beyond the district,
/// and invisible walls round its edge.
/// </summary>
public static class GroundBuilder
{
    /// <summary>
    /// The shoreline follows the grid in steps of this size, in metres. Halving it makes four times
    /// as many cells to test.
    /// </summary>
    public const float Cell = 4f;
    public const float Margin = 40f;
    /// <summary>
    /// Colliders are centred half of this below zero, which puts their top at Y = 0, level with the
    /// drawn ground.
    /// </summary>
    private const float SlabDepth = 1f;
    /// <summary>
    /// Deep enough for a bank to end 0.6 m below the -1.6 level used for the open water beyond the
    /// district.
    /// </summary>
    private const float BankDepth = 2.2f;

    public static void Build(CityLayout city, StageLook look, Transform parent)
    {
        var root = new SceneObject("Ground", parent);
        var area = city.Bounds.Inflate(Margin);
        // Rounding up leaves no bare strip at the far sides: a width of 1002 m gives 251 cells,
        // whose last column reaches 2 m past the rectangle.
        int nx = (int)MathF.Ceiling(area.Width / Cell), nz = (int)MathF.Ceiling(area.Depth / Cell);
        // True is ground, false is water. The grid is filled completely before use because the
        // bank pass reads neighbours on all four sides.
        var solid = new bool[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
                solid[i, k] = !city.IsOverWater(CellCentre(area, i, k));

        var colliders = new SceneObject("Ground Colliders", root.Transform);
        var ground = new ChunkedGeometry();
        var banks = new ChunkedGeometry();
        for (int k = 0; k < nz; k++)
        {
            // The inner loop leaves i one past the last solid cell, so i * Cell is the far edge of
            // the run: start 3 and i 8 make one strip 20 m long with a single collider.
            int i = 0;
            while (i < nx)
            {
                if (!solid[i, k]) { i++; continue; }
                int start = i;
                while (i < nx && solid[i, k]) i++;
                float x0 = area.MinX + start * Cell, x1 = area.MinX + i * Cell;
                float z0 = area.MinZ + k * Cell, z1 = z0 + Cell;
                var centre = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
                StageObjects.AlignedBox(colliders, new Vector3(centre.X, -SlabDepth / 2, centre.Z), new Vector3(x1 - x0, SlabDepth, Cell));
                // Drawn in pieces no longer than a chunk so the far ones can be skipped.
                for (float a = x0; a < x1 - 0.01f; a += 80f)
                {
                    // A 200 m strip is drawn as pieces of 80, 80 and 40 m. The 1 cm tolerance in
                    // the loop stops rounding error from adding a sliver at the end.
                    float b = MathF.Min(x1, a + 80f);
                    ground.At((a + b) / 2, centre.Z).QuadTiled(new(a, 0, z0), new(b, 0, z0), new(b, 0, z1), new(a, 0, z1), Vector3.UnitY, look.Ground,
                        new Vector2((b - a) / 8f, Cell / 8f));
                }
            }
        }
        // Banks: a wall wherever solid ground meets a water cell.
        var bankColor = Color.Lerp(look.Ground, new Color(0.35f, 0.33f, 0.3f), 0.5f);
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                if (solid[i, k]) continue;
                float x0 = area.MinX + i * Cell, x1 = x0 + Cell, z0 = area.MinZ + k * Cell, z1 = z0 + Cell;
                var sink = banks.At(x0, z0);
                // The index checks keep the lookups inside the grid, so water at the rim gets no
                // bank on its outer side. Each facing points from the land into the water cell.
                if (i > 0 && solid[i - 1, k]) Wall(sink, new(x0, 0, z1), new(x0, 0, z0), Vector3.UnitX, bankColor);
                if (i < nx - 1 && solid[i + 1, k]) Wall(sink, new(x1, 0, z0), new(x1, 0, z1), -Vector3.UnitX, bankColor);
                if (k > 0 && solid[i, k - 1]) Wall(sink, new(x0, 0, z0), new(x1, 0, z0), Vector3.UnitZ, bankColor);
                if (k < nz - 1 && solid[i, k + 1]) Wall(sink, new(x1, 0, z1), new(x0, 0, z1), -Vector3.UnitZ, bankColor);
            }
        var groundMaterial = new Material("ground", Color.White) { MainTexture = StageTextures.Asphalt };
        ground.Emit(root.Transform, "Ground", groundMaterial);
        banks.Emit(root.Transform, "Banks", new Material("banks", Color.White));

        BuildWater(city, look, root.Transform);
        BuildBeyond(city, look, area, root.Transform);
        BuildEdgeWalls(area, root.Transform);
    }

    /// <summary>
    /// The half-cell offset matters: cell (0, 0) is tested 2 m in from both minimum edges, not at
    /// its corner.
    /// </summary>
    private static Vector3 CellCentre(RectXZ area, int i, int k) =>
        new(area.MinX + (i + 0.5f) * Cell, 0, area.MinZ + (k + 0.5f) * Cell);

    /// <summary>
    /// Takes the top edge at Y = 0 from a to b and hangs the quad straight down from it.
    /// </summary>
    private static void Wall(GeometrySink sink, Vector3 a, Vector3 b, Vector3 facing, Color color)
    {
        var down = new Vector3(0, -BankDepth, 0);
        sink.Quad(a, b, b + down, a + down, facing, color);
    }

    private static void BuildWater(CityLayout city, StageLook look, Transform parent)
    {
        if (city.Water.Count == 0) return;
        var surface = new GeometrySink();
        var root = new SceneObject("Water", parent);
        int n = 0;
        foreach (var w in city.Water)
        {
            var c = w.Corners();
            float y = w.SurfaceY;
            surface.Quad(c[0] with { Y = y }, c[1] with { Y = y }, c[2] with { Y = y }, c[3] with { Y = y }, Vector3.UnitY, look.Water);
            // Trigger and bed share the water's yaw so both fit a turned area. The bed is 1 m
            // thick and centred half a metre below the depth, so its top lies exactly there: a
            // surface at -1 with depth 4 gives a top at -5.
            var rotation = StageObjects.Yaw(w.Yaw);
            StageObjects.Box(root.Transform, $"Water Trigger {n}", w.TriggerCenter, w.TriggerSize, rotation, trigger: true, tag: ChaseTags.Water);
            // The bed stops whatever sinks; the trigger has long failed the run by then.
            StageObjects.Box(root.Transform, $"River Bed {n}", new Vector3(w.Center.X, y - w.Depth - 0.5f, w.Center.Z),
                new Vector3(w.SizeX, 1f, w.SizeZ), rotation);
            n++;
        }
        var water = new Material("water", Color.White) { Emission = look.Water * new Color(0.15f, 0.15f, 0.15f) };
        StageObjects.Renderer(root.Transform, "Water Surface", surface.Build("water surface"), water);
    }

    private static void BuildBeyond(CityLayout city, StageLook look, RectXZ area, Transform parent)
    {
        // Land beyond a dry district; open water beyond one with a river or a harbour.
        bool wet = city.Water.Count > 0;
        // Dry land lies 2 cm under the slab's top, so it does not share a plane with ground cells
        // that reach past the rectangle.
        float y = wet ? -1.6f : -0.02f;
        var color = wet ? look.Water : look.Ground;
        var sink = new GeometrySink();
        float far = 2500f;
        var outer = area.Inflate(far);
        // Four strips round the district's ground.
        sink.Quad(new(outer.MinX, y, outer.MinZ), new(outer.MaxX, y, outer.MinZ), new(outer.MaxX, y, area.MinZ), new(outer.MinX, y, area.MinZ), Vector3.UnitY, color);
        sink.Quad(new(outer.MinX, y, area.MaxZ), new(outer.MaxX, y, area.MaxZ), new(outer.MaxX, y, outer.MaxZ), new(outer.MinX, y, outer.MaxZ), Vector3.UnitY, color);
        // The last two strips span only the district's own depth, since the first two already
        // cover the corners.
        sink.Quad(new(outer.MinX, y, area.MinZ), new(area.MinX, y, area.MinZ), new(area.MinX, y, area.MaxZ), new(outer.MinX, y, area.MaxZ), Vector3.UnitY, color);
        sink.Quad(new(area.MaxX, y, area.MinZ), new(outer.MaxX, y, area.MinZ), new(outer.MaxX, y, area.MaxZ), new(area.MaxX, y, area.MaxZ), Vector3.UnitY, color);
        // The skirt ends 1 cm below the water level, at -1.61, so no gap shows along the seam.
        if (wet)
        {
            // The district's own edge drops into that water.
            var down = new Vector3(0, y - 0.01f, 0);
            // Corners and facings must stay in step: side e runs from corner e to the next and
            // faces outward along facing[e], with the modulo closing the loop.
            var c = new[] { new Vector3(area.MinX, 0, area.MinZ), new Vector3(area.MaxX, 0, area.MinZ), new Vector3(area.MaxX, 0, area.MaxZ), new Vector3(area.MinX, 0, area.MaxZ) };
            var facing = new[] { -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX };
            for (int e = 0; e < 4; e++) sink.Quad(c[e], c[(e + 1) % 4], c[(e + 1) % 4] + down, c[e] + down, facing[e], look.Ground * new Color(0.8f, 0.8f, 0.8f));
        }
        StageObjects.Renderer(parent, "Beyond", sink.Build("beyond"), new Material("beyond", Color.White));
    }

    /// <summary>
    /// The walls stand outside the rectangle with their inner faces on its rim. The two along X are
    /// longer by twice the thickness, which closes the corners.
    /// </summary>
    private static void BuildEdgeWalls(RectXZ area, Transform parent)
    {
        var walls = new SceneObject("Edge Walls", parent);
        const float h = 6f, t = 2f;
        var c = area.Center;
        StageObjects.AlignedBox(walls, new Vector3(c.X, h / 2, area.MinZ - t / 2), new Vector3(area.Width + 2 * t, h, t));
        StageObjects.AlignedBox(walls, new Vector3(c.X, h / 2, area.MaxZ + t / 2), new Vector3(area.Width + 2 * t, h, t));
        StageObjects.AlignedBox(walls, new Vector3(area.MinX - t / 2, h / 2, c.Z), new Vector3(t, h, area.Depth));
        StageObjects.AlignedBox(walls, new Vector3(area.MaxX + t / 2, h / 2, c.Z), new Vector3(t, h, area.Depth));
    }
}
