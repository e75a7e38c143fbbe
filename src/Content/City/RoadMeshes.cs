/*
 * Writes coloured quads and triangles for roads and sidewalks into the city tiles, choosing the
 * writer by position so that one long road can be spread over several tiles. Build drives the
 * rest: strips and discs go to the Roads pass, paint and sidewalks to the Markings pass. No state
 * is kept between calls, so the layout must already hold its finished graph, road records and
 * sidewalks. Overlapping surfaces are kept apart by small height steps. Sideways offsets are
 * signed: negative is left of an edge's From-to-To direction, positive is right.
 */
using System.Numerics;
using Engine;
using Platform.Roads;

namespace Content.City;

/// <summary>
/// The driving surface drawn from the road graph: asphalt strips along every edge, paved discs at
/// the junctions, lane markings (dashed or double centre lines, edge lines), zebra crossings and
/// stop lines at junctions, and raised sidewalks with kerbs.
/// </summary>
internal static class RoadMeshes
{
    /// <summary>
    /// Heights stack in metres: strips at 0.04, discs at 0.044, paint at 0.07. Keep that order when
    /// changing one, or overlapping faces will flicker or hide each other.
    /// </summary>
    public const float SurfaceLift = 0.04f;
    public const float MarkingLift = 0.07f;
    public static readonly Color Asphalt = new(0.27f, 0.28f, 0.3f);
    public static readonly Color JunctionAsphalt = new(0.29f, 0.3f, 0.32f);
    public static readonly Color White = new(0.93f, 0.93f, 0.9f);
    public static readonly Color Yellow = new(0.96f, 0.78f, 0.18f);
    public static readonly Color Pavement = new(0.7f, 0.7f, 0.68f);
    public static readonly Color Kerb = new(0.78f, 0.78f, 0.76f);

    public static void Build(CityLayout layout, CityTiles tiles)
    {
        var g = layout.Graph;
        foreach (var edge in g.Edges) Strip(tiles, edge);
        // A node without roads gets no disc. A dead end keeps the strip's colour, so its turning
        // circle blends into the road.
        foreach (var node in g.Nodes)
            if (node.Degree > 0) Disc(tiles, node.Position, g.PavedRadius(node.Id), node.Degree == 1 ? Asphalt : JunctionAsphalt);
        // Roads is indexed by edge id, so the list must stay in the order of the graph's edge ids.
        foreach (var edge in g.Edges) Markings(tiles, g, edge, layout.Roads[edge.Id].Class);
        foreach (var walk in layout.Sidewalks) Sidewalk(tiles, walk);
    }

