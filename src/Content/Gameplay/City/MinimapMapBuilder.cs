/*
 * Flattens the layout into one mesh on the minimap's layer. Height decides what covers what when
 * seen from above: parks lie at 0.1, buildings at 0.2, and roads and junctions at 0.3, so the
 * order in which these are added does not matter. Water keeps the height of its own corners.
 */
using System.Numerics;
using Content.City;
using Content.Gameplay.Minimap;
using Engine;

namespace Content.Gameplay.City;

/// <summary>
/// The district as the minimap draws it, on the minimap's own layer and unlit: pale roads on a
/// night-blue ground, water, parks and building footprints.
/// </summary>
public static class MinimapMapBuilder
{
    public static readonly Color Background = Color.FromHex("#0E1A3A");

    public static void Build(CityLayout city, Transform parent)
    {
        var root = new SceneObject("Minimap Map", parent) { Layer = MinimapLayers.Map };
        var sink = new GeometrySink();
        var road = Color.FromHex("#C9D3E6");
        foreach (var edge in city.Graph.Edges)
        {
            // Roads are drawn 1 m wider on each side, so a half width of 5 m becomes a 12 m band
            // that stays readable when small. Junction discs grow by the same metre to match.
            var l = Flat(edge.Centre.Offset(-edge.HalfWidth - 1f).Points);
            var r = Flat(edge.Centre.Offset(edge.HalfWidth + 1f).Points);
            sink.Ribbon(l, r, road, 0.3f);
        }
        foreach (var node in city.Graph.Nodes)
            sink.Disc(node.Position with { Y = 0.3f }, city.Graph.PavedRadius(node.Id) + 1f, road, 16);
        var water = Color.FromHex("#2F6FB3");
        foreach (var w in city.Water)
        {
            var c = w.Corners();
            sink.Quad(c[0], c[1], c[2], c[3], Vector3.UnitY, water);
        }
        var park = Color.FromHex("#2F6B45");
        foreach (var p in city.Parks)
        {
            var a = p.Area;
            sink.Quad(new(a.MinX, 0.1f, a.MinZ), new(a.MaxX, 0.1f, a.MinZ), new(a.MaxX, 0.1f, a.MaxZ), new(a.MinX, 0.1f, a.MaxZ), Vector3.UnitY, park);
        }
        var building = Color.FromHex("#24335E");
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            sink.Quad(new(f.MinX, 0.2f, f.MinZ), new(f.MaxX, 0.2f, f.MinZ), new(f.MaxX, 0.2f, f.MaxZ), new(f.MinX, 0.2f, f.MaxZ), Vector3.UnitY, building);
        }
        root.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = sink.Build("minimap map");
            m.SharedMaterial = new Material("minimap map", Color.White) { Unlit = true, ReceivesFog = false };
        });
    }

    /// <summary>
    /// Removes bridge heights, so the ribbon's lift alone sets the level and raised roads stay in
    /// the same layer as the others.
    /// </summary>
    private static Vector3[] Flat(IReadOnlyList<Vector3> pts) => pts.Select(p => p with { Y = 0 }).ToArray();
}
