using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Hooks into the library's collision pipeline: the layer matrix decides which pairs are tested,
/// and every detected contact is reported to the contact book. Trigger contacts are recorded and
/// then discarded, so nothing bounces off a trigger. The world steps on one thread, so these
/// calls never run concurrently.
/// </summary>
internal sealed class ContactFilter3D : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsSystem _world;

    public ContactFilter3D(PhysicsSystem world) { _world = world; }

    /// <summary>
    /// The tree's pair filter (<see cref="OwnedShapes.TreePairs"/>), as a delegate over an
    /// instance: one over a static method passes every call through an argument-shuffling stub,
    /// and the tree asks for every candidate pair of every step.
    /// </summary>
    public bool TreePairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => OwnedShapes.TreePairs(proxyA, proxyB);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var layers = _world.Layers;
        if (layers.AllCollide) return true;
        if (!OwnedShapes.TryLayer(proxyA, out int a) || !OwnedShapes.TryLayer(proxyB, out int b)) return true;
        return layers.Collide(a, b);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var ca = OwnedShapes.OwnerOf(shapeA);
        var cb = OwnedShapes.OwnerOf(shapeB);
        if (ca == null || cb == null) return true;
        bool trigger = ca.IsTrigger || cb.IsTrigger;
        // Objects waiting for their end-of-frame destroy still collide but no longer report.
        if (!ca.SceneObject.PendingDestroy && !cb.SceneObject.PendingDestroy)
        {
            Vector3 va = shapeA.RigidBody.Data.Velocity;
            Vector3 vb = shapeB.RigidBody.Data.Velocity;
            Vector3 point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
            _world.Contacts.Report(ca, cb, trigger, ca.Body, cb.Body, point, normal, va - vb);
        }
        return !trigger;
    }
}
