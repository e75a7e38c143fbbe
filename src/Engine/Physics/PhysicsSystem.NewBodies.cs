using Jitter2.Dynamics;

namespace Engine;

internal sealed partial class PhysicsSystem
{
    private LibraryStorage? _libraryStorage;
    private readonly List<Component> _newOwners = new();

    /// <summary>
    /// A library body for a collider or body that keeps none: its contact storage is sized now,
    /// and its object's contact receivers are looked up before the next step, so that its first
    /// contact in the chase allocates nothing.
    /// </summary>
    private RigidBody NewLibraryBody(Component owner, bool dynamic)
    {
        var body = World.CreateRigidBody();
        (_libraryStorage ??= new LibraryStorage(World)).Prepare(body, dynamic);
        _newOwners.Add(owner);
        return body;
    }

    // At the step, not when the body is made: a scene builder often adds the receiving
    // component after the collider (a zone's behaviour after its box).
    private void LookUpNewReceivers()
    {
        foreach (var owner in _newOwners)
        {
            if (owner.IsDestroyed) continue;
            LookUp(owner.SceneObject);
            if (owner is Rigidbody body)
                foreach (var c in body.Colliders) LookUp(c.SceneObject);
        }
        _newOwners.Clear();
    }

    // A level's teardown makes static bodies for colliders whose car body went first.
    protected override void ForgetTornDown() => _newOwners.RemoveAll(static owner => owner.IsDestroyed);

    private static void LookUp(SceneObject obj)
    {
        foreach (var c in obj.ComponentList) _ = c.ContactHandlers;
    }
}
