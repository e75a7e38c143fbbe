using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A library shape that knows which collider it stands for (read in filters and queries).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    /// <summary>The owner's object's layer, kept here for the broad phase, which asks for it for every overlap of every moved box.</summary>
    int Layer { get; set; }
}

internal sealed class OwnedBoxShape(Collider owner, Vector3 size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int Layer { get; set; } = owner.SceneObject.Layer;
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int Layer { get; set; } = owner.SceneObject.Layer;
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int Layer { get; set; } = owner.SceneObject.Layer;
}

/// <summary>A shape placed off the body's centre of mass or turned against the body.</summary>
internal sealed class OwnedTransformedShape : TransformedShape, IColliderShape
{
    public OwnedTransformedShape(Collider owner, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
        : base(inner, offset, JMatrix.CreateFromQuaternion(rotation))
    {
        Owner = owner;
        Layer = owner.SceneObject.Layer;
        Primitive = inner;
    }

    /// <summary>The shape this one moves and turns.</summary>
    public RigidBodyShape Primitive { get; }

    /// <summary>Moves and turns the shape as a new one made with these values would be (only while on no body).</summary>
    public void Place(Vector3 offset, Quaternion rotation)
    {
        Translation = offset;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
    }

    public Collider Owner { get; }
    public int Layer { get; set; }
}
