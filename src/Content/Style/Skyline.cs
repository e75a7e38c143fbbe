/*
 * Paints a row of buildings into a texture pixel by pixel and keeps it as one shared sprite. The
 * first read of Sprite runs Make, and later reads return the stored result until the registered
 * static reset clears it. A fixed random seed makes every redraw come out alike.
 */
using Engine;

namespace Content.Style;

/// <summary>A night skyline drawn in code: building silhouettes with a few lit windows, for the bottom of 2D screens.</summary>
public static class Skyline
{
    public const int Width = 1024, Height = 256;
    private static Sprite? _sprite;

    static Skyline()
    {
        EngineRuntime.RegisterStaticReset(() => _sprite = null);
    }

    public static Sprite Sprite => _sprite ??= Make();

    private static Sprite Make()
    {
        var tex = new Texture(Width, Height, name: "skyline");
        var building = Color.FromHex("#0E1A3D");
        var window = Color.FromHex("#FFD66B");
        var random = new Random(7);
        int x = 0;
        while (x < Width)
        {
            int w = random.Next(40, 110);
            int h = random.Next(70, Height - 10);
            // Leaves a 4-pixel gap before the next building, and clips at the texture's edge
            // because the last building may run past it.
            for (int px = x; px < Math.Min(Width, x + w - 4); px++)
                for (int py = Height - h; py < Height; py++)
                    tex.SetPixel(px, py, building);
            // Windows: small squares in rows, about a third of them lit.
            for (int wy = Height - h + 10; wy < Height - 12; wy += 14)
                for (int wx = x + 8; wx < x + w - 14; wx += 12)
                {
                    // Skips about two windows in three; only lit ones draw a second random number,
                    // for brightness.
                    if (random.NextDouble() > 0.33) continue;
                    var lit = Color.Lerp(building, window, 0.55f + 0.45f * (float)random.NextDouble());
                    for (int px = wx; px < Math.Min(Width, wx + 5); px++)
                        for (int py = wy; py < wy + 6; py++)
                            tex.SetPixel(px, py, lit);
                }
            x += w;
        }
        tex.MarkChanged();
        return new Sprite(tex, name: "skyline");
    }
}
