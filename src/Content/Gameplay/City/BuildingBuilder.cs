/*
 * Turns each building lot into a tiled block, a box collider and, where they apply, roof boxes and
 * glowing panes. Build walks the lots once and sorts their geometry into three chunked batches by
 * footprint centre; each batch is emitted with its own material only after the loop, when its
 * chunks are complete. RoofDetails and LitWindows each start a new random sequence from the lot's
 * WindowSeed, so a lot looks the same on each build and does not depend on its neighbours. Nothing
 * is kept between calls.
 */
using System.Numerics;
using Content.City;
using Engine;

namespace Content.Gameplay.City;

/// <summary>
/// The district's buildings: walls with tiled window bays in each building's own colour, flat
/// roofs with a few rooftop boxes on the taller ones, a box collider each, and (when the lights
/// are on) glowing windows picked by each building's window seed.
/// </summary>
public static class BuildingBuilder
{
    /// <summary>Width of one window bay on a facade.</summary>
    public const float BayWidth = 3.2f;
    /// <summary>
    /// A soft limit on panes for the whole district. It is tested before a building starts, so the
    /// last one admitted may run past it, and later buildings stay dark.
    /// </summary>
    private const int LitWindowBudget = 9000;
    /// <summary>
    /// The chance that one bay on one floor is lit: a face of 10 floors by 5 bays shows about 11
    /// panes out of 50.
    /// </summary>
    private const float LitShare = 0.22f;

