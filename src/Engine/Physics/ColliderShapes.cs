using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A library shape that knows which collider it stands for (read in filters and queries).</summary>
internal interface IColliderShape
{
    /// <summary>The collider; null once it has left the world for good (the shape is then in no tree).</summary>
    Collider? Owner { get; }
    /// <summary>The owner's object's layer, kept here for the broad phase, which asks for it for every overlap of every moved box.</summary>
    int Layer { get; set; }
}

/// <summary>
/// What every shape of one collider reaches it through. The library's tree keeps the shapes it
/// last moved in a list it empties without clearing, so a shape can outlive its collider's time
/// in the world: cleared when the collider leaves for good, such a shape no longer keeps the
/// collider, and through it its scene, alive.
/// </summary>
internal sealed class ColliderLink(Collider collider)
{
    public Collider? Collider = collider;
}

internal sealed class OwnedBoxShape(Collider owner, Vector3 size) : BoxShape(size), IColliderShape
{
    private readonly ColliderLink _link = owner.Link;
    public Collider? Owner => _link.Collider;
    public int Layer { get; set; } = owner.SceneObject.Layer;
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    private readonly ColliderLink _link = owner.Link;
    public Collider? Owner => _link.Collider;
    public int Layer { get; set; } = owner.SceneObject.Layer;
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    private readonly ColliderLink _link = owner.Link;
    public Collider? Owner => _link.Collider;
    public int Layer { get; set; } = owner.SceneObject.Layer;
}

/// <summary>A shape placed off the body's centre of mass or turned against the body.</summary>
internal sealed class OwnedTransformedShape : TransformedShape, IColliderShape
{
    private readonly ColliderLink _link;

    public OwnedTransformedShape(Collider owner, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
        : base(inner, offset, JMatrix.CreateFromQuaternion(rotation))
    {
        _link = owner.Link;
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

    public Collider? Owner => _link.Collider;
    public int Layer { get; set; }
}
