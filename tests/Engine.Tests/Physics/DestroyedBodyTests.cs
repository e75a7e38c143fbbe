/*
 * Checks what becomes of a car's colliders when its body goes, in two cases: the whole object
 * destroyed, or only the Rigidbody disabled. Both tests build the same car, let it settle in a
 * PhysicsWorld, then probe with downward rays where its box and bumper stood. The destroy test
 * also counts the library's bodies and the bytes allocated, after an earlier car's teardown has
 * warmed things up.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>A car destroyed mid-chase (the robbers ram a traffic car), and its body alone switched off, for contrast.</summary>
public class DestroyedBodyTests
{
    /// <summary>
    /// The box spans z -2 to 2 and the bumper 2.1 to 2.9, so a ray at z 2.5 can only meet the
    /// bumper.
    /// </summary>
    private static SceneObject Car(float x, string name)
    {
        var car = new SceneObject(name);
        car.Transform.Position = new Vector3(x, 0.6f, 0);
        car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 4));
        var bumper = new SceneObject("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0, 2.5f);
        bumper.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        return car;
    }

    /// <summary>Ground without a contact log (the log's lines would allocate at the car's exit).</summary>
    private static void Ground()
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
    }

    private static int LibraryBodies() => PhysicsSystem.Of(EngineRuntime.Current!).World.RigidBodies.Count;

    /// <summary>
    /// Starts 10 above the point and reaches 10 below it; null means nothing was hit.
    /// </summary>
    private static string? HitDown(Vector3 at) =>
        Physics.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f) ? hit.SceneObject.Name : null;

    [Fact]
    public void A_destroyed_car_leaves_the_world_with_its_colliders_and_its_teardown_allocates_nothing()
    {
        using var w = new PhysicsWorld();
        Ground();
        var first = Car(-6, "First");
        var car = Car(6, "Car");
        w.Run(0.5);
        int withCars = LibraryBodies();
        // One destroyed first: the teardown's own lists have their room then, as after the first crash.
        SceneObject.Destroy(first);
        w.Run(0.5);
        int withOne = LibraryBodies();

        SceneObject.Destroy(car);
        // Read after Destroy returns, so only the allocations of the run that follows count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(0.02);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(car.IsDestroyed);
        // The first car's removal sets the measure: with counts of 3 then 2, the second must leave
        // 1.
        Assert.Equal(withCars - (withCars - withOne) * 2, LibraryBodies());
        Assert.Equal("Ground", HitDown(new Vector3(6, 0, 0)));
        Assert.Equal("Ground", HitDown(new Vector3(6, 0, 2.5f)));
    }

    [Fact]
    public void A_body_switched_off_on_an_object_that_stays_leaves_its_colliders_standing_static()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var car = Car(0, "Car");
        w.Run(0.5);

        car.GetComponent<Rigidbody>()!.Enabled = false;
        Physics.SyncTransforms();
        var ball = w.Ball(new Vector3(0, 4, 0));
        w.Run(1.5);

        // One metre off the ball's drop line, so the ray meets the box and not the ball.
        Assert.Equal("Car", HitDown(new Vector3(0, 0, -1)));
        Assert.Equal("Bumper", HitDown(new Vector3(0, 0, 2.5f)));
        // The settled box's top is near y 1.0.
        Assert.True(ball.Transform.Position.Y > 1.2f, $"the ball rests on the car's box: {ball.Transform.Position}");
    }
}
