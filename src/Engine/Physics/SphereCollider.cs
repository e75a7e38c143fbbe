using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis applies.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (!PhysicsValues.NonNegative(value, "SphereCollider.Radius")) return; _radius = value; MarkDirty(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new OwnedSphereShape(this, PhysicsValues.AtLeastTiny(_radius * s));
    }
}
