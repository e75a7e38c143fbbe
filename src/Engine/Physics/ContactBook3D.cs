namespace Engine;

/// <summary>
/// Delivers 3D contacts: each side's call goes to the components of its collider's object and,
/// when the collider sits on a child of its body, to the components of the body's object too.
/// Only enabled components of active objects not waiting to be destroyed are called, and this is
/// checked again before every call.
/// </summary>
internal sealed class ContactBook3D : ContactBook<Collider>
{
    protected override bool IsAwake(Collider collider) =>
        collider.Body?.Native is { } native && native.IsActive;

    protected override void Wake(Collider collider) => collider.Body?.WakeUp();

    protected override void Deliver(ContactPair<Collider> pair, ContactPhase phase)
    {
        DeliverSide(pair, phase, sideA: true);
        DeliverSide(pair, phase, sideA: false);
    }

    private static void DeliverSide(ContactPair<Collider> pair, ContactPhase phase, bool sideA)
    {
        var self = sideA ? pair.A : pair.B;
        var other = sideA ? pair.B : pair.A;
        var selfBody = (Rigidbody?)(sideA ? pair.BodyA : pair.BodyB);
        Collision? view = null;
        if (!pair.IsTrigger)
        {
            view = (Collision?)(sideA ? pair.ViewA : pair.ViewB);
            if (view == null)
            {
                view = new Collision();
                if (sideA) pair.ViewA = view; else pair.ViewB = view;
            }
            view.Collider = other;
            view.Rigidbody = (Rigidbody?)(sideA ? pair.BodyB : pair.BodyA);
            view.ThisCollider = self;
            view.Point = pair.Point;
            view.Normal = sideA ? -pair.Normal : pair.Normal;
            view.RelativeVelocity = sideA ? pair.RelativeVelocity : -pair.RelativeVelocity;
        }
        var own = self.SceneObject;
        DeliverTo(own, phase, other, view);
        if (selfBody != null && !ReferenceEquals(selfBody.SceneObject, own))
            DeliverTo(selfBody.SceneObject, phase, other, view);
    }

    private static void DeliverTo(SceneObject obj, ContactPhase phase, Collider other, Collision? view)
    {
        var list = obj.ComponentList;
        var need = view == null ? ContactHandlers.Trigger : ContactHandlers.Collision;
        for (int i = 0; i < list.Count; i++)
        {
            // An earlier call may have deactivated or destroyed the object.
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.PendingDestroy) return;
            var c = list[i];
            if (c.IsDestroyed || !c.Enabled || (c.ContactHandlers & need) == 0) continue;
            if (view == null)
            {
                switch (phase)
                {
                    case ContactPhase.Enter: c.SendTriggerEnter(other); break;
                    case ContactPhase.Stay: c.SendTriggerStay(other); break;
                    default: c.SendTriggerExit(other); break;
                }
            }
            else
            {
                switch (phase)
                {
                    case ContactPhase.Enter: c.SendCollisionEnter(view); break;
                    case ContactPhase.Stay: c.SendCollisionStay(view); break;
                    default: c.SendCollisionExit(view); break;
                }
            }
        }
    }
}
