using System.Numerics;

namespace Platform.Vehicles;

/// <summary>
/// Pushes on one body summed as a force through its centre of mass and a torque about it, so the
/// body is pushed once for all of them (<see cref="Engine.Rigidbody.AddImpulses"/>).
/// </summary>
internal struct PushSum
{
    // The sums are kept four wide (the fourth always 0): a three-wide sum left on the stack between
    // pushes is stored in two parts and read back in one, which the processor cannot forward from
    // its store queue, so every push waited for the last one's store. They come first, at 0 and 16
    // from a struct the stack keeps on a 16-byte boundary: behind the 12-byte centre they straddled
    // cache lines now and then, and a store across two lines is not forwarded either.
    private Vector4 _force;
    private Vector4 _torque;
    private readonly Vector3 _centre;

    public PushSum(Vector3 centreOfMass)
    {
        _centre = centreOfMass;
        _force = Vector4.Zero;
        _torque = Vector4.Zero;
    }

    public readonly Vector3 Force => new(_force.X, _force.Y, _force.Z);
    public readonly Vector3 Torque => new(_torque.X, _torque.Y, _torque.Z);

    /// <summary>A push at a world point: it also turns the body.</summary>
    public void Add(Vector3 force, Vector3 at)
    {
        _force += new Vector4(force, 0f);
        _torque += new Vector4(Vector3.Cross(at - _centre, force), 0f);
    }

    /// <summary>A push through the centre of mass.</summary>
    public void Add(Vector3 force) => _force += new Vector4(force, 0f);
}
