/*
 * Covers a rounded rectangle with three quads and four quarter-circle fans that meet at their
 * edges without overlapping, so a translucent colour is not blended twice along the seams.
 */
using System.Numerics;
using Engine;

namespace Platform.Android;

/// <summary>Fills a rectangle with rounded corners as triangles of a <see cref="DrawList2D"/>.</summary>
public static class RoundedBox
{
    private const int CornerSegments = 6;

    public static void Add(DrawList2D list, Rect r, float radius, Color color)
    {
        // Half the shorter side is the largest radius that fits: a 100 by 40 box asked for 30 gets
        // 20, and its side quads shrink to zero height. A negative width or height makes
        // Math.Clamp throw, because the upper bound falls below 0.
        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);
        if (radius <= 0.5f) { list.AddQuad(r, color); return; }
        // Middle column, then the two side columns between the corners.
        list.AddQuad(new Rect(r.X + radius, r.Y, r.Width - 2 * radius, r.Height), color);
        list.AddQuad(new Rect(r.X, r.Y + radius, radius, r.Height - 2 * radius), color);
        list.AddQuad(new Rect(r.XMax - radius, r.Y + radius, radius, r.Height - 2 * radius), color);
        // One scratch buffer serves the four corners in turn; Corner overwrites all 18 vertices
        // before handing it on.
        Span<Vertex2D> fan = stackalloc Vertex2D[CornerSegments * 3];
        // Angle π points left and 1.5π up, so the quarter starting at π fills the top left; the
        // other starts follow clockwise.
        Corner(list, fan, new Vector2(r.X + radius, r.Y + radius), radius, MathF.PI, color);
        Corner(list, fan, new Vector2(r.XMax - radius, r.Y + radius), radius, 1.5f * MathF.PI, color);
        Corner(list, fan, new Vector2(r.XMax - radius, r.YMax - radius), radius, 0, color);
        Corner(list, fan, new Vector2(r.X + radius, r.YMax - radius), radius, 0.5f * MathF.PI, color);
    }

    // A quarter circle from angle `start` (y grows downwards, so angles turn clockwise on screen).
    private static void Corner(DrawList2D list, Span<Vertex2D> fan, Vector2 centre, float radius, float start, Color color)
    {
        float step = MathF.PI / 2 / CornerSegments;
        for (int i = 0; i < CornerSegments; i++)
        {
            float a0 = start + i * step, a1 = a0 + step;
            fan[i * 3] = new Vertex2D(centre, Vector2.Zero, color);
            fan[i * 3 + 1] = new Vertex2D(centre + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), Vector2.Zero, color);
            fan[i * 3 + 2] = new Vertex2D(centre + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), Vector2.Zero, color);
        }
        list.AddTriangles(fan, null);
    }
}
