/*
 * Supplies the 2D answers the generic contact book asks for: whether a side is awake, how to wake
 * it, how to fill or clear a contact view, and which component call fits a phase. It adds no state
 * of its own.
 */
using System.Numerics;

namespace Engine;

/// <summary>The 2D world's contact book: Aether bodies' wake state, records in the XY plane and the 2D contact calls.</summary>
internal sealed class ContactBook2D : ContactBook<Collider2D, Collision2D>
{
    public ContactBook2D() : base(ContactHandlers.Trigger2D, ContactHandlers.Collision2D) { }

    /// <summary>
    /// False without a body or its native counterpart, and for a Static body whatever its native
    /// flag says.
    /// </summary>
    protected override bool IsAwake(Collider2D collider) =>
        collider.Body?.Native is { } native && collider.Body.BodyType != RigidbodyType2D.Static && native.Awake;

    protected override void Wake(Collider2D collider) => collider.Body?.WakeUp();

    /// <summary>
    /// Drops the references so that the reused view does not keep objects alive; the vectors stay
    /// until the next Describe.
    /// </summary>
    protected override void Forget(Collision2D view)
    {
        view.Collider = null!;
        view.Rigidbody = null;
        view.ThisCollider = null!;
    }

    protected override void Describe(Collision2D view, Collider2D self, Collider2D other, Component? otherBody,
        Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        view.Collider = other;
        // The cast throws for any body that is not a Rigidbody2D; null passes.
        view.Rigidbody = (Rigidbody2D?)otherBody;
        view.ThisCollider = self;
        view.Point = new Vector2(point.X, point.Y);
        view.Normal = new Vector2(normal.X, normal.Y);
        view.RelativeVelocity = new Vector2(relativeVelocity.X, relativeVelocity.Y);
    }

    protected override void SendTrigger(Component receiver, ContactPhase phase, Collider2D other)
    {
        if (phase == ContactPhase.Enter) receiver.SendTriggerEnter2D(other);
        else if (phase == ContactPhase.Stay) receiver.SendTriggerStay2D(other);
        else receiver.SendTriggerExit2D(other);
    }

    protected override void SendCollision(Component receiver, ContactPhase phase, Collision2D view)
    {
        if (phase == ContactPhase.Enter) receiver.SendCollisionEnter2D(view);
        else if (phase == ContactPhase.Stay) receiver.SendCollisionStay2D(view);
        else receiver.SendCollisionExit2D(view);
    }
}
