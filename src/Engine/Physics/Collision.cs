using System.Numerics;

namespace Engine;

/// <summary>
/// A solid contact as one side sees it. The record is reused from call to call (and between
/// contacts): read it in the callback and copy what you need to keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other side's body, null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>The object of the other side's collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The other side's body transform, or its collider's when it has no body.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    /// <summary>This side's collider (a child collider when the call reaches the body's object).</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>This side's velocity minus the other side's, when the contact was last seen (world space).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>A world-space point of the contact.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit normal in world space, pointing from the other side toward this one.</summary>
    public Vector3 Normal { get; internal set; }
}
