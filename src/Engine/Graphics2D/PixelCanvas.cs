using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A small CPU painter for pictures made in code: shapes given as signed distances are blended
/// over the pixels with a one-pixel soft edge. Coordinates are pixels, y down, pixel centres at +0.5.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _rgba;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size");
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Covers the shape <paramref name="distance"/> (pixels, negative inside) with <paramref name="color"/>.</summary>
    public void Fill(Func<Vector2, float> distance, Color color) => Fill(distance, _ => color);

    /// <summary>Covers a shape with a colour that depends on the point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> colorAt)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, colorAt(p), coverage);
            }
        }
    }

    /// <summary>Sets the alpha of every pixel by a function of the point, in a colour (soft shadows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAlpha(Func<Vector2, float> alphaAt, Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float a = Math.Clamp(alphaAt(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (a > 0f) Blend(x, y, color, a);
            }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * coverage;
        float dstA = _rgba[i + 3];
        float outA = a + dstA * (1f - a);
        if (outA <= 0f) return;
        _rgba[i] = (c.R * a + _rgba[i] * dstA * (1f - a)) / outA;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * dstA * (1f - a)) / outA;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * dstA * (1f - a)) / outA;
        _rgba[i + 3] = outA;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i++)
        {
            float v = _rgba[i];
            // Fully transparent pixels keep white so bilinear edges do not darken tinted sprites.
            if ((i & 3) != 3 && _rgba[(i | 3)] <= 0f) v = 1f;
            bytes[i] = (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
        }
        return new Texture(Width, Height, bytes, name);
    }
}
