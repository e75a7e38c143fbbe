using System.Numerics;
using Engine;

namespace Content.MiniGames;

/// <summary>
/// Paints the mini-games' pictures in code on a 100 x 100 design square (y down) at any pixel
/// size, and keeps each one per run so the renderer uploads it once.
/// </summary>
internal static class ArtKit
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    static ArtKit()
    {
        EngineRuntime.RegisterStaticReset(() => { lock (Cache) Cache.Clear(); });
    }

    public static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var sprite)) return sprite;
            sprite = make();
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A square picture of <paramref name="size"/> pixels painted by <paramref name="paint"/> in design units.</summary>
    public static Sprite Picture(string name, int size, Action<Painter> paint) => Cached($"{name}:{size}", () =>
    {
        var canvas = new PixelCanvas(size, size);
        paint(new Painter(canvas, 100f / size));
        return new Sprite(canvas.ToTexture(name), name: name);
    });

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The point at <paramref name="degrees"/> on a circle (0 to the right, growing clockwise on screen).</summary>
    public static Vector2 OnCircle(Vector2 centre, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>A polygon grown outwards by <paramref name="grow"/> design units (an outline drawn under it).</summary>
    public static Func<Vector2, float> Poly(Vector2[] points, float grow = 0f) => p => Sdf.Polygon(p, points) - grow;

    public static Color Hex(string hex) => Color.FromHex(hex);
}

/// <summary>Fills shapes given in design units onto a pixel canvas.</summary>
internal readonly struct Painter
{
    private readonly PixelCanvas _canvas;
    private readonly float _k;

    public Painter(PixelCanvas canvas, float designUnitsPerPixel) { _canvas = canvas; _k = designUnitsPerPixel; }

    public void Fill(Func<Vector2, float> shape, Color color)
    {
        float k = _k;
        _canvas.Fill(p => shape(p * k) / k, color);
    }

    /// <summary>A shape whose colour depends on the design point (gradients).</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> colorAt)
    {
        float k = _k;
        _canvas.Fill(p => shape(p * k) / k, p => colorAt(p * k));
    }

    /// <summary>Soft light: alpha by design point.</summary>
    public void Glow(Func<Vector2, float> alphaAt, Color color)
    {
        float k = _k;
        _canvas.FillAlpha(p => alphaAt(p * k), color);
    }
}
