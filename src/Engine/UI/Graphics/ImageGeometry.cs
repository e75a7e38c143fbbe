using System.Numerics;

namespace Engine.UI;

/// <summary>The shapes of an image: nine-slice cells and filled parts (bar and radial), in local space.</summary>
public static class ImageGeometry
{
    /// <summary>The texture-coordinate rectangle of a sprite region (top-left origin), or the whole texture.</summary>
    public static Rect SpriteUv(Sprite? sprite)
    {
        if (sprite == null) return new Rect(0, 0, 1, 1);
        var t = sprite.Texture;
        var r = sprite.Region;
        return new Rect(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height);
    }

    /// <summary>The uv rectangle of a part of <paramref name="full"/>, where the whole shows <paramref name="uv"/>.</summary>
    public static Rect SubUv(Rect full, Rect uv, Rect part)
    {
        var map = new UvMapping(full, uv);
        var topLeft = map.Map(new Vector2(part.X, part.YMax));
        var bottomRight = map.Map(new Vector2(part.XMax, part.Y));
        return new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    public static Rect PreserveAspect(Rect r, float spriteAspect, Vector2 pivot)
    {
        if (spriteAspect <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float rectAspect = r.Width / r.Height;
        if (rectAspect > spriteAspect)
        {
            float w = r.Height * spriteAspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / spriteAspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    /// <summary>The part of a horizontal or vertical bar that <paramref name="amount"/> fills.</summary>
    public static Rect FillBar(Rect r, bool horizontal, bool fromMax, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (horizontal)
        {
            float w = r.Width * amount;
            return new Rect(fromMax ? r.XMax - w : r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return new Rect(r.X, fromMax ? r.YMax - h : r.Y, r.Width, h);
    }

    /// <summary>
    /// The outline of a radial fill as a fan around the centre: the first point is the centre,
    /// then points on the rectangle's edge from the origin through the swept angle. Angles are
    /// taken in the rectangle's normalised square, so each quarter of the fill reaches one corner.
    /// </summary>
    /// <param name="originDegrees">Start direction: -90 bottom, 0 right, 90 top, 180 left (y up).</param>
    public static void RadialFan(Rect r, float amount, float originDegrees, bool clockwise, List<Vector2> points)
    {
        points.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        float sweep = amount * 360f;
        float sign = clockwise ? -1f : 1f;
        var center = r.Center;
        points.Add(center);
        points.Add(Edge(r, originDegrees));
        // Angles from the start at which the sweep passes a corner (corners sit at 45 + 90k degrees).
        float first = clockwise ? Mod(originDegrees - 45f, 90f) : Mod(45f - originDegrees, 90f);
        if (first < 1e-4f) first = 90f;
        for (float t = first; t < sweep - 1e-4f; t += 90f)
            points.Add(Edge(r, originDegrees + sign * t));
        points.Add(Edge(r, originDegrees + sign * sweep));
    }

    private static Vector2 Edge(Rect r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        float nx = c / m, ny = s / m;
        return new Vector2(r.X + (nx + 1f) * 0.5f * r.Width, r.Y + (ny + 1f) * 0.5f * r.Height);
    }

    private static float Mod(float a, float m) => ((a % m) + m) % m;

    /// <summary>Start direction in degrees for a radial origin: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public static float RadialOriginDegrees(int origin) => (origin & 3) switch
    {
        0 => -90f,
        1 => 0f,
        2 => 90f,
        _ => 180f,
    };
}
