using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>The axis a capsule runs along, in the object's space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along
/// <see cref="Direction"/>. The axis scale stretches the height, the larger other scale the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { if (!PhysicsValues.NonNegative(value, "CapsuleCollider.Radius")) return; _radius = value; MarkDirty(); }
    }

    public float Height
    {
        get => _height;
        set { if (!PhysicsValues.NonNegative(value, "CapsuleCollider.Height")) return; _height = value; MarkDirty(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (!Enum.IsDefined(value)) { Log.Warning($"CapsuleCollider.Direction {value} refused; use X, Y or Z"); return; }
            _direction = value;
            MarkDirty();
        }
    }

    // The library's capsule runs along Y; turn it onto the chosen axis.
    internal override Quaternion PrimitiveRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        float axis, across;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case CapsuleDirection.Z: axis = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: axis = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        float radius = PhysicsValues.AtLeastTiny(_radius * across);
        float length = MathF.Max(0f, _height * axis - 2f * radius);
        return new OwnedCapsuleShape(this, radius, length);
    }
}
