using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine;

/// <summary>A circle of <see cref="Radius"/> pixels around the offset; the larger of the X and Y scales applies.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 50f;

    public float Radius
    {
        get => _radius;
        set { if (!PhysicsValues.NonNegative(value, "CircleCollider2D.Radius")) return; _radius = value; MarkDirty(); }
    }

    private float Metres(Vector2 scale) =>
        MathF.Max(_radius * MathF.Max(scale.X, scale.Y) / Physics2D.PixelsPerMeter, PhysicsValues.Tiny);

    internal override float Area(Vector2 scale)
    {
        float r = Metres(scale);
        return MathF.PI * r * r;
    }

    internal override void CreateShapes(List<Shape> into, Vector2 scale, Vector2 position, float angle, float density)
    {
        into.Add(new CircleShape(Metres(scale), density) { Position = Aether.ToAether(position) });
    }
}