    private static void Strip(CityTiles tiles, RoadEdge edge)
    {
        var pts = edge.Centre.Points;
        var left = Polyline.OffsetPoints(pts, -edge.HalfWidth);
        var right = Polyline.OffsetPoints(pts, edge.HalfWidth);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var w = tiles.At(CityLayer.Solid, (pts[i] + pts[i + 1]) * 0.5f, CityPass.Roads);
            var lift = new Vector3(0, SurfaceLift, 0);
            var n = SurfaceNormal(pts[i], pts[i + 1]);
            w.Quad(left[i] + lift, right[i] + lift, right[i + 1] + lift, left[i + 1] + lift, n, Asphalt);
        }
    }

    /// <summary>
    /// A flat fan around the centre, written whole into the centre's tile. The extra 4 mm lifts it
    /// over the strip ends that run in underneath.
    /// </summary>
    private static void Disc(CityTiles tiles, Vector3 centre, float radius, Color color)
    {
        const int sides = 28;
        var w = tiles.At(CityLayer.Solid, centre, CityPass.Roads);
        var c = centre + new Vector3(0, SurfaceLift + 0.004f, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            w.Triangle(c, c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius, Vector3.UnitY, color);
        }
    }

    private static void Markings(CityTiles tiles, RoadGraph g, RoadEdge edge, RoadClass cls)
    {
        // Lines stop half a metre short of the paved disc at either end. When under 3 m remains,
        // the edge gets no paint at all, crossings included.
        float from = g.PavedRadius(edge.From) + 0.5f, to = edge.Length - g.PavedRadius(edge.To) - 0.5f;
        if (to - from < 3f) return;
        var span = edge.Centre.Slice(from, to);
        float lw = edge.LaneWidth;
        // Lateral position of the border between the two directions, counted from the left edge.
        // With half width 6.5 and two backward lanes of 3.25 it is 0; with no backward lanes it is
        // the left edge itself.
        float divider = -edge.HalfWidth + edge.LanesBackward * lw;
        bool twoWay = edge.LanesForward > 0 && edge.LanesBackward > 0;
        if (twoWay)
        {
            if (cls == RoadClass.Street) Dashed(tiles, span, divider, 0.15f, 3f, 5f, White);
            else
            {
                // Each line is 0.14 wide and centred 0.16 from the divider, which leaves a 0.18
                // gap between the pair.
                Solid(tiles, span, divider - 0.16f, 0.14f, Yellow);
                Solid(tiles, span, divider + 0.16f, 0.14f, Yellow);
            }
        }
        // Counting starts at 1 because boundary 0 is the divider, so a single lane adds no line.
        for (int i = 1; i < edge.LanesForward; i++) Dashed(tiles, span, divider + i * lw, 0.13f, 2.5f, 5.5f, White);
        for (int i = 1; i < edge.LanesBackward; i++) Dashed(tiles, span, divider - i * lw, 0.13f, 2.5f, 5.5f, White);
        Solid(tiles, span, edge.HalfWidth - 0.35f, 0.12f, White);
        Solid(tiles, span, -edge.HalfWidth + 0.35f, 0.12f, White);

        if (g.Degree(edge.From) >= 3) Crossing(tiles, g, edge, atStart: true);
        if (g.Degree(edge.To) >= 3) Crossing(tiles, g, edge, atStart: false);
    }

    /// <summary>Zebra stripes just inside the junction disc, and the stop line of the lanes coming in.</summary>
    private static void Crossing(CityTiles tiles, RoadGraph g, RoadEdge edge, bool atStart)
    {
        int node = atStart ? edge.From : edge.To;
        float r = g.PavedRadius(node);
        if (edge.Length < 2 * r + 8f) return;
        // The stripes cover a 3 m band measured from the node. For r = 12 it runs from 8.4 to
        // 11.4.
        float band0 = r - 3.6f, band1 = r - 0.6f;
        if (band0 < edge.HalfWidth + 0.5f) return; // too tight a junction for a crossing
        // On a 60 m edge with r = 12 the far band is 48.6 to 51.6. Keeping s0 below s1 at both
        // ends makes "right" mean the edge's own right side.
        float s0 = atStart ? band0 : edge.Length - band1;
        float s1 = atStart ? band1 : edge.Length - band0;
        var a = edge.Centre.PointAt(s0);
        var b = edge.Centre.PointAt(s1);
        var along = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
        var right = Polyline.RightOf(along);
        var w = tiles.At(CityLayer.Solid, a, CityPass.Markings);
        var lift = new Vector3(0, MarkingLift, 0);
        // Stripes and gaps are both 0.55 wide. For half width 6.5, x runs from -5.9 to 5.1, giving
        // 11 stripes.
        for (float x = -edge.HalfWidth + 0.6f; x + 0.5f <= edge.HalfWidth - 0.4f; x += 1.1f)
        {
            var p0 = a + right * x + lift;
            var p1 = a + right * (x + 0.55f) + lift;
            var p2 = b + right * (x + 0.55f) + lift;
            var p3 = b + right * x + lift;
            w.Quad(p0, p1, p2, p3, Vector3.UnitY, White);
        }
        // Stop line across the lanes that drive into this node, just behind the lane ends.
        float stop = atStart ? r + 0.2f : edge.Length - r - 0.2f;
        // The sign makes the line's thickness grow away from the junction at either end.
        float depth = atStart ? 0.45f : -0.45f;
        var c0 = edge.Centre.PointAt(stop);
        var c1 = edge.Centre.PointAt(stop + depth);
        float divider = -edge.HalfWidth + edge.LanesBackward * edge.LaneWidth;
        // Lanes into the To node run forward (right half); into the From node backward (left half).
        float x0 = atStart ? -edge.HalfWidth + 0.3f : divider + 0.1f;
        float x1 = atStart ? divider - 0.1f : edge.HalfWidth - 0.3f;
        // Also drops the stop line where no lane comes in: without backward lanes, the width at
        // the start is -0.4.
        if (x1 - x0 < 1f) return;
        var rr = Polyline.RightOf(edge.Centre.DirectionAt(stop));
        w.Quad(c0 + rr * x0 + lift, c0 + rr * x1 + lift, c1 + rr * x1 + lift, c1 + rr * x0 + lift, Vector3.UnitY, White);
    }

    private static void Solid(CityTiles tiles, Polyline line, float lateral, float width, Color color)
    {
        var a = Polyline.OffsetPoints(line.Points, lateral - width / 2);
        var b = Polyline.OffsetPoints(line.Points, lateral + width / 2);
        var lift = new Vector3(0, MarkingLift, 0);
        for (int i = 0; i + 1 < a.Length; i++)
        {
            var w = tiles.At(CityLayer.Solid, a[i], CityPass.Markings);
            w.Quad(a[i] + lift, b[i] + lift, b[i + 1] + lift, a[i + 1] + lift, SurfaceNormal(a[i], a[i + 1]), color);
        }
    }

    private static void Dashed(CityTiles tiles, Polyline line, float lateral, float width, float dash, float gap, Color color)
    {
        var offset = line.Offset(lateral);
        var lift = new Vector3(0, MarkingLift, 0);
        // Starts half a gap in and drops a dash that would overrun the end. With dash 3 and gap 5,
        // dashes begin at 2.5 and 10.5, and a 13 m line gets only the first.
        for (float s = gap * 0.5f; s + dash <= offset.Length; s += dash + gap)
        {
            var p0 = offset.PointAt(s);
            var p1 = offset.PointAt(s + dash);
            var dir = new Vector3(p1.X - p0.X, 0, p1.Z - p0.Z);
            if (dir.LengthSquared() < 1e-4f) continue;
            var side = Polyline.RightOf(dir) * (width / 2);
            var w = tiles.At(CityLayer.Solid, p0, CityPass.Markings);
            w.Quad(p0 - side + lift, p0 + side + lift, p1 + side + lift, p1 - side + lift, SurfaceNormal(p0, p1), color);
        }
    }

    private static void Sidewalk(CityTiles tiles, Sidewalk walk)
    {
        var pts = walk.Points;
        if (pts.Count < 2) return;
        float h = walk.KerbHeight;
        var inner = Polyline.OffsetPoints(pts, -walk.Width / 2);
        var outer = Polyline.OffsetPoints(pts, walk.Width / 2);
        var up = new Vector3(0, h, 0);
        // The kerb foot sits at 0.01, below the asphalt at 0.04, so no slit shows between them.
        // The top uses the same KerbHeight as the boxes in RoadColliders; change both together.
        var lift = new Vector3(0, 0.01f, 0);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var w = tiles.At(CityLayer.Solid, pts[i], CityPass.Markings);
            w.Quad(inner[i] + up, outer[i] + up, outer[i + 1] + up, inner[i + 1] + up, SurfaceNormal(pts[i], pts[i + 1]), Pavement);
            var side = Polyline.RightOf(pts[i + 1] - pts[i]);
            // Both edges get a kerb face: one towards the road, one towards the plot.
            w.Quad(inner[i] + lift, inner[i + 1] + lift, inner[i + 1] + up, inner[i] + up, -side, Kerb);
            w.Quad(outer[i] + lift, outer[i + 1] + lift, outer[i + 1] + up, outer[i] + up, side, Kerb);
        }
    }

    /// <summary>The up-facing normal of a surface that slopes along a-b (bridge ramps).</summary>
    public static Vector3 SurfaceNormal(Vector3 a, Vector3 b)
    {
        var d = b - a;
        var flat = new Vector3(d.X, 0, d.Z);
        // Level pieces, and pieces with almost no horizontal run, get straight up; the latter
        // would otherwise normalise a near-zero vector.
        if (flat.LengthSquared() < 1e-8f || MathF.Abs(d.Y) < 1e-4f) return Vector3.UnitY;
        var side = Vector3.Cross(Vector3.UnitY, flat);
        // The normal is perpendicular to both the slope and its level sideways axis. For d = (0,
        // 1, 10), side is (10, 0, 0) and n is (0, 100, -10), leaning back from the climb.
        var n = Vector3.Cross(d, side);
        if (n.Y < 0) n = -n;
        return Vector3.Normalize(n);
    }
}
