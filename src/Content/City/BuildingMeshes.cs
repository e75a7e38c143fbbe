/*
 * Turns each lot of the layout into batched geometry plus one box collider. Build picks the mesh
 * writers from the tile under the lot's centre, so a whole building lands in one tile even when
 * its footprint crosses a border. Roof, parapet, machine room and the plain top band go to the
 * solid layer, while Facades slices the walls into pieces and Piece maps each onto the atlas. The
 * only state carried between pieces is a running hash started from the lot's window seed, so the
 * same lot looks the same on every build.
 */
using System.Numerics;
using Engine;

namespace Content.City;

/// <summary>
/// Buildings from their lots: facades of window bays cut from the facade atlas (the band of the
/// lot's wall colour, at a spot picked by its window seed so neighbours differ), a plain band up
/// to the roof, a darker roof with a parapet, and a machine room on tall ones. Each lot gets a
/// box collider.
/// </summary>
internal static class BuildingMeshes
{
    /// <summary>Width of one window bay on a facade, metres.</summary>
    public const float BayWidth = 3.2f;
    private static readonly Color RoofColor = new(0.36f, 0.37f, 0.39f);

    public static void Build(CityLayout layout, CityTiles tiles, Transform collidersParent)
    {
        var palette = layout.Spec.Palette;
        foreach (var lot in layout.Buildings)
        {
            var f = lot.Footprint;
            var centre = f.Center;
            float h = lot.Height;
            var solid = tiles.At(CityLayer.Solid, centre, CityPass.Buildings);
            var roof = new Vector3(0, h, 0);
            var c = f.Corners();
            solid.Quad(c[0] + roof, c[1] + roof, c[2] + roof, c[3] + roof, Vector3.UnitY, Color.Lerp(RoofColor, lot.Color, 0.3f));
            Parapet(solid, f, h, lot.Color * new Color(0.85f, 0.85f, 0.85f));
            // The room is 3 m high, so a centre at h + 1.5 rests it on the roof. Its shift plus
            // half its size reaches 0.28 of the width and 0.25 of the depth from the centre, which
            // keeps it inside the parapet.
            if (h > 20f && f.Width > 12f && f.Depth > 12f)
            {
                var room = new Vector3(f.Width * 0.32f, 3f, f.Depth * 0.3f);
                var at = centre + new Vector3(f.Width * 0.12f * Sign(lot.WindowSeed), h + 1.5f, -f.Depth * 0.1f);
                solid.Box(at, room, Quaternion.Identity, new Color(0.62f, 0.63f, 0.64f), new Color(0.5f, 0.51f, 0.53f));
            }
            Facades(tiles.At(CityLayer.Facades, centre, CityPass.Buildings), solid, lot, palette);

            // The box spans ground to roof height only; parapet and machine room have no collider.
            // CityBuilder counts the children of this parent as its collider total, so each lot
            // must add exactly one.
            var collider = new SceneObject("Building", collidersParent);
            collider.Transform.Position = centre + new Vector3(0, h / 2, 0);
            collider.AddComponent<BoxCollider>(b => b.Size = new Vector3(f.Width, h, f.Depth));
        }
    }

    /// <summary>
    /// Parity picks the side, and the bit test also works for negative seeds.
    /// </summary>
    private static float Sign(int seed) => (seed & 1) == 0 ? 1 : -1;

    private static void Parapet(CityMeshWriter w, RectXZ f, float h, Color color)
    {
        const float t = 0.35f, ph = 0.7f;
        float y = h + ph / 2;
        var c = f.Center;
        // Walls are moved in by half their thickness so their outer faces stay flush with the
        // facades. The first two run the full width and the other two are shortened by both
        // thicknesses, so boxes don't overlap at the corners.
        w.Box(new Vector3(c.X, y, f.MinZ + t / 2), new Vector3(f.Width, ph, t), Quaternion.Identity, color);
        w.Box(new Vector3(c.X, y, f.MaxZ - t / 2), new Vector3(f.Width, ph, t), Quaternion.Identity, color);
        w.Box(new Vector3(f.MinX + t / 2, y, c.Z), new Vector3(t, ph, f.Depth - 2 * t), Quaternion.Identity, color);
        w.Box(new Vector3(f.MaxX - t / 2, y, c.Z), new Vector3(t, ph, f.Depth - 2 * t), Quaternion.Identity, color);
    }

