using Jitter2.Dynamics;

namespace Engine;

internal sealed partial class PhysicsSystem
{
    private LibraryStorage? _libraryStorage;

    /// <summary>
    /// A library body for a collider or body that keeps none: its contact storage is sized now,
    /// so that its first contact in the chase allocates nothing (the receivers' contact calls
    /// were found when their components were made).
    /// </summary>
    private RigidBody NewLibraryBody(bool dynamic)
    {
        var body = World.CreateRigidBody();
        (_libraryStorage ??= new LibraryStorage(World)).Prepare(body, dynamic);
        return body;
    }
}
