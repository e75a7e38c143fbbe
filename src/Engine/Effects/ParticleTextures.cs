namespace Engine;

/// <summary>Pictures for particles, drawn in code once per process.</summary>
public static class ParticleTextures
{
    private static Texture? _softDot, _puff, _square;

    /// <summary>A white dot whose edge fades out.</summary>
    public static Texture SoftDot => _softDot ??= Radial("particle dot", 64, noise: 0f);

    /// <summary>A ragged soft cloud for smoke.</summary>
    public static Texture Puff => _puff ??= Radial("particle puff", 64, noise: 0.35f);

    /// <summary>A solid white square (confetti).</summary>
    public static Texture Square => _square ??= Solid("particle square", 8);

    private static Texture Radial(string name, int size, float noise)
    {
        var t = new Texture(size, size, name: name);
        var random = new Random(size * 31 + (int)(noise * 100));
        // A little value noise on a coarse grid makes smoke less like a perfect disc.
        var grid = new float[9, 9];
        for (int y = 0; y < 9; y++) for (int x = 0; x < 9; x++) grid[x, y] = random.NextSingle();
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                a = a * a * (3 - 2 * a);
                if (noise > 0) a *= 1 - noise + noise * Sample(grid, x / (float)size * 8, y / (float)size * 8);
                t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        return t;
    }

    private static float Sample(float[,] g, float x, float y)
    {
        int x0 = (int)x, y0 = (int)y;
        float fx = x - x0, fy = y - y0;
        float a = g[x0, y0] + (g[x0 + 1, y0] - g[x0, y0]) * fx;
        float b = g[x0, y0 + 1] + (g[x0 + 1, y0 + 1] - g[x0, y0 + 1]) * fx;
        return a + (b - a) * fy;
    }

    private static Texture Solid(string name, int size)
    {
        var px = new byte[size * size * 4];
        Array.Fill(px, (byte)255);
        return new Texture(size, size, px, name) { Smooth = false };
    }
}
