using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>A headless host with helpers that build small 3D physics scenes.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    public readonly HeadlessHost Host = new();

    /// <summary>A static 40 x 1 x 40 slab whose top is at <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = 0f, string name = "Ground")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>A dynamic ball of radius 0.5 with a contact log.</summary>
    public SceneObject Ball(Vector3 position, string name = "Ball", bool trigger = false, float bounce = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = trigger; c.Bounciness = bounce; });
        o.AddComponent<Rigidbody>();
        o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>A static trigger box.</summary>
    public SceneObject Zone(Vector3 centre, Vector3 size, string name = "Zone")
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>A box collider, static unless <paramref name="moving"/> (then on a kinematic body).</summary>
    public static SceneObject Box(string name, Vector3 at, Vector3 size, Quaternion rotation, bool trigger = false, int layer = 0, bool moving = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        if (moving) o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        return o;
    }

    public static ContactLog LogOf(SceneObject o) => o.GetComponent<ContactLog>()!;

    /// <summary>Runs <paramref name="seconds"/> of frames at 50 fps: one fixed step per frame.</summary>
    public void Run(double seconds) => Host.AdvanceRealTime(seconds, 50);

    public void Dispose() => Host.Dispose();
}
