using System.Numerics;
using Engine;

namespace PhysicsBench;

/// <summary>Counts the contact calls its object receives, as game components do.</summary>
internal sealed class ContactCounter : Component
{
    public static long Calls;
    protected override void OnCollisionEnter(Collision collision) => Calls++;
    protected override void OnCollisionStay(Collision collision) => Calls++;
    protected override void OnCollisionExit(Collision collision) => Calls++;
    protected override void OnTriggerEnter(Collider other) => Calls++;
}

/// <summary>The scene built from engine objects: colliders, bodies and a counting component on every object.</summary>
internal sealed class EngineWorld : IDisposable
{
    private readonly HeadlessHost _host = new(captureLog: false);
    private readonly IEngineSystem _physics;
    private readonly List<Rigidbody> _cars = new();

    public EngineWorld(CityLayout layout)
    {
        int n = 0;
        foreach (var s in layout.Statics)
        {
            var o = new SceneObject("Static" + n++);
            o.Transform.Position = s.Position;
            o.AddComponent<BoxCollider>(c => c.Size = s.Size);
            o.AddComponent<ContactCounter>();
        }
        n = 0;
        foreach (var c in layout.Cars)
        {
            var o = new SceneObject("Car" + n++);
            o.Transform.Position = c.Position;
            o.AddComponent<BoxCollider>(b => b.Size = c.Size);
            var body = o.AddComponent<Rigidbody>();
            o.AddComponent<ContactCounter>();
            body.Velocity = c.Velocity;
            _cars.Add(body);
        }
        // The physics world is the runtime's only system here.
        _physics = _host.Runtime.GetSystem<IEngineSystem>() ?? throw new InvalidOperationException("no physics system");
    }

    public int CarCount => _cars.Count;

    /// <summary>One fixed step of the engine's physics layer, contact calls included.</summary>
    public void Step(float dt) => _physics.FixedStep(dt);

    public void Kick(int car, Vector3 velocity)
    {
        var body = _cars[car];
        body.Velocity = new Vector3(velocity.X, body.Velocity.Y, velocity.Z);
    }

    public void Dispose() => _host.Dispose();
}
