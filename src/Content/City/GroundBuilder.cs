/*
 * Turns a city layout into drawn ground and into the colliders that cars and people stand on.
 * Drawing and collision are worked out separately from the same water corners: Build clips each
 * cell exactly with PolygonClip.Subtract, while Colliders approximates the shore with ever smaller
 * boxes from Split, which MergeRows then joins. Drawn polygons only reach the tile writers, so
 * Build has to run before CityTiles.Build turns those into meshes; the collider objects exist at
 * once under the given parent. No state is kept between calls.
 */
using System.Numerics;
using Engine;

namespace Content.City;

/// <summary>
/// The ground: a plane at Y = 0 over the district and a margin, cut exactly around the water
/// (each cell minus the water boxes, in convex pieces); colliders as boxes, coarse away from the
/// water and finer along the shore; and low invisible walls round the district's edge.
/// </summary>
internal static class GroundBuilder
{
    private const float Cell = 40f;
    /// <summary>
    /// Collider cells start at 80 a side and are halved near water: 80, 40, 20, 10, 5, 2.5, so five
    /// halvings end the recursion.
    /// </summary>
    private const float MinColliderCell = 2.5f;
    /// <summary>
    /// Ground and its colliders reach 60 past the bounds but the edge walls stand at half that, so
    /// there is still floor under and behind the walls.
    /// </summary>
    private const float Margin = 60f;

    public static Color GroundColor(DistrictTheme theme) => theme switch
    {
        DistrictTheme.Suburb => new Color(0.42f, 0.57f, 0.3f),
        DistrictTheme.Riverside => new Color(0.5f, 0.6f, 0.4f),
        DistrictTheme.OldTown => new Color(0.64f, 0.59f, 0.52f),
        DistrictTheme.Industrial or DistrictTheme.Docklands or DistrictTheme.Harbour => new Color(0.55f, 0.55f, 0.53f),
        _ => new Color(0.6f, 0.6f, 0.58f),
    };

    public static void Build(CityLayout layout, CityTiles tiles, Transform collidersParent)
    {
        var color = GroundColor(layout.Spec.Theme);
        var water = layout.Water.Select(w => w.Corners()).ToList();
        var area = layout.Bounds.Inflate(Margin);
        // The land goes on past the district, plain, in one mesh: the fog swallows it.
        var outer = layout.Bounds.Inflate(Margin + 400f);
        var far = color * new Color(0.93f, 0.96f, 0.9f);
        // The strips before and behind take the full outer width with the corners; the two at the
        // sides span only the area's own depth, so the four meet without overlapping.
        FlatRect(tiles, new RectXZ(outer.MinX, outer.MinZ, outer.MaxX, area.MinZ), far);
        FlatRect(tiles, new RectXZ(outer.MinX, area.MaxZ, outer.MaxX, outer.MaxZ), far);
        FlatRect(tiles, new RectXZ(outer.MinX, area.MinZ, area.MinX, area.MaxZ), far);
        FlatRect(tiles, new RectXZ(area.MaxX, area.MinZ, outer.MaxX, area.MaxZ), far);
        for (float x = area.MinX; x < area.MaxX; x += Cell)
            for (float z = area.MinZ; z < area.MaxZ; z += Cell)
            {
                var cell = new RectXZ(x, z, MathF.Min(x + Cell, area.MaxX), MathF.Min(z + Cell, area.MaxZ));
                // The list holds what is left of the cell. Each water box is subtracted from every
                // remaining piece, so overlapping boxes work too, and a cell wholly under water
                // ends with no pieces.
                var pieces = new List<List<Vector3>> { cell.Corners().ToList() };
                foreach (var q in water)
                {
                    // Subtract would also slice a cell along the extended edges of a box that does
                    // not touch it, giving the same surface in more polygons; this test keeps dry
                    // cells whole.
                    if (!CityGeometry.QuadsOverlap(cell.Corners(), q)) continue;
                    var next = new List<List<Vector3>>();
                    foreach (var p in pieces) next.AddRange(PolygonClip.Subtract(p, q));
                    pieces = next;
                }
                // The cell's centre picks the tile, so all its pieces land in one mesh even where
                // the cell crosses a tile border.
                var w = tiles.At(CityLayer.Solid, cell.Center, CityPass.Ground);
                foreach (var p in pieces) if (p.Count >= 3) w.Polygon(p, color);
            }

        Colliders(area, water, collidersParent);
        Walls(layout.Bounds.Inflate(Margin * 0.5f), collidersParent);
    }

    private static void FlatRect(CityTiles tiles, RectXZ r, Color color)
    {
        if (!r.IsEmpty) tiles.Whole(CityLayer.Solid).Polygon(r.Corners(), color);
    }