    public static void Build(CityLayout city, StageLook look, Transform parent)
    {
        var root = new SceneObject("Buildings", parent);
        var walls = new ChunkedGeometry();
        var tops = new ChunkedGeometry();
        var lit = new ChunkedGeometry();
        var colliders = new SceneObject("Building Colliders", root.Transform);
        int litCount = 0;
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            var min = new Vector3(f.MinX, 0, f.MinZ);
            var max = new Vector3(f.MaxX, b.Height, f.MaxZ);
            var roof = b.Color * new Color(0.62f, 0.62f, 0.64f);
            walls.At(f.Center).Block(min, max, b.Color, roof, new Vector2(BayWidth, b.FloorHeight));
            // Centring the box at half the height makes it span from Y = 0 to the roof, the same
            // volume as the drawn block.
            StageObjects.AlignedBox(colliders, new Vector3(f.Center.X, b.Height / 2, f.Center.Z), new Vector3(f.Width, b.Height, f.Depth));
            if (b.Height >= 20f) RoofDetails(b, tops.At(f.Center));
            if (look.LightsOn && litCount < LitWindowBudget) litCount += LitWindows(b, lit.At(f.Center));
        }
        var facade = new Material("facades", Color.White) { MainTexture = StageTextures.Facade };
        foreach (var chunk in walls.Emit(root.Transform, "Block", facade))
            chunk.AddComponent<BuildingGrouping>();
        var roofTops = new SceneObject("Roof Details", root.Transform);
        roofTops.AddComponent<HighLODs>();
        tops.Emit(roofTops.Transform, "Roof Details", new Material("roof details", Color.White));
        // With the lights off, or no pane drawn, the batch is empty and no material or objects are
        // made for it.
        if (litCount > 0)
            lit.Emit(root.Transform, "Lit Windows", new Material("lit windows", new Color(1f, 0.85f, 0.55f)) { Emission = new Color(0.95f, 0.75f, 0.4f), ReceivesFog = false });
    }

    /// <summary>
    /// Places one to three boxes. Each side is 2 to 6 m but at most 40% of the footprint, so a roof
    /// 10 m wide caps it at 4 m.
    /// </summary>
    private static void RoofDetails(BuildingLot b, GeometrySink sink)
    {
        var f = b.Footprint;
        var rng = new Random(b.WindowSeed);
        var grey = new Color(0.55f, 0.56f, 0.58f);
        int n = 1 + rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            float w = MathF.Min(f.Width * 0.4f, 2f + rng.NextSingle() * 4f);
            float d = MathF.Min(f.Depth * 0.4f, 2f + rng.NextSingle() * 4f);
            float h = 1.2f + rng.NextSingle() * 2.5f;
            // The box keeps 1 m from both edges where there is room; on a footprint too narrow for
            // that, the random part becomes zero and the box sits 1 m in from the minimum side.
            float x = f.MinX + w / 2 + 1 + rng.NextSingle() * MathF.Max(0, f.Width - w - 2);
            float z = f.MinZ + d / 2 + 1 + rng.NextSingle() * MathF.Max(0, f.Depth - d - 2);
            sink.Block(new Vector3(x - w / 2, b.Height, z - d / 2), new Vector3(x + w / 2, b.Height + h, z + d / 2), grey, grey * new Color(0.85f, 0.85f, 0.85f), new Vector2(100, 100));
        }
    }

    /// <summary>Glowing panes over some of the window bays, just in front of the walls.</summary>
    private static int LitWindows(BuildingLot b, GeometrySink sink)
    {
        // One number is drawn per bay in the fixed order face, floor, bay, so an extra draw
        // anywhere in the loops changes the pattern of the bays after it.
        var rng = new Random(b.WindowSeed);
        var f = b.Footprint;
        int floors = b.Floors;
        int count = 0;
        var glow = Color.White;
        // Panes in the same plane as the wall would flicker against it, so they stand 6 cm out.
        const float eps = 0.06f;
        // Along X faces (south and north), then along Z faces (west and east).
        for (int face = 0; face < 4; face++)
        {
            bool alongX = face < 2;
            float length = alongX ? f.Width : f.Depth;
            // Whole bays are stretched to fill the face: 20 m gives 6 bays of 3.33 m. The minimum
            // of one avoids a division by zero on faces shorter than a bay.
            int bays = Math.Max(1, (int)(length / BayWidth));
            float bay = length / bays;
            for (int floor = 0; floor < floors; floor++)
                for (int k = 0; k < bays; k++)
                {
                    if (rng.NextSingle() > LitShare) continue;
                    // On a 3.2 m floor the pane runs from 0.7 m to 2.5 m above that floor's base.
                    float y0 = floor * b.FloorHeight + b.FloorHeight * (7f / 32f);
                    float y1 = floor * b.FloorHeight + b.FloorHeight * (25f / 32f);
                    float s0 = k * bay + bay * (6f / 32f), s1 = k * bay + bay * (26f / 32f);
                    switch (face)
                    {
                        case 0:
                            sink.Quad(new(f.MinX + s0, y0, f.MinZ - eps), new(f.MinX + s1, y0, f.MinZ - eps), new(f.MinX + s1, y1, f.MinZ - eps), new(f.MinX + s0, y1, f.MinZ - eps), -Vector3.UnitZ, glow);
                            break;
                        case 1:
                            sink.Quad(new(f.MinX + s0, y0, f.MaxZ + eps), new(f.MinX + s1, y0, f.MaxZ + eps), new(f.MinX + s1, y1, f.MaxZ + eps), new(f.MinX + s0, y1, f.MaxZ + eps), Vector3.UnitZ, glow);
                            break;
                        case 2:
                            sink.Quad(new(f.MinX - eps, y0, f.MinZ + s0), new(f.MinX - eps, y0, f.MinZ + s1), new(f.MinX - eps, y1, f.MinZ + s1), new(f.MinX - eps, y1, f.MinZ + s0), -Vector3.UnitX, glow);
                            break;
                        default:
                            sink.Quad(new(f.MaxX + eps, y0, f.MinZ + s0), new(f.MaxX + eps, y0, f.MinZ + s1), new(f.MaxX + eps, y1, f.MinZ + s1), new(f.MaxX + eps, y1, f.MinZ + s0), Vector3.UnitX, glow);
                            break;
                    }
                    count++;
                }
        }
        return count;
    }
}
