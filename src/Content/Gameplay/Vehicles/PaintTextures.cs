using Engine;

namespace Content.Gameplay.Vehicles;

/// <summary>Car paints as small textures (a colour with a soft sheen from the roof down), for traffic cars to pick from.</summary>
public static class PaintTextures
{
    private static Texture[]? _all;

    static PaintTextures()
    {
        EngineRuntime.RegisterStaticReset(() => _all = null);
    }

    public static readonly string[] Colours =
        { "#F5F7FA", "#1B1F27", "#9AA3AE", "#2E5EAA", "#2E7D32", "#F2C230", "#8D5A3B", "#6A1B9A", "#00838F", "#C0C4CA" };

    public static Texture[] All => _all ??= Colours.Select(Make).ToArray();

    private static Texture Make(string hex)
    {
        var basis = Color.FromHex(hex);
        var t = new Texture(8, 16, name: "paint " + hex);
        for (int y = 0; y < 16; y++)
        {
            float k = 0.82f + 0.3f * (1 - y / 15f);
            var c = new Color(MathF.Min(1, basis.R * k), MathF.Min(1, basis.G * k), MathF.Min(1, basis.B * k));
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return t;
    }
}