    private static void Facades(CityMeshWriter facades, CityMeshWriter solid, BuildingLot lot, IReadOnlyList<Color> palette)
    {
        var f = lot.Footprint;
        var (band, brightness) = CityTextures.BandOf(palette, lot.Color);
        // Only whole floors get windows: a height of 22 with floors of 3.5 gives 6 floors and a
        // top of 21, leaving 1 m for the plain band.
        int floors = Math.Max(1, Math.Min(lot.Floors, (int)(lot.Height / lot.FloorHeight)));
        float top = floors * lot.FloorHeight;
        uint h = (uint)lot.WindowSeed * 2654435761u;
        var tint = new Color(brightness, brightness, brightness);
        // Four facades, each from its left corner to its right corner as seen from outside.
        var sides = new (Vector3 L, Vector3 R, Vector3 N)[]
        {
            (new(f.MinX, 0, f.MinZ), new(f.MaxX, 0, f.MinZ), -Vector3.UnitZ),
            (new(f.MaxX, 0, f.MinZ), new(f.MaxX, 0, f.MaxZ), Vector3.UnitX),
            (new(f.MaxX, 0, f.MaxZ), new(f.MinX, 0, f.MaxZ), Vector3.UnitZ),
            (new(f.MinX, 0, f.MaxZ), new(f.MinX, 0, f.MinZ), -Vector3.UnitX),
        };
        foreach (var (left, right, normal) in sides)
        {
            float width = Vector3.Distance(left, right);
            // Bays stretch to fill the wall exactly: 26 m gives 8 bays of 3.25 m.
            int bays = Math.Max(1, (int)MathF.Round(width / BayWidth));
            for (int b0 = 0; b0 < bays; b0 += CityTextures.AtlasCells)
            {
                int nb = Math.Min(CityTextures.AtlasCells, bays - b0);
                for (int f0 = 0; f0 < floors; f0 += CityTextures.AtlasCells)
                {
                    int nf = Math.Min(CityTextures.AtlasCells, floors - f0);
                    // The hash steps once per piece and wraps on overflow, so changing the order
                    // of sides or pieces changes every facade's look.
                    h = h * 1664525 + 1013904223;
                    // The modulus keeps start plus count within the atlas cells; a piece as wide
                    // as the atlas can only start at 0.
                    int cu = (int)((h >> 8) % (uint)(CityTextures.AtlasCells - nb + 1));
                    int cv = (int)((h >> 20) % (uint)(CityTextures.AtlasCells - nf + 1));
                    Piece(facades, left, right, normal, b0 / (float)bays, (b0 + nb) / (float)bays, f0 * lot.FloorHeight, (f0 + nf) * lot.FloorHeight,
                        band, palette.Count, cu, nb, cv, nf, tint);
                }
            }
            if (lot.Height - top > 0.05f)
            {
                var y0 = new Vector3(0, top, 0);
                var y1 = new Vector3(0, lot.Height, 0);
                solid.Quad(left + y0, right + y0, right + y1, left + y1, normal, lot.Color);
            }
        }
    }

    private static void Piece(CityMeshWriter w, Vector3 left, Vector3 right, Vector3 normal, float s0, float s1, float y0, float y1,
        int band, int bands, int cu, int nb, int cv, int nf, Color tint)
    {
        float cells = CityTextures.AtlasCells;
        // With 4 bands, band 1 covers u from 0.25 to 0.5, and the piece stays within it.
        float u0 = (band + cu / cells) / bands, u1 = (band + (cu + nb) / cells) / bands;
        // Texture rows run down: the top of the piece takes the smaller v.
        float vTop = cv / cells, vBottom = (cv + nf) / cells;
        var a = Vector3.Lerp(left, right, s0);
        var b = Vector3.Lerp(left, right, s1);
        var lo = new Vector3(0, y0, 0);
        var hi = new Vector3(0, y1, 0);
        w.Quad(a + lo, b + lo, b + hi, a + hi, normal, tint,
            new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop), new Vector2(u0, vTop));
    }
}
