using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// Poses the step writes to transforms count as synced; what moves a body's transform after
/// that (a script, or a body it rides on) must still reach the physics before the next query.
/// </summary>
public class WrittenPoseSyncTests
{
    private static SceneObject Box(string name, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    [Fact]
    public void A_moving_body_whose_transform_a_script_sets_is_found_and_moves_on_from_there()
    {
        using var w = new PhysicsWorld();
        var ball = w.Ball(new Vector3(0, 1, 0));
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 2);
        w.Run(0.4);
        Assert.InRange(ball.Transform.Position.Z, 0.7f, 0.9f);

        // The transform, not the body: nothing tells the physics but the transform's change.
        ball.Transform.Position = new Vector3(10, 1, 0);
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(ball, hit.SceneObject);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0.8f), -Vector3.UnitY, 10f), "nothing left where it was");

        w.Run(0.5);
        var p = ball.Transform.Position;
        Assert.InRange(p.X, 9.99f, 10.01f);
        Assert.InRange(p.Z, 0.9f, 1.1f);
    }

    [Fact]
    public void A_kinematic_body_riding_on_a_moving_one_is_found_where_that_one_carried_it()
    {
        using var w = new PhysicsWorld();
        var truck = Box("Truck", new Vector3(0, 5, 0), new Vector3(2, 1, 4));
        var truckBody = truck.AddComponent<Rigidbody>(r => r.UseGravity = false);
        // Well clear of the truck's top, so the two never touch.
        var crate = Box("Crate", new Vector3(0, 7, 0), Vector3.One, truck.Transform);
        crate.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.IsKinematic = true; });
        truckBody.Velocity = new Vector3(0, 0, 2);
        w.Run(1.0);

        float z = crate.Transform.Position.Z;
        Assert.InRange(z, 1.9f, 2.1f);
        Assert.InRange(truck.Transform.Position.Z, 1.9f, 2.1f);
        // From above, the crate is met before the truck wherever it is now.
        Assert.True(Physics.Raycast(new Vector3(0, 20, z), -Vector3.UnitY, out var hit, 30f));
        Assert.Same(crate, hit.SceneObject);
        Assert.InRange(hit.Point.Y, 7.49f, 7.51f);
    }
}
