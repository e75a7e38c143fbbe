/*
 * Builds the layout's boxes directly in a Jitter2 world, so a step can be timed without the
 * engine's layer. The constructor adds the static boxes, then the cars; a car's place in the
 * layout becomes the index that Kick takes. Step then advances the whole world.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PhysicsBench;

/// <summary>The same scene straight on the library, with the settings the engine's layer gives its bodies.</summary>
internal sealed class BareWorld : IDisposable
{
    private readonly World _world = new();
    private readonly List<RigidBody> _cars = new();

    public BareWorld(CityLayout layout, float dt)
    {
        _world.Gravity = new Vector3(0f, -9.81f, 0f);
        foreach (var s in layout.Statics)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new BoxShape(s.Size), MassInertiaUpdateMode.Preserve);
            body.Position = s.Position;
            body.Friction = 0.5f;
            body.Restitution = 0f;
            body.MotionType = MotionType.Static;
        }
        // Equals 1 - 1 / (1 + 0.05 * dt), about 0.000999 for dt 0.02. It is fixed here, so Step
        // needs the same dt.
        float angular = 0.05f * dt / (1f + 0.05f * dt);
        foreach (var c in layout.Cars)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new BoxShape(c.Size));
            body.SetMassInertia(1f);
            body.Position = c.Position;
            body.Friction = 0.5f;
            body.Restitution = 0f;
            body.Damping = (0f, angular);
            body.Velocity = c.Velocity;
            _cars.Add(body);
        }
    }

    public int CarCount => _cars.Count;

    public void Step(float dt) => _world.Step(dt, false);

    public void Kick(int car, Vector3 velocity)
    {
        var body = _cars[car];
        // Keeps the vertical speed, so a kick does not cancel a fall.
        body.Velocity = new Vector3(velocity.X, body.Velocity.Y, velocity.Z);
    }

    public void Dispose() => _world.Dispose();
}
