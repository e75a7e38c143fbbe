using System.Numerics;

namespace Engine;

/// <summary>The 3D world's contact book: Jitter2 bodies' wake state and the 3D contact calls.</summary>
internal sealed class ContactBook3D : ContactBook<Collider, Collision>
{
    // The most pairs touching at once over all eight chases is 10 (cars in zones, crashes); room
    // for a pile-up beyond that when the world is made, so a new high in the chase grows nothing.
    internal const int ReservedPairs = 64;

    public ContactBook3D() : base(ContactHandlers.Trigger, ContactHandlers.Collision) => Reserve(ReservedPairs);

    protected override bool IsAwake(Collider collider) =>
        collider.Body?.Native is { } native && native.IsActive;

    protected override void Wake(Collider collider) => collider.Body?.WakeUp();

    protected override void Forget(Collision view)
    {
        view.Collider = null!;
        view.Rigidbody = null;
        view.ThisCollider = null!;
    }

    protected override void Describe(Collision view, Collider self, Collider other, Component? otherBody,
        Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        view.Collider = other;
        view.Rigidbody = (Rigidbody?)otherBody;
        view.ThisCollider = self;
        view.Point = point;
        view.Normal = normal;
        view.RelativeVelocity = relativeVelocity;
    }

    protected override void SendTrigger(Component receiver, ContactPhase phase, Collider other)
    {
        if (phase == ContactPhase.Enter) receiver.SendTriggerEnter(other);
        else if (phase == ContactPhase.Stay) receiver.SendTriggerStay(other);
        else receiver.SendTriggerExit(other);
    }

    protected override void SendCollision(Component receiver, ContactPhase phase, Collision view)
    {
        if (phase == ContactPhase.Enter) receiver.SendCollisionEnter(view);
        else if (phase == ContactPhase.Stay) receiver.SendCollisionStay(view);
        else receiver.SendCollisionExit(view);
    }
}
