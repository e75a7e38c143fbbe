using Jitter2.Dynamics;

namespace Engine;

internal sealed partial class PhysicsSystem
{
    private LibraryStorage? _libraryStorage;

    /// <summary>
    /// A library body for a collider or body that keeps none: its contact storage is sized and its
    /// object's contact receivers are looked up now, while the scene is built, so that its first
    /// contact in the chase allocates nothing.
    /// </summary>
    private RigidBody NewLibraryBody(Component owner, bool dynamic)
    {
        var body = World.CreateRigidBody();
        (_libraryStorage ??= new LibraryStorage(World)).Prepare(body, dynamic);
        foreach (var c in owner.SceneObject.ComponentList) _ = c.ContactHandlers;
        return body;
    }
}
