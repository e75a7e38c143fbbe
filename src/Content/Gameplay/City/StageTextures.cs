using Engine;

namespace Content.Gameplay.City;

/// <summary>Textures the stage is painted with, drawn in code once per run.</summary>
public static class StageTextures
{
    private static Texture? _facade, _asphalt, _chevron;

    static StageTextures()
    {
        EngineRuntime.RegisterStaticReset(() => { _facade = _asphalt = _chevron = null; });
    }

    /// <summary>
    /// One window bay of a facade: white wall (tinted by the building's colour) round a pane of
    /// dark glass with a lighter sky reflection at the top. Tiles across a wall, one bay per
    /// column and floor.
    /// </summary>
    public static Texture Facade => _facade ??= MakeFacade();

    /// <summary>Asphalt with a fine grain, white: roads tint it.</summary>
    public static Texture Asphalt => _asphalt ??= MakeAsphalt();

    /// <summary>Arrows pointing along +V for the boost pads.</summary>
    public static Texture Chevron => _chevron ??= MakeChevron();

    private static Texture MakeFacade()
    {
        const int w = 32, h = 32;
        var t = new Texture(w, h, name: "facade bay");
        var wall = new Color(1, 1, 1);
        var frame = new Color(0.78f, 0.78f, 0.8f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool pane = x >= 6 && x < 26 && y >= 7 && y < 25;
                bool rim = x >= 5 && x < 27 && y >= 6 && y < 26;
                Color c = wall;
                if (rim) c = frame;
                if (pane)
                {
                    // Top rows of a pane catch the sky.
                    float k = (y - 7) / 18f;
                    c = Color.Lerp(new Color(0.48f, 0.56f, 0.66f), new Color(0.16f, 0.2f, 0.27f), k);
                }
                if (y >= 27 && y < 29) c = frame; // floor line
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return t;
    }

    private static Texture MakeAsphalt()
    {
        const int s = 64;
        var t = new Texture(s, s, name: "asphalt");
        var rng = new Random(11);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float g = 0.9f + 0.1f * rng.NextSingle();
                t.SetPixel(x, y, new Color(g, g, g));
            }
        t.MarkChanged();
        return t;
    }

    private static Texture MakeChevron()
    {
        const int s = 64;
        var t = new Texture(s, s, name: "chevron");
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // A "^" every half texture: |x - centre| + (y mod 32) within a band.
                float cx = MathF.Abs(x - 31.5f) / 31.5f;
                float v = (y % 32) / 32f;
                float d = v - (1 - cx) * 0.6f;
                bool on = d > 0 && d < 0.28f;
                t.SetPixel(x, y, on ? Color.White : new Color(0.16f, 0.17f, 0.2f));
            }
        t.MarkChanged();
        return t;
    }
}
