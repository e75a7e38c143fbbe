namespace Engine;
public abstract class Collider2D : Component { public bool IsTrigger { get; set; } }
public sealed class Collision2D
{
    public required Collider2D Collider { get; init; }
    public SceneObject SceneObject => Collider.SceneObject;
    public System.Numerics.Vector2 RelativeVelocity { get; init; }
    public System.Numerics.Vector2 Normal { get; init; }
}
