using System.Numerics;

namespace Platform.Vehicles;

/// <summary>
/// Pushes on one body summed as a force through its centre of mass and a torque about it, so the
/// body is pushed once for all of them (<see cref="Engine.Rigidbody.AddImpulses"/>).
/// </summary>
internal struct PushSum
{
    private readonly Vector3 _centre;
    public Vector3 Force;
    public Vector3 Torque;

    public PushSum(Vector3 centreOfMass)
    {
        _centre = centreOfMass;
        Force = Vector3.Zero;
        Torque = Vector3.Zero;
    }

    /// <summary>A push at a world point: it also turns the body.</summary>
    public void Add(Vector3 force, Vector3 at)
    {
        Force += force;
        Torque += Vector3.Cross(at - _centre, force);
    }

    /// <summary>A push through the centre of mass.</summary>
    public void Add(Vector3 force) => Force += force;
}
