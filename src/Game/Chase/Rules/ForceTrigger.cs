using System.Numerics;
using Engine;

/// <summary>A zone that gives the player's vehicle one push each time it drives in.</summary>
public sealed class ForceTrigger : Component
{
    public float forceMagnitude = 10f;
    /// <summary>Direction of the push in world space.</summary>
    public Vector3 forceDirection = new(0, 0, 1);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != ChaseTags.Player) return;
        var body = other.SceneObject.GetComponent<Rigidbody>();
        body?.AddForce(forceDirection * forceMagnitude, ForceMode.Impulse);
    }
}
