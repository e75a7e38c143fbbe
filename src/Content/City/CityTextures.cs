using Engine;

namespace Content.City;

/// <summary>Textures of the city, generated once: the fine grain of paving and the window atlas of the facades.</summary>
public static class CityTextures
{
    /// <summary>Window cells per side of one colour's band; a facade piece uses at most this many bays and floors.</summary>
    public const int AtlasCells = 8;
    private const int Cell = 32;

    private static Texture? _grain;
    private static readonly object Gate = new();
    // Every level has its own palette: the last atlas asked for is kept (a level played again
    // finds it), the others only weakly, so a long session does not hold one 1.5 MiB atlas, and
    // its GPU copy, per level played.
    private static readonly Dictionary<string, WeakReference<Texture>> Facades = new();
    private static Texture? _lastFacades;

    /// <summary>Near-white noise: multiplied with vertex colours it gives asphalt and stone a grain.</summary>
    public static Texture Grain => _grain ??= MakeGrain();

    /// <summary>
    /// Facades of every wall colour of a palette side by side: band b is
    /// <see cref="AtlasCells"/> x <see cref="AtlasCells"/> window bays on a wall of colour b — dark
    /// glass with a sky sheen, or warm lit rooms (<paramref name="litShare"/> of them). The wall is
    /// painted in, so facades draw opaque in one pass.
    /// </summary>
    public static Texture FacadeAtlas(IReadOnlyList<Color> palette, float litShare)
    {
        var colors = palette.Count > 0 ? palette : new[] { new Color(0.7f, 0.7f, 0.7f) };
        string key = string.Join(";", colors.Select(c => c.ToString())) + "|" + MathF.Round(Math.Clamp(litShare, 0, 1) * 100);
        lock (Gate)
        {
            if (Facades.TryGetValue(key, out var held) && held.TryGetTarget(out var t)) return _lastFacades = t;
            t = MakeFacades(colors, Math.Clamp(litShare, 0, 1));
            Facades[key] = new WeakReference<Texture>(t);
            return _lastFacades = t;
        }
    }

    /// <summary>The band of the palette colour nearest to <paramref name="c"/>, and the brightness that turns the band's colour into it.</summary>
    public static (int Band, float Brightness) BandOf(IReadOnlyList<Color> palette, Color c)
    {
        int best = 0;
        float bestD = float.MaxValue;
        float cl = c.R + c.G + c.B;
        for (int i = 0; i < palette.Count; i++)
        {
            var p = palette[i];
            float pl = p.R + p.G + p.B;
            float k = pl > 1e-3f ? cl / pl : 1;
            float d = Sq(c.R - p.R * k) + Sq(c.G - p.G * k) + Sq(c.B - p.B * k) + 0.05f * Sq(1 - k);
            if (d < bestD) { bestD = d; best = i; }
        }
        float l = palette.Count > 0 ? palette[best].R + palette[best].G + palette[best].B : cl;
        return (best, l > 1e-3f ? Math.Clamp(cl / l, 0.8f, 1.2f) : 1f);
    }

    private static float Sq(float v) => v * v;

    private static Texture MakeGrain()
    {
        const int size = 64;
        var t = new Texture(size, size, name: "city grain");
        uint h = 2166136261;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                h = (h ^ (uint)(x * 73856093 ^ y * 19349663)) * 16777619;
                float n = (h >> 8 & 0xFFFF) / 65535f;
                // Mostly fine speckle, a few darker grains.
                float v = 0.9f + 0.1f * n - ((h & 31) == 0 ? 0.08f : 0);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.MarkChanged();
        return t;
    }

    private static Texture MakeFacades(IReadOnlyList<Color> palette, float litShare)
    {
        int band = AtlasCells * Cell;
        int width = band * palette.Count, height = band;
        var px = new byte[width * height * 4];
        uint h = 0x9E3779B9;
        for (int b = 0; b < palette.Count; b++)
        {
            var wall = palette[b];
            var seam = wall * new Color(0.9f, 0.9f, 0.9f);
            for (int cy = 0; cy < AtlasCells; cy++)
                for (int cx = 0; cx < AtlasCells; cx++)
                {
                    h = h * 1664525 + 1013904223;
                    bool lit = (h >> 16) % 1000 < litShare * 1000;
                    float warm = ((h >> 4) & 255) / 255f;
                    bool blind = ((h >> 12) & 7) == 0;
                    int ox = b * band + cx * Cell, oy = cy * Cell;
                    for (int y = 0; y < Cell; y++)
                        for (int x = 0; x < Cell; x++)
                        {
                            Color c;
                            bool pane = x >= 6 && x < Cell - 6 && y >= 6 && y < Cell - 6;
                            bool frame = !pane && x >= 5 && x < Cell - 5 && y >= 5 && y < Cell - 5;
                            if (y == Cell - 5 && x >= 4 && x < Cell - 4) c = new Color(0.86f, 0.86f, 0.84f); // sill
                            else if (y == Cell - 1) c = seam;                                                  // floor line
                            else if (pane)
                            {
                                float fy = (y - 6) / (float)(Cell - 12);
                                if (x == Cell / 2) c = new Color(0.28f, 0.3f, 0.33f);
                                else if (lit) c = blind && fy < 0.4f
                                    ? new Color(0.93f, 0.82f, 0.62f)
                                    : Color.Lerp(new Color(1f, 0.9f, 0.62f), new Color(1f, 0.77f, 0.44f), warm * 0.6f + fy * 0.4f);
                                else c = Color.Lerp(new Color(0.5f, 0.62f, 0.74f), new Color(0.14f, 0.18f, 0.25f), MathF.Min(1, fy * 1.3f));
                            }
                            else if (frame) c = new Color(0.3f, 0.32f, 0.35f);
                            else c = wall;
                            int i = ((oy + y) * width + ox + x) * 4;
                            var (r, g, bb, _) = c.ToBytes();
                            px[i] = r; px[i + 1] = g; px[i + 2] = bb; px[i + 3] = 255;
                        }
                }
        }
        return new Texture(width, height, px, "facade atlas");
    }
}
