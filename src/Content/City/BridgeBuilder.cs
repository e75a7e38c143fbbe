using System.Numerics;
using Engine;
using Platform.Roads;

namespace Content.City;

/// <summary>
/// Bridges over the water: a deck slab under each bridge road's surface (following its ramps),
/// parapet walls along both sides, piers down into the water, and static colliders for the deck
/// and the parapets so cars drive over and stay on.
/// </summary>
internal static class BridgeBuilder
{
    private static readonly Color Deck = new(0.58f, 0.57f, 0.55f);
    private static readonly Color Parapet = new(0.72f, 0.71f, 0.68f);
    private static readonly Color Pier = new(0.5f, 0.49f, 0.47f);

    public static void Build(CityLayout layout, CityTiles tiles, Transform parent)
    {
        float walk = layout.Spec.SidewalkWidth;
        foreach (var span in layout.Bridges)
        {
            var edge = layout.Graph.Edge(span.EdgeId);
            var pts = edge.Centre.Points;
            float half = edge.HalfWidth + walk;
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                if (!SegmentFrame.Between(pts[i], pts[i + 1], out var mid, out float len, out var rot, out var up, out var right)) continue;
                var w = tiles.At(CityLayer.Solid, mid);
                // The slab's top is the road surface; it overlaps the next segment a little so no seam shows.
                var slabSize = new Vector3(2 * half, 0.9f, len + 0.3f);
                var slabCentre = mid - up * 0.45f;
                if (mid.Y > 0.05f) w.Box(slabCentre, slabSize, rot, Deck, Deck, bottom: true);
                // No parapets over the junctions at the bridge's ends, where other roads cross.
                bool nearEnd = Polyline.HorizontalDistance(mid, layout.Graph.Node(edge.From).Position) < layout.Graph.PavedRadius(edge.From) + 2f
                    || Polyline.HorizontalDistance(mid, layout.Graph.Node(edge.To).Position) < layout.Graph.PavedRadius(edge.To) + 2f;
                if (nearEnd) continue;
                foreach (float side in new[] { -1f, 1f })
                {
                    var wallCentre = mid + right * (side * (half + 0.2f)) + up * 0.45f;
                    var wallSize = new Vector3(0.4f, 0.9f + 0.5f, len + 0.3f);
                    w.Box(wallCentre - up * 0.25f, wallSize, rot, Parapet, new Color(0.8f, 0.79f, 0.76f));
                }
            }
            Colliders(parent, layout, edge, half);
            Piers(tiles, edge, span, half);
        }
    }

    /// <summary>Deck and parapet colliders, one per straight run of the centre line.</summary>
    private static void Colliders(Transform parent, CityLayout layout, RoadEdge edge, float half)
    {
        var pts = edge.Centre.Points;
        var g = layout.Graph;
        foreach (var (first, last) in StraightRuns.Of(pts, 1f))
        {
            if (!SegmentFrame.Between(pts[first], pts[last], out var mid, out float len, out var rot, out var up, out var right)) continue;
            Solid(parent, "Bridge Deck", mid - up * 0.45f, new Vector3(2 * half, 0.9f, len + 0.3f), rot);
            // Parapets stop short of the junctions at the ends; a run reaching into one is cut back.
            float s0 = edge.Centre.DistanceAtVertex(first), s1 = edge.Centre.DistanceAtVertex(last);
            float from = MathF.Max(s0, g.PavedRadius(edge.From) + 2f), to = MathF.Min(s1, edge.Length - g.PavedRadius(edge.To) - 2f);
            if (to - from < 1f) continue;
            var pa = edge.Centre.PointAt(from);
            var pb = edge.Centre.PointAt(to);
            var pm = (pa + pb) * 0.5f;
            float plen = Vector3.Distance(pa, pb);
            foreach (float side in new[] { -1f, 1f })
                Solid(parent, "Bridge Parapet", pm + right * (side * (half + 0.2f)) + up * 0.45f, new Vector3(0.4f, 1.0f, plen + 0.3f), rot);
        }
    }

    private static void Piers(CityTiles tiles, RoadEdge edge, BridgeSpan span, float half)
    {
        float from = span.WaterFrom + 4f, to = span.WaterTo - 4f;
        if (to <= from) return;
        int count = Math.Max(1, (int)((to - from) / 16f));
        for (int k = 0; k <= count; k++)
        {
            float s = from + (to - from) * (count == 0 ? 0.5f : k / (float)count);
            var p = edge.Centre.PointAt(s);
            var dir = edge.Centre.DirectionAt(s);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            float top = p.Y - 0.9f, bottom = -7f;
            if (top - bottom < 0.5f) continue;
            tiles.At(CityLayer.Solid, p).Box(new Vector3(p.X, (top + bottom) / 2, p.Z), new Vector3(2 * half * 0.7f, top - bottom, 1.4f), rot, Pier);
        }
    }

    internal static void Solid(Transform parent, string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.SetPositionAndRotation(centre, rotation);
        obj.AddComponent<BoxCollider>(b => b.Size = size);
    }
}
