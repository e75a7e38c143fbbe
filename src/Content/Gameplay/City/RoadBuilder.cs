/*
 * Draws the road network from the graph and makes the bridges solid. Build adds a ribbon and
 * markings for each edge and a disc for each node to chunked batches, emits them, and then handles
 * the bridges one by one. Markings works in sideways offsets from the centre line, negative to the
 * left, and leaves the drawing to Solid and Dashes. Bridge follows the centre line segment by
 * segment, adding colliders as it goes and collecting the visible parts in one mesh; ordinary
 * roads get no collider here.
 */
using System.Numerics;
using Content.City;
using Engine;
using Platform.Roads;

namespace Content.Gameplay.City;

/// <summary>
/// The road surface of a district (each road's carriageway and each junction's paved disc), its
/// markings, and the bridges: decks with railings and piers, whose colliders carry the cars over
/// the water (the ground elsewhere carries them on the roads).
/// </summary>
public static class RoadBuilder
{
    /// <summary>
    /// The three heights keep the layers out of each other's plane: discs cover the road ends that
    /// run into them, and markings lie over both.
    /// </summary>
    private const float RoadLift = 0.03f, DiscLift = 0.04f, MarkLift = 0.055f;
    private static readonly Color White = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Yellow = Color.FromHex("#F2C230");

    public static void Build(CityLayout city, StageLook look, Transform parent)
    {
        var root = new SceneObject("Roads", parent);
        var graph = city.Graph;
        var surface = new ChunkedGeometry();
        var marks = new ChunkedGeometry();
        foreach (var edge in graph.Edges)
        {
            // The whole edge goes to the chunk at its midpoint, however long it is.
            var mid = edge.Centre.PointAt(edge.Length / 2);
            var sink = surface.At(mid);
            var left = edge.Centre.Offset(-edge.HalfWidth).Points;
            var right = edge.Centre.Offset(edge.HalfWidth).Points;
            sink.Ribbon(left, right, look.Asphalt, RoadLift);
            Markings(graph, edge, marks.At(mid));
        }
        foreach (var node in graph.Nodes)
            surface.At(node.Position).Disc(node.Position + new Vector3(0, DiscLift, 0), graph.PavedRadius(node.Id), look.Asphalt, 28);
        var asphalt = new Material("asphalt", Color.White) { MainTexture = StageTextures.Asphalt };
        surface.Emit(root.Transform, "Road", asphalt);
        marks.Emit(root.Transform, "Markings", new Material("markings", Color.White));

        foreach (var bridge in city.Bridges) Bridge(graph, graph.Edge(bridge.EdgeId), bridge, look, root.Transform);
    }

    private static void Markings(RoadGraph graph, RoadEdge edge, GeometrySink sink)
    {
        // Markings stop 1 m short of the paved discs: a 100 m edge between radii 8 and 10 is
        // marked from 9 to 89.
        float from = graph.PavedRadius(edge.From) + 1f, to = edge.Length - graph.PavedRadius(edge.To) - 1f;
        // Also catches edges whose discs overlap, where the range would be negative and could not
        // be sliced.
        if (to - from < 4f) return;
        var line = edge.Centre.Slice(from, to);
        // Backward lanes fill the left side, so with a half width of 4.5, one backward lane and 3
        // m lanes the divider lies at -1.5. With no backward lanes it falls on the left edge, and
        // the forward lane lines are then counted from there.
        float divider = -edge.HalfWidth + edge.LanesBackward * edge.LaneWidth;
        bool twoWay = edge.LanesForward > 0 && edge.LanesBackward > 0;
        if (twoWay && edge.TotalLanes >= 4)
        {
            Solid(line, divider - 0.15f, 0.12f, Yellow, sink);
            Solid(line, divider + 0.15f, 0.12f, Yellow, sink);
        }
        else if (twoWay) Dashes(line, divider, 0.14f, 3f, 6f, White, sink);
        for (int i = 1; i < edge.LanesForward; i++) Dashes(line, divider + i * edge.LaneWidth, 0.12f, 2.5f, 7f, White, sink);
        for (int i = 1; i < edge.LanesBackward; i++) Dashes(line, divider - i * edge.LaneWidth, 0.12f, 2.5f, 7f, White, sink);
        // Edge lines keep the carriageway readable from far away.
        Solid(line, -edge.HalfWidth + 0.35f, 0.12f, White, sink);
        Solid(line, edge.HalfWidth - 0.35f, 0.12f, White, sink);
    }

