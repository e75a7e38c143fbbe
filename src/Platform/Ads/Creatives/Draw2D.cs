using System.Numerics;
using Engine;

namespace Platform.Ads;

/// <summary>Small drawing helpers over <see cref="DrawList2D"/> for the ad creatives.</summary>
internal static class Draw2D
{
    [ThreadStatic] private static Vertex2D[]? _scratch;

    private static Vertex2D[] Scratch => _scratch ??= new Vertex2D[6];

    /// <summary>A rectangle shading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void GradientV(DrawList2D list, Rect r, Color top, Color bottom) =>
        Corners(list, r, top, top, bottom, bottom);

    /// <summary>A rectangle shading from <paramref name="left"/> to <paramref name="right"/>.</summary>
    public static void GradientH(DrawList2D list, Rect r, Color left, Color right) =>
        Corners(list, r, left, right, right, left);

    private static void Corners(DrawList2D list, Rect r, Color tl, Color tr, Color br, Color bl)
    {
        var v = Scratch;
        var a = new Vertex2D(new(r.X, r.Y), Vector2.Zero, tl);
        var b = new Vertex2D(new(r.XMax, r.Y), Vector2.Zero, tr);
        var c = new Vertex2D(new(r.XMax, r.YMax), Vector2.Zero, br);
        var d = new Vertex2D(new(r.X, r.YMax), Vector2.Zero, bl);
        v[0] = a; v[1] = c; v[2] = b; v[3] = a; v[4] = d; v[5] = c;
        list.AddTriangles(v, null);
    }

    /// <summary>A plain triangle, wound like the draw list's own quads so no renderer culls it.</summary>
    public static void Triangle(DrawList2D list, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
        var v = Scratch;
        v[0] = new Vertex2D(a, Vector2.Zero, color);
        v[1] = new Vertex2D(b, Vector2.Zero, color);
        v[2] = new Vertex2D(c, Vector2.Zero, color);
        list.AddTriangles(v.AsSpan(0, 3), null);
    }

    public static void Disc(DrawList2D list, Vector2 center, float radius, Color color, CreativeArt art) =>
        list.AddQuad(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color, art.Disc);

    /// <summary>A filled rectangle with round corners (quarters of the disc texture at the corners).</summary>
    public static void RoundedRect(DrawList2D list, Rect r, float radius, Color color, CreativeArt art)
    {
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        if (radius < 1) { list.AddQuad(r, color); return; }
        float d = radius;
        list.AddQuad(new Rect(r.X + d, r.Y, r.Width - 2 * d, r.Height), color);
        list.AddQuad(new Rect(r.X, r.Y + d, d, r.Height - 2 * d), color);
        list.AddQuad(new Rect(r.XMax - d, r.Y + d, d, r.Height - 2 * d), color);
        var disc = art.Disc;
        list.AddQuad(new Rect(r.X, r.Y, d, d), color, disc, new Rect(0, 0, 0.5f, 0.5f));
        list.AddQuad(new Rect(r.XMax - d, r.Y, d, d), color, disc, new Rect(0.5f, 0, 0.5f, 0.5f));
        list.AddQuad(new Rect(r.X, r.YMax - d, d, d), color, disc, new Rect(0, 0.5f, 0.5f, 0.5f));
        list.AddQuad(new Rect(r.XMax - d, r.YMax - d, d, d), color, disc, new Rect(0.5f, 0.5f, 0.5f, 0.5f));
    }

    /// <summary>A panel with a soft shadow below it.</summary>
    public static void Panel(DrawList2D list, Rect r, float radius, Color color, CreativeArt art)
    {
        float o = MathF.Max(2, radius * 0.3f);
        RoundedRect(list, new Rect(r.X + o * 0.5f, r.Y + o, r.Width, r.Height), radius, new Color(0, 0, 0, 0.35f), art);
        RoundedRect(list, r, radius, color, art);
    }

    /// <summary>Text at a size that fits <paramref name="maxWidth"/>, no larger than <paramref name="size"/>.</summary>
    public static float FitSize(string text, float size, float maxWidth)
    {
        if (maxWidth <= 0) return 0;
        var w = TextMetrics.Measure(text, size).X;
        return w <= maxWidth ? size : size * maxWidth / w;
    }

    /// <summary>Text centred in <paramref name="box"/>, shrunk to fit its width.</summary>
    public static void TextCentered(DrawList2D list, string text, Rect box, float size, Color color)
    {
        size = FitSize(text, size, box.Width);
        if (size < 4) return;
        var m = TextMetrics.Measure(text, size);
        list.AddText(text, new Vector2(box.X + (box.Width - m.X) / 2, box.Y + (box.Height - m.Y) / 2), size, color);
    }

    /// <summary>Text from the left edge of <paramref name="box"/>, vertically centred, shrunk to fit.</summary>
    public static void TextLeft(DrawList2D list, string text, Rect box, float size, Color color)
    {
        size = FitSize(text, size, box.Width);
        if (size < 4) return;
        var m = TextMetrics.Measure(text, size);
        list.AddText(text, new Vector2(box.X, box.Y + (box.Height - m.Y) / 2), size, color);
    }

    /// <summary>A button: rounded panel with a centred label.</summary>
    public static void Button(DrawList2D list, Rect r, string label, Color fill, Color text, CreativeArt art)
    {
        Panel(list, r, r.Height * 0.3f, fill, art);
        TextCentered(list, label, Inset(r, r.Height * 0.2f), r.Height * 0.45f, text);
    }

    public static Rect Inset(Rect r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));
}
