using System.Numerics;
using Engine;

namespace Content.MiniGames.Standalone;

/// <summary>Pictures of the knife hit, drawn once in code: a wheel piece (a 45-degree wedge) and the knife.</summary>
internal static class KnifeHitArt
{
    private static Sprite? _wedge, _knife;
    private static readonly object Gate = new();

    /// <summary>
    /// A white wedge of a wheel of <paramref name="radius"/>, pointing up from the centre of a
    /// square picture twice the radius wide; tint it with the image colour.
    /// </summary>
    public static Sprite Wedge(int radius)
    {
        lock (Gate) return _wedge ??= MakeWedge(radius);
    }

    public static Sprite Knife()
    {
        lock (Gate) return _knife ??= MakeKnife();
    }

    private static Sprite MakeWedge(int radius)
    {
        int size = radius * 2;
        var canvas = new PixelCanvas(size, size);
        var centre = new Vector2(radius, radius);
        const float half = 22.5f * MathF.PI / 180f;
        // Outward normals of the wedge's two sides (y down in the picture; the wedge points to -y).
        var leftNormal = new Vector2(-MathF.Cos(half), MathF.Sin(half));
        var rightNormal = new Vector2(MathF.Cos(half), MathF.Sin(half));
        float Shape(Vector2 p)
        {
            var d = p - centre;
            float outer = d.Length() - (radius - 2);
            float a = Vector2.Dot(d, leftNormal) + 3f;
            float b = Vector2.Dot(d, rightNormal) + 3f;
            return MathF.Max(outer, MathF.Max(a, b));
        }
        canvas.Fill(Shape, p =>
        {
            // A little lighter toward the rim.
            float t = Math.Clamp(Vector2.Distance(p, centre) / radius, 0f, 1f);
            float v = 0.82f + 0.18f * t;
            return new Color(v, v, v, 1f);
        });
        return new Sprite(canvas.ToTexture("wheel wedge"), name: "wheel wedge");
    }

    private static Sprite MakeKnife()
    {
        const int w = 64, h = 200;
        var canvas = new PixelCanvas(w, h);
        var blade = new[] { new Vector2(32, 2), new Vector2(46, 40), new Vector2(46, 112), new Vector2(18, 112), new Vector2(18, 40) };
        var edge = new[] { new Vector2(32, 2), new Vector2(32, 112), new Vector2(18, 112), new Vector2(18, 40) };
        canvas.Fill(p => Sdf.Polygon(p, blade), Color.FromHex("#CFD8DC"));
        canvas.Fill(p => Sdf.Polygon(p, edge), Color.FromHex("#ECEFF1"));
        canvas.Fill(p => Sdf.RoundedBox(p, new Vector2(32, 118), new Vector2(26, 7), 4), Color.FromHex("#FFC107"));
        canvas.Fill(p => Sdf.RoundedBox(p, new Vector2(32, 158), new Vector2(13, 36), 8), Color.FromHex("#B71C1C"));
        canvas.Fill(p => Sdf.RoundedBox(p, new Vector2(29, 158), new Vector2(5, 30), 4), Color.FromHex("#E53935"));
        canvas.Fill(p => Sdf.Circle(p, new Vector2(32, 190), 7), Color.FromHex("#FFC107"));
        return new Sprite(canvas.ToTexture("knife"), name: "knife");
    }
}
