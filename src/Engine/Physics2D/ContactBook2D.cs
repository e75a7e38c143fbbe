using System.Numerics;

namespace Engine;

/// <summary>
/// Delivers 2D contacts like the 3D book: to the components of each side's collider object and,
/// for a collider on a child of its body, of the body's object; enabled components of active
/// objects only, checked before every call.
/// </summary>
internal sealed class ContactBook2D : ContactBook<Collider2D>
{
    protected override bool IsAwake(Collider2D collider) =>
        collider.Body?.Native is { } native && collider.Body.BodyType != RigidbodyType2D.Static && native.Awake;

    protected override void Wake(Collider2D collider) => collider.Body?.WakeUp();

    protected override void Deliver(ContactPair<Collider2D> pair, ContactPhase phase)
    {
        DeliverSide(pair, phase, sideA: true);
        DeliverSide(pair, phase, sideA: false);
    }

    private static void DeliverSide(ContactPair<Collider2D> pair, ContactPhase phase, bool sideA)
    {
        var self = sideA ? pair.A : pair.B;
        var other = sideA ? pair.B : pair.A;
        var selfBody = (Rigidbody2D?)(sideA ? pair.BodyA : pair.BodyB);
        Collision2D? view = null;
        if (!pair.IsTrigger)
        {
            view = (Collision2D?)(sideA ? pair.ViewA : pair.ViewB);
            if (view == null)
            {
                view = new Collision2D();
                if (sideA) pair.ViewA = view; else pair.ViewB = view;
            }
            var n = sideA ? -pair.Normal : pair.Normal;
            var v = sideA ? pair.RelativeVelocity : -pair.RelativeVelocity;
            view.Collider = other;
            view.Rigidbody = (Rigidbody2D?)(sideA ? pair.BodyB : pair.BodyA);
            view.ThisCollider = self;
            view.Point = new Vector2(pair.Point.X, pair.Point.Y);
            view.Normal = new Vector2(n.X, n.Y);
            view.RelativeVelocity = new Vector2(v.X, v.Y);
        }
        var own = self.SceneObject;
        DeliverTo(own, phase, other, view);
        if (selfBody != null && !ReferenceEquals(selfBody.SceneObject, own))
            DeliverTo(selfBody.SceneObject, phase, other, view);
    }

    private static void DeliverTo(SceneObject obj, ContactPhase phase, Collider2D other, Collision2D? view)
    {
        var list = obj.ComponentList;
        var need = view == null ? ContactHandlers.Trigger2D : ContactHandlers.Collision2D;
        for (int i = 0; i < list.Count; i++)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.PendingDestroy) return;
            var c = list[i];
            if (c.IsDestroyed || !c.Enabled || (c.ContactHandlers & need) == 0) continue;
            if (view == null)
            {
                switch (phase)
                {
                    case ContactPhase.Enter: c.SendTriggerEnter2D(other); break;
                    case ContactPhase.Stay: c.SendTriggerStay2D(other); break;
                    default: c.SendTriggerExit2D(other); break;
                }
            }
            else
            {
                switch (phase)
                {
                    case ContactPhase.Enter: c.SendCollisionEnter2D(view); break;
                    case ContactPhase.Stay: c.SendCollisionStay2D(view); break;
                    default: c.SendCollisionExit2D(view); break;
                }
            }
        }
    }
}
