/*
 * Turns a list of pixel points into convex library shapes in metres. Both the area and the shape
 * building start from Local, which scales, turns and shifts the points, or gives null below three
 * points. New points only mark the collider dirty here.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Engine;

/// <summary>
/// A simple polygon through <see cref="Points"/> (local pixels, around the offset), split into
/// convex parts as needed. Fewer than three points, or a polygon that cannot be split, takes no part.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-50, -50), new(50, -50), new(50, 50), new(-50, 50) };

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        // Copied, then checked whole before the swap: one non-finite point leaves the old polygon
        // in force.
        var copy = points.ToArray();
        foreach (var p in copy) if (!PhysicsValues.Finite(p, "PolygonCollider2D point")) return;
        _points = copy;
        MarkDirty();
    }

    internal override float Area(Vector2 scale)
    {
        // Square metres; position and angle are left out because they cannot change an area.
        var v = Local(scale, Vector2.Zero, 0f);
        return v == null ? 0f : MathF.Max(v.GetArea(), 0f);
    }

    internal override void CreateShapes(List<Shape> into, Vector2 scale, Vector2 position, float angle, float density)
    {
        var v = Local(scale, position, angle);
        if (v == null) return;
        try
        {
            // A scale mirrored on one axis, such as (-1, 1), flips the winding, and the partition
            // needs counter-clockwise order.
            if (!v.IsCounterClockWise()) v.Reverse();
            var parts = v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex()
                ? new List<Vertices> { v }
                : Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
            foreach (var part in parts)
                if (part.Count >= 3) into.Add(new PolygonShape(part, density));
        }
        catch (Exception e)
        {
            Log.Warning($"PolygonCollider2D on '{Name}' has a polygon that cannot be used ({e.Message}); it takes no part");
        }
    }

    private Vertices? Local(Vector2 scale, Vector2 position, float angle)
    {
        if (_points.Length < 3) return null;
        var v = new Vertices(_points.Length);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        foreach (var p in _points)
        {
            // Scale comes before the turn, and position is added unscaled, already in metres. At
            // scale 1 and 90 degrees, (50, -50) becomes (0.5, -0.5), then (0.5, 0.5).
            var s = p * scale / Physics2D.PixelsPerMeter;
            v.Add(Aether.ToAether(position + new Vector2(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos)));
        }
        return v;
    }
}
