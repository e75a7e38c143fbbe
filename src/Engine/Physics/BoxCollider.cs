using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="Size"/> (full lengths, object space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (!PhysicsValues.Finite(value, "BoxCollider.Size")) return; _size = Vector3.Abs(value); MarkDirty(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) =>
        new OwnedBoxShape(this, PhysicsValues.AtLeastTiny(_size * scale));
}
