using System.Numerics;

namespace Engine;

/// <summary>Base of the 3D colliders. PLACEHOLDER: the physics layer fills this in.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A 3D contact as seen by one side.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Vector3 RelativeVelocity { get; init; }
}
