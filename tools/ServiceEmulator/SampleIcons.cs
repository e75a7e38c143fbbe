/*
 * Draws a fixed set of icons pixel by pixel and turns them into PNG bytes or files. WriteAll walks
 * the Apps table and sends each entry through Draw, where Pixels fills an RGBA buffer and
 * PngWriter encodes it. Plain takes a shorter way, filling a square with one colour before the
 * same encoder. The calls share nothing but constants and the table, so their order is free.
 */
using Engine;

namespace ServiceEmulator;

/// <summary>
/// The icons of the sample's invented apps: a rounded square with a vertical gradient and one of
/// the engine's icon shapes in white. Run "make-icons" to draw them again.
/// </summary>
public static class SampleIcons
{
    public const int Size = 128;

    public sealed record AppArt(string FileName, IconKind Shape, string Top, string Bottom);

    public static readonly AppArt[] Apps =
    {
        new("nightdrift.png", IconKind.Star, "#1E4FD8", "#14285A"),
        new("cointower.png", IconKind.Coin, "#FFC107", "#E65100"),
        new("gemminer.png", IconKind.Gem, "#43A047", "#1B5E20"),
        new("keyquest.png", IconKind.Key, "#8E24AA", "#4A148C"),
        new("heartgarden.png", IconKind.Heart, "#E53935", "#880E4F"),
        new("policechase.png", IconKind.Play, "#14285A", "#000000"),
    };

    /// <summary>Writes every icon into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var app in Apps)
        {
            var path = Path.Combine(folder, app.FileName);
            // An icon already there under the same name is overwritten, so file names in Apps must
            // differ.
            File.WriteAllBytes(path, Draw(app));
            written.Add(path);
        }
        return written;
    }

    public static byte[] Draw(AppArt art) => PngWriter.Encode(Size, Size, Pixels(art));

    /// <summary>A plain square of one colour, for tests that need some valid PNG.</summary>
    public static byte[] Plain(int size, string hex)
    {
        var (r, g, b, a) = Color.FromHex(hex).ToBytes();
        // Four bytes per pixel in the order R, G, B, A: a size of 2 needs 16 bytes.
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a; }
        return PngWriter.Encode(size, size, rgba);
    }

    private static byte[] Pixels(AppArt art)
    {
        var top = Color.FromHex(art.Top);
        var bottom = Color.FromHex(art.Bottom);
        var shape = SpriteFactory.Icon(art.Shape, 80);
        var rgba = new byte[Size * Size * 4];
        const float radius = 28f, half = Size / 2f;
        // The 80-pixel shape is centred: (128 - 80) / 2 = 24, so it covers pixels 24 to 103 on
        // both axes.
        int inset = (Size - 80) / 2;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Rounded square: signed distance to its edge, one pixel of smoothing.
                float qx = MathF.Abs(x + 0.5f - half) - (half - radius), qy = MathF.Abs(y + 0.5f - half) - (half - radius);
                // Negative inside, positive outside. Pixel (0, 0) has qx = qy = 27.5 and lies
                // about 10.9 outside, so its coverage is 0; at (0, 64) the result is -0.5 and
                // coverage is 1.
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                float coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                // Dividing by Size - 1 makes the last row, 127, reach exactly the bottom colour.
                float t = y / (Size - 1f);
                float r = top.R + (bottom.R - top.R) * t, g = top.G + (bottom.G - top.G) * t, b = top.B + (bottom.B - top.B) * t;

                int ix = x - inset, iy = y - inset;
                if (ix >= 0 && iy >= 0 && ix < 80 && iy < 80)
                {
                    var p = shape.Texture.GetPixel((int)shape.Region.X + ix, (int)shape.Region.Y + iy);
                    float k = p.A;
                    // Only the shape's alpha counts: 1 gives white, 0 leaves the gradient.
                    r += (1 - r) * k; g += (1 - g) * k; b += (1 - b) * k;
                }
                int o = (y * Size + x) * 4;
                rgba[o] = (byte)MathF.Round(r * 255);
                rgba[o + 1] = (byte)MathF.Round(g * 255);
                rgba[o + 2] = (byte)MathF.Round(b * 255);
                rgba[o + 3] = (byte)MathF.Round(coverage * 255);
            }
        }
        return rgba;
    }
}