    private static void Colliders(RectXZ area, List<Vector3[]> water, Transform parent)
    {
        var boxes = new List<RectXZ>();
        for (float x = area.MinX; x < area.MaxX; x += Cell * 2)
            for (float z = area.MinZ; z < area.MaxZ; z += Cell * 2)
                Split(new RectXZ(x, z, MathF.Min(x + Cell * 2, area.MaxX), MathF.Min(z + Cell * 2, area.MaxZ)), water, boxes);
        foreach (var r in MergeRows(boxes))
        {
            var obj = new SceneObject("Ground", parent);
            // A box 1 high centred at -0.5 has its top at Y = 0, level with the drawn plane.
            obj.Transform.Position = new Vector3(r.Center.X, -0.5f, r.Center.Z);
            obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(r.Width, 1f, r.Depth));
        }
    }

    private static void Split(RectXZ r, List<Vector3[]> water, List<RectXZ> into)
    {
        var corners = r.Corners();
        bool touches = water.Any(q => CityGeometry.QuadsOverlap(corners, q));
        if (!touches) { into.Add(r); return; }
        // Either side being small enough stops the split, so a narrow cell at the area's edge can
        // stay long: 80 x 3 becomes 40 x 1.5 and goes no further.
        if (r.Width <= MinColliderCell || r.Depth <= MinColliderCell)
        {
            // Finest cells: solid unless their middle is over water.
            if (!water.Any(q => CityGeometry.PointInQuad(r.Center, q))) into.Add(r);
            return;
        }
        float mx = (r.MinX + r.MaxX) / 2, mz = (r.MinZ + r.MaxZ) / 2;
        Split(new RectXZ(r.MinX, r.MinZ, mx, mz), water, into);
        Split(new RectXZ(mx, r.MinZ, r.MaxX, mz), water, into);
        Split(new RectXZ(r.MinX, mz, mx, r.MaxZ), water, into);
        Split(new RectXZ(mx, mz, r.MaxX, r.MaxZ), water, into);
    }

    /// <summary>Joins boxes of the same row and height that touch end to end, so the ground needs fewer colliders.</summary>
    private static IEnumerable<RectXZ> MergeRows(List<RectXZ> boxes)
    {
        // Both Z edges are in the key, so boxes of different depth never join; rounding lets edges
        // that differ by float error still match.
        foreach (var row in boxes.GroupBy(b => (MathF.Round(b.MinZ, 2), MathF.Round(b.MaxZ, 2))))
        {
            RectXZ? run = null;
            foreach (var b in row.OrderBy(b => b.MinX))
            {
                // Sorting by MinX makes neighbours follow each other: 0-80 and 80-160 become
                // 0-160, while a gap left by water closes the run and starts a new one.
                if (run is { } r && MathF.Abs(r.MaxX - b.MinX) < 1e-3f) run = r with { MaxX = b.MaxX };
                else
                {
                    if (run != null) yield return run.Value;
                    run = b;
                }
            }
            if (run != null) yield return run.Value;
        }
    }

    private static void Walls(RectXZ r, Transform parent)
    {
        const float h = 4f, t = 2f;
        void Wall(Vector3 c, Vector3 size)
        {
            var obj = new SceneObject("Edge Wall", parent);
            obj.Transform.Position = c;
            obj.AddComponent<BoxCollider>(b => b.Size = size);
        }
        var c = r.Center;
        // Centres lie half a thickness outside the rectangle, so the inner faces are flush with
        // its edge. These two walls are longer by a thickness at each end, which closes the
        // corners.
        Wall(new Vector3(c.X, h / 2, r.MinZ - t / 2), new Vector3(r.Width + 2 * t, h, t));
        Wall(new Vector3(c.X, h / 2, r.MaxZ + t / 2), new Vector3(r.Width + 2 * t, h, t));
        Wall(new Vector3(r.MinX - t / 2, h / 2, c.Z), new Vector3(t, h, r.Depth));
        Wall(new Vector3(r.MaxX + t / 2, h / 2, c.Z), new Vector3(t, h, r.Depth));
    }
}

/// <summary>Clipping of convex polygons on the ground plane (X, Z).</summary>
internal static class PolygonClip
{
    /// <summary>The parts of convex <paramref name="polygon"/> outside convex <paramref name="cut"/>, as convex pieces.</summary>
    public static List<List<Vector3>> Subtract(List<Vector3> polygon, Vector3[] cut)
    {
        // Goes round the cut's edges, storing what lies outside each edge and passing on only the
        // rest, so pieces never overlap. A 40 x 40 cell with a 10 x 10 hole in its middle gives
        // areas 600, 375, 375 and 150, together 1500. What remains after the last edge is inside
        // the cut and is dropped.
        var pieces = new List<List<Vector3>>();
        var centroid = Vector3.Zero;
        foreach (var p in cut) centroid += p;
        centroid /= cut.Length;
        var rest = polygon;
        for (int i = 0; i < cut.Length && rest.Count >= 3; i++)
        {
            var a = cut[i];
            var b = cut[(i + 1) % cut.Length];
            // The centroid lies inside a convex cut, so its sign marks the inner side whichever
            // way the corners run.
            float inside = Side(a, b, centroid);
            var outsidePart = Clip(rest, a, b, -MathF.Sign(inside));
            // Drops the slivers that appear when a cut edge runs along the polygon's own border.
            if (outsidePart.Count >= 3 && Area(outsidePart) > 1e-3f) pieces.Add(outsidePart);
            rest = Clip(rest, a, b, MathF.Sign(inside));
        }
        return pieces;
    }

    /// <summary>
    /// Cross product on X and Z: the sign tells the side of line a-b, zero is on the line, and the
    /// size is the distance times the length of a-b.
    /// </summary>
    private static float Side(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);

    /// <summary>Keeps the part of the polygon on the <paramref name="keepSign"/> side of line a-b.</summary>
    private static List<Vector3> Clip(List<Vector3> poly, Vector3 a, Vector3 b, float keepSign)
    {
        var result = new List<Vector3>();
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            float sp = Side(a, b, p) * keepSign, sq = Side(a, b, q) * keepSign;
            // Points on the line count as kept for either sign, so the two halves share their
            // border.
            if (sp >= 0) result.Add(p);
            if ((sp >= 0) != (sq >= 0))
            {
                // One end is kept and the other is not, so the divisor cannot be zero. With sp = 3
                // and sq = -1 the crossing lies at t = 0.75.
                float t = sp / (sp - sq);
                result.Add(Vector3.Lerp(p, q, t));
            }
        }
        return result;
    }

    private static float Area(List<Vector3> poly)
    {
        // Shoelace sum over X and Z; the absolute value makes the winding irrelevant.
        float s = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            s += p.X * q.Z - q.X * p.Z;
        }
        return MathF.Abs(s) / 2;
    }
}
