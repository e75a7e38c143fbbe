using System.Numerics;

namespace Engine;

/// <summary>Base of the 2D colliders. PLACEHOLDER: the 2D physics layer fills this in.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A 2D contact as seen by one side.</summary>
public sealed class Collision2D
{
    public required Collider2D Collider { get; init; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Vector2 RelativeVelocity { get; init; }
}
