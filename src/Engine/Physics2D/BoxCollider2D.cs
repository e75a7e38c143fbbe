/*
 * Builds a rectangle polygon in metres from a size in pixels, with the area that mass sharing
 * needs. Both overrides apply the same scale and pixel conversion, so a density worked out from
 * the area fits the shape.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Engine;

/// <summary>A rectangle of <see cref="Size"/> pixels (full width and height) around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = new(100f, 100f);

    public Vector2 Size
    {
        get => _size;
        // A negative width or height is stored as its positive value.
        set { if (!PhysicsValues.Finite(value, "BoxCollider2D.Size")) return; _size = Vector2.Abs(value); MarkDirty(); }
    }

    internal override float Area(Vector2 scale)
    {
        var s = _size * scale / Physics2D.PixelsPerMeter;
        return MathF.Max(s.X * s.Y, PhysicsValues.Tiny);
    }

    internal override void CreateShapes(List<Shape> into, Vector2 scale, Vector2 position, float angle, float density)
    {
        // The rectangle call takes half extents, hence the 2: 100 pixels at scale 1 give 0.5 m.
        var half = Vector2.Max(_size * scale / (2f * Physics2D.PixelsPerMeter), new Vector2(PhysicsValues.Tiny));
        var vertices = PolygonTools.CreateRectangle(half.X, half.Y, Aether.ToAether(position), angle);
        into.Add(new PolygonShape(vertices, density));
    }
}
