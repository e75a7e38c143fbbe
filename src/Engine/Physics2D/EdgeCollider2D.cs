/*
 * Turns a list of points into separate edge shapes in metres, one for each pair of neighbours,
 * already placed and turned in the body's frame.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine;

/// <summary>An open line through <see cref="Points"/> (local pixels, around the offset): walls and ramps.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-50, 0), new(50, 0) };

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        // Copied and checked before the swap, so one refused point leaves the old line whole.
        var copy = points.ToArray();
        foreach (var p in copy) if (!PhysicsValues.Finite(p, "EdgeCollider2D point")) return;
        _points = copy;
        MarkDirty();
    }

    /// <summary>
    /// An edge takes no share of the body's mass.
    /// </summary>
    internal override float Area(Vector2 scale) => 0f;

    internal override void CreateShapes(List<Shape> into, Vector2 scale, Vector2 position, float angle, float density)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = Turn(_points[i]);
            var b = Turn(_points[i + 1]);
            // Points that nearly coincide give no edge.
            if (Vector2.DistanceSquared(a, b) < PhysicsValues.Tiny * PhysicsValues.Tiny) continue;
            into.Add(new EdgeShape(Aether.ToAether(a), Aether.ToAether(b)));
        }

        Vector2 Turn(Vector2 p)
        {
            // Scaled before turning: (50, 0) at scale 1 and 90 degrees becomes (0, 0.5).
            var s = p * scale / Physics2D.PixelsPerMeter;
            return position + new Vector2(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos);
        }
    }
}
