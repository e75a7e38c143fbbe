using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// A library body kept, shapeless and inert, while its owner (a switched-off body, or a collider
/// that is not static for now) does not need it, with the world that holds it.
/// </summary>
internal struct ParkedBody
{
    public RigidBody? Body;
    public PhysicsSystem? In;

    public void Park(RigidBody body, PhysicsSystem world)
    {
        Body = body;
        In = world;
    }

    /// <summary>The kept body when <paramref name="world"/> holds it (then no longer kept); otherwise null, and it stays.</summary>
    public RigidBody? TakeIn(PhysicsSystem world)
    {
        if (In != world) return null;
        var body = Body;
        this = default;
        return body;
    }
}
