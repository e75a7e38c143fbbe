/*
 * Rasterises shapes into textures by testing points against inside/outside functions, and keeps
 * the results for reuse. Disc and Icon build on first request and return the stored texture
 * afterwards. Coverage turns a yes/no shape test into a soft-edged fraction, which becomes alpha
 * for outlines and a blend weight for motifs. The caches have no lock, so they rely on a single
 * painting thread.
 */
using Engine;

namespace Platform.Ads;

/// <summary>
/// Pictures the ads draw, made in code: a soft white disc (round corners, wheels, suns) and an
/// icon per house ad. Built on first use by the thread that paints.
/// </summary>
internal sealed class CreativeArt
{
    private const int DiscSize = 64;
    private const int IconSize = 128;
    private const int Samples = 4;
    private readonly Dictionary<HouseAd, Texture> _icons = new();
    private Texture? _disc;

    /// <summary>A white disc with an anti-aliased edge, tinted by the vertex colour when drawn.</summary>
    public Texture Disc => _disc ??= MakeDisc();

    /// <summary>
    /// HouseAd is a record, so the key compares by value, except that its Features array compares
    /// by reference. Reusing the same ad instances therefore keeps this at one texture per ad.
    /// </summary>
    public Texture Icon(HouseAd ad)
    {
        if (!_icons.TryGetValue(ad, out var t)) _icons[ad] = t = MakeIcon(ad);
        return t;
    }

    private static Texture MakeDisc()
    {
        var t = new Texture(DiscSize, DiscSize, name: "ads disc");
        float r = DiscSize / 2f;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
            {
                // The circle touches all four texture edges. Draw2D.RoundedRect relies on that
                // when it uses each quarter of the texture as one corner.
                float a = Coverage(x, y, (px, py) => (px - r) * (px - r) + (py - r) * (py - r) <= r * r);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    /// <summary>
    /// Layers are blended in order: gradient, sheen, motif, wheels. The motif comes after the sheen
    /// and so is not lightened by it, and the wheels come last to cover the car body.
    /// </summary>
    private static Texture MakeIcon(HouseAd ad)
    {
        var t = new Texture(IconSize, IconSize, name: "house ad icon " + ad.Title);
        var motif = Motif(ad.Motif);
        Func<float, float, bool>? wheels = ad.Motif == HouseAdMotif.Car ? CarWheels : null;
        var dark = Color.FromHex("#111827");
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                float square = Coverage(x, y, RoundedSquare);
                if (square <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
                // Diagonal blend, from 0 at the top-left pixel to 254/256 at the bottom-right one.
                float g = (x + y) / (2f * IconSize);
                var c = Color.Lerp(ad.Top, ad.Bottom, g);
                // A light sheen across the upper half reads as a glossy app icon.
                if (y < IconSize / 2) c = Color.Lerp(c, Color.White, 0.12f * (1 - y / (IconSize / 2f)));
                c = Color.Lerp(c, ad.Accent, Coverage(x, y, motif));
                if (wheels != null) c = Color.Lerp(c, dark, Coverage(x, y, wheels));
                // Only the outline sets alpha; the motif's coverage has already gone into the
                // colour.
                t.SetPixel(x, y, c with { A = square });
            }
        return t;
    }

    /// <summary>
    /// Tests a 4x4 grid of points at sub-pixel centres (0.125, 0.375, 0.625, 0.875), so the result
    /// moves in steps of 1/16. A pixel with 8 points inside gives 0.5.
    /// </summary>
    private static float Coverage(int x, int y, Func<float, float, bool> inside)
    {
        int hits = 0;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
        return hits / (float)(Samples * Samples);
    }

    /// <summary>
    /// Measures the distance to the nearest point of an inner square spanning 26 to 102. Along a
    /// side only one axis differs, so edges stay straight. Near a corner both do: (4, 4) gives 22²
    /// + 22² = 968, above 26² = 676, and is outside.
    /// </summary>
    private static bool RoundedSquare(float x, float y)
    {
        const float r = 26, s = IconSize;
        float cx = Math.Clamp(x, r, s - r), cy = Math.Clamp(y, r, s - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    /// <summary>
    /// Coordinates are fixed numbers on the 128-pixel icon with y pointing down, so they do not
    /// follow a change of IconSize. Holes are cut with "and not". The last arm draws the crescent
    /// for Moon and for any motif without its own arm.
    /// </summary>
    private static Func<float, float, bool> Motif(HouseAdMotif motif) => motif switch
    {
        HouseAdMotif.Car => (x, y) => Box(x, y, 64, 74, 42, 13) || Box(x, y, 60, 56, 22, 11),
        HouseAdMotif.Plane => (x, y) => InTriangle(x, y, 22, 68, 108, 30, 58, 104) && !InTriangle(x, y, 58, 70, 108, 30, 62, 92),
        HouseAdMotif.Leaf => (x, y) => Ellipse(Rotate(x, y, 64, 64, 0.785f), 64, 64, 42, 22) && !Box(Rotate(x, y, 64, 64, 0.785f).X, Rotate(x, y, 64, 64, 0.785f).Y, 64, 64, 34, 1.5f),
        HouseAdMotif.Gem => (x, y) => MathF.Abs(x - 64) / 38 + MathF.Abs(y - 62) / (y < 62 ? 30 : 44) <= 1,
        _ => (x, y) => Circle(x, y, 60, 64, 36) && !Circle(x, y, 78, 52, 30),
    };

    private static bool CarWheels(float x, float y) => Circle(x, y, 40, 88, 11) || Circle(x, y, 88, 88, 11);

    private static bool Box(float x, float y, float cx, float cy, float hw, float hh) =>
        MathF.Abs(x - cx) <= hw && MathF.Abs(y - cy) <= hh;

    private static bool Circle(float x, float y, float cx, float cy, float r) =>
        (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool Ellipse((float X, float Y) p, float cx, float cy, float rx, float ry) =>
        (p.X - cx) * (p.X - cx) / (rx * rx) + (p.Y - cy) * (p.Y - cy) / (ry * ry) <= 1;

    /// <summary>
    /// Turning the sample point instead of the shape lets Ellipse and Box stay axis-aligned tests;
    /// 0.785 radians is about 45 degrees.
    /// </summary>
    private static (float X, float Y) Rotate(float x, float y, float cx, float cy, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle), dx = x - cx, dy = y - cy;
        return (cx + dx * c - dy * s, cy + dx * s + dy * c);
    }

    /// <summary>
    /// Each value tells which side of one edge the point lies on. Mixed signs mean outside, so
    /// either winding works, and a point exactly on an edge counts as inside.
    /// </summary>
    private static bool InTriangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d1 = (px - bx) * (ay - by) - (ax - bx) * (py - by);
        float d2 = (px - cx) * (by - cy) - (bx - cx) * (py - cy);
        float d3 = (px - ax) * (cy - ay) - (cx - ax) * (py - ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