    private static void Solid(Polyline line, float offset, float width, Color color, GeometrySink sink)
    {
        var l = line.Offset(offset - width / 2).Points;
        var r = line.Offset(offset + width / 2).Points;
        sink.Ribbon(l, r, color, MarkLift);
    }

    /// <summary>
    /// Only whole dashes are drawn. With a 3 m dash and 6 m gap, a 20 m line gets dashes at 0 and
    /// 9, as one at 18 would end at 21.
    /// </summary>
    private static void Dashes(Polyline line, float offset, float width, float dash, float gap, Color color, GeometrySink sink)
    {
        var shifted = line.Offset(offset);
        for (float s = 0; s + dash <= shifted.Length; s += dash + gap)
        {
            var a = shifted.PointAt(s);
            var b = shifted.PointAt(s + dash);
            var side = Polyline.RightOf(b - a) * (width / 2);
            var up = new Vector3(0, MarkLift, 0);
            sink.Quad(a - side + up, a + side + up, b + side + up, b - side + up, Vector3.UnitY, color);
        }
    }

    private static void Bridge(RoadGraph graph, RoadEdge edge, BridgeSpan span, StageLook look, Transform parent)
    {
        var root = new SceneObject($"Bridge {edge.Id}", parent);
        var deck = new GeometrySink();
        var pts = edge.Centre.Points;
        float width = edge.Width + 1.2f;
        const float thickness = 0.8f, railHeight = 1.1f;
        var concrete = Color.FromHex("#8C8F94");
        var rail = Color.FromHex("#C9CDD2");
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var along = b - a;
            float len = along.Length();
            // Very short segments give no dependable direction and would only make sliver
            // colliders.
            if (len < 0.05f) continue;
            var rotation = StageObjects.Along(along);
            // The deck's own up, not the world's: on a slope the box must move along it for its
            // top to stay on the centre line.
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var mid = (a + b) / 2;
            // The deck's top is the road; a little overlap hides the joints where the slope changes.
            StageObjects.Box(root.Transform, $"Deck {i}", mid - up * (thickness / 2), new Vector3(width, thickness, len + 0.6f), rotation);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            // Railings only where the deck is off the ground, and never into the junctions at its ends.
            var nodeFrom = graph.Node(edge.From).Position;
            var nodeTo = graph.Node(edge.To).Position;
            // Measured from the segment's middle, so half its length is added to keep the whole
            // piece 2 m clear of the paving: a 10 m segment by an 8 m radius needs at least 15 m.
            bool inJunction = Platform.Roads.Polyline.HorizontalDistance(mid, nodeFrom) < graph.PavedRadius(edge.From) + len / 2 + 2f ||
                              Platform.Roads.Polyline.HorizontalDistance(mid, nodeTo) < graph.PavedRadius(edge.To) + len / 2 + 2f;
            bool raised = MathF.Max(a.Y, b.Y) > 0.4f;
            if (raised && !inJunction)
            foreach (float side in new[] { -1f, 1f })
            {
                // The extra 0.15 is half the railing's thickness, which sets its inner face flush
                // with the deck's edge.
                var railCentre = mid + right * (side * (width / 2 + 0.15f)) + up * (railHeight / 2);
                StageObjects.Box(root.Transform, $"Railing {i} {(side < 0 ? "L" : "R")}", railCentre, new Vector3(0.3f, railHeight, len + 0.6f), rotation);
                deck.Mesh(Mesh.Box(1f), railCentre, rotation, new Vector3(0.3f, railHeight, len + 0.6f), rail);
            }
            // The drawn slab sits 2 cm lower than its collider, which keeps it clear of the road
            // ribbon above.
            deck.Mesh(Mesh.Box(1f), mid - up * (thickness / 2 + 0.02f), rotation, new Vector3(width, thickness, len + 0.6f), concrete);
        }
        // Piers under the stretch over the water.
        for (float s = span.WaterFrom; s <= span.WaterTo; s += 24f)
        {
            var p = edge.Centre.PointAt(s);
            // With this height the pier's top meets the underside of the deck and its foot lies at
            // -7.8 whatever the road's level: at Y = 5 it is 12 m tall, from 4.2 down to -7.8.
            float h = p.Y + 7f;
            deck.Mesh(Mesh.Cylinder(1.1f, 1f, 12), new Vector3(p.X, p.Y - h / 2 - 0.8f, p.Z), Quaternion.Identity, new Vector3(1, h, 1), concrete);
        }
        StageObjects.Renderer(root.Transform, "Bridge Structure", deck.Build($"bridge {edge.Id}"), new Material("bridge", Color.White));
    }
}
