/*
 * Checks what happens to a Rigidbody while it is off and when it comes back. SetActive(false) on
 * the object takes the body and its colliders out of the world, whereas disabling the Rigidbody
 * alone leaves the colliders behind as static ones. With the object off, Native is null and
 * Parked.Body holds an inert library body, which must be gone once the Rigidbody or the runtime
 * ends. A step or Physics.SyncTransforms follows the switch before the world is queried. The tests
 * share Car, whose measurements explain most of the positions used.
 */
using System.Numerics;
using Engine;
using Jitter2.Dynamics;
using static Engine.Tests.PhysicsTests.PhysicsWorld;

namespace Engine.Tests.PhysicsTests;

/// <summary>A body switched off and on again, as a parked car leaving and rejoining traffic.</summary>
public class SwitchedOffBodyTests
{
    /// <summary>A car-like body: a box off its centre on the root and a sphere on a child, resting at <paramref name="x"/>.</summary>
    private static SceneObject Car(float x, string name = "Car")
    {
        var car = new SceneObject(name);
        // At this height the undersides of box and bumper are both 0.2 above ground whose top is
        // at 0, so the car drops to about y = 0.4. Along Z the box reaches from -1.8 to 2.2 and
        // the bumper from 2.1 to 2.9.
        car.Transform.Position = new Vector3(x, 0.6f, 0);
        car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        car.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0.1f, 0.2f); c.Size = new Vector3(2, 1, 4); });
        var bumper = new SceneObject("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0, 2.5f);
        bumper.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        car.AddComponent<ContactLog>();
        return car;
    }

    /// <summary>
    /// The ray starts 10 above the point and ends 10 below it, so it reports the topmost collider
    /// there.
    /// </summary>
    private static bool HitsDown(Vector3 at, out RaycastHit hit) =>
        Physics.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 20f);

    /// <summary>
    /// Counts all bodies in the Jitter world, among them static and parked ones, so it is useful
    /// for comparing two moments rather than as a number by itself.
    /// </summary>
    private static int LibraryBodies(PhysicsWorld w) => PhysicsSystem.Of(w.Host.Runtime).World.RigidBodies.Count;

    /// <summary>
    /// The car is cycled either as a whole object or by its Rigidbody alone, and neither way may
    /// allocate managed memory once warmed up.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_a_body_off_and_on_again_allocates_nothing(bool wholeObject)
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var car = Car(0);
        var body = car.GetComponent<Rigidbody>()!;
        w.Run(0.2);

        void Cycle()
        {
            if (wholeObject) car.SetActive(false); else body.Enabled = false;
            if (wholeObject) car.SetActive(true); else body.Enabled = true;
            // Puts the return to the world inside the measured part, instead of leaving it to a
            // later step.
            Physics.SyncTransforms();
        }

        // Warm-up rounds: one-time allocations from the first cycles would otherwise be counted.
        for (int i = 0; i < 3; i++) { Cycle(); w.Run(0.1); }
        // The counter covers the current thread alone, so allocations made by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        w.Run(0.2);
        Assert.True(HitsDown(car.Transform.Position, out var hit) && hit.Rigidbody == body, "the body is back in the world");
    }

    [Fact]
    public void A_switched_off_body_is_in_no_contact_and_no_query_and_takes_part_again_when_switched_on()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var car = Car(0);
        var body = car.GetComponent<Rigidbody>()!;
        w.Run(0.3);
        // The car's box covers z = 1.5, while a ball of radius 0.5 dropped at z = 0 does not reach
        // it. A ray here therefore tells car from ground whatever the ball does.
        var beside = new Vector3(0, 0, 1.5f);   // under the car, beside the ball
        Assert.True(HitsDown(beside, out var hit) && hit.Rigidbody == body);

        car.SetActive(false);
        var ball = w.Ball(new Vector3(0, 3, 0));
        w.Run(1.0);
        Assert.True(HitsDown(beside, out hit) && hit.SceneObject.Name == "Ground", $"the ray hit {hit.Collider?.SceneObject.Name}");
        // The ball and the ground are allowed within the sphere; anything else found would be the
        // car or its bumper.
        Assert.DoesNotContain(Physics.OverlapSphere(car.Transform.Position, 3f), c => c.SceneObject != ball && c.SceneObject.Name != "Ground");
        // A log line ends with the name of the other object, as in "CollisionEnter Ball".
        Assert.DoesNotContain(LogOf(ball).Lines, l => l.EndsWith(" Car") || l.EndsWith(" Bumper"));
        // Lying on the ground, the ball's centre is at about 0.5; on top of the car's box it would
        // be at about 1.5.
        Assert.True(ball.Transform.Position.Y < 0.6f, $"the ball fell through the car's place to the ground: {ball.Transform.Position}");

        // What is kept of it in the library world is inert: static, no shapes, no contacts.
        var parked = body.Parked.Body!;
        // Code that uses Native has to expect null while the body is off, even though a library
        // body is still kept in Parked.
        Assert.Null(body.Native);
        Assert.Equal(MotionType.Static, parked.MotionType);
        Assert.Empty(parked.Shapes);
        Assert.Empty(parked.Contacts);

        // Switched on where the ball lies, it collides again and is hit again.
        car.Transform.Position = ball.Transform.Position + new Vector3(0, 2f, 0);
        // The car's underside is about 1.1 above the ball's top at this point, so the contact
        // arises from a real fall within the next second.
        car.SetActive(true);
        w.Run(1.0);
        Assert.Contains("CollisionEnter Ball", LogOf(car).Lines);
        Assert.True(HitsDown(car.Transform.Position, out hit) && hit.Rigidbody == body);
    }

    [Fact]
    public void A_pose_set_while_switched_off_is_taken_and_the_body_starts_at_rest()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var car = Car(0);
        var body = car.GetComponent<Rigidbody>()!;
        w.Run(0.2);
        body.Velocity = new Vector3(8, 0, 0);
        body.AngularVelocity = new Vector3(0, 2, 0);
        w.Run(0.1);

        car.SetActive(false);
        // Switching off clears the velocity at once, with no step needed.
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.Velocity = new Vector3(0, 0, 5);    // ignored while switched off, as before
        // A quarter turn about Y takes the car's +Z to world +X. Placed at x = 10, the box then
        // ends at x = 12.2 and the bumper reaches 12.9, so a ray at 12.7 can meet the bumper
        // alone.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        car.Transform.Position = new Vector3(10, 0.6f, 5);
        car.Transform.Rotation = turned;
        car.SetActive(true);
        // Read before any step: neither the speed from before the switch nor the one assigned
        // meanwhile may come back.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        w.Run(0.5);
        var p = car.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(10, 5)) < 0.1f && p.Y < 0.6f, $"it settles where it was put: {p}");
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(car.Transform.Rotation, turned)) > 0.999f);
        Assert.True(body.Velocity.Length() < 0.2f, $"no speed kept from before: {body.Velocity}");
        // The bumper, turned with the car, sits on +X now.
        Assert.True(HitsDown(new Vector3(12.7f, 0, 5), out var hit) && hit.SceneObject.Name == "Bumper");
    }

    /// <summary>
    /// Each change would alter the body's shapes or contacts, and is made while the body is out of
    /// the world.
    /// </summary>
    public enum OffChange { BoxResized, CenterMoved, LayerIgnored, ColliderAdded }

    [Theory]
    [InlineData(OffChange.BoxResized)]
    [InlineData(OffChange.CenterMoved)]
    [InlineData(OffChange.LayerIgnored)]
    [InlineData(OffChange.ColliderAdded)]
    public void Changes_made_while_switched_off_count_when_switched_on(OffChange change)
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var car = Car(0);
        var body = car.GetComponent<Rigidbody>()!;
        var box = car.GetComponent<BoxCollider>()!;
        w.Run(0.3);

        car.SetActive(false);
        switch (change)
        {
            // With a length of 10 the box reaches from z = -4.8 to 5.2, so it now covers the probe
            // at 3.5.
            case OffChange.BoxResized: box.Size = new Vector3(2, 1, 10); break;
            // The box now spans z = 1 to 5: the probe at 3.5 hits it and the one at -4 does not.
            case OffChange.CenterMoved: box.Center = new Vector3(0, 0.1f, 3f); break;
            // The car goes to layer 9, and the pair of layers 9 and 0 is then ignored, so the
            // ground no longer holds it.
            case OffChange.LayerIgnored: car.Layer = 9; Physics.IgnoreLayerCollision(9, 0); break;
            case OffChange.ColliderAdded:
                var roof = new SceneObject("Roof", car.Transform);
                roof.Transform.LocalPosition = new Vector3(0, 0, -4f);
                // A sphere at z = -4, well behind the box's end at -1.8, so a hit there can come
                // from nothing else on the car.
                roof.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
                break;
        }
        car.SetActive(true);
        // Brings the changes into the world without a step, so the car has not moved when the
        // probes are cast.
        Physics.SyncTransforms();

        var p = car.Transform.Position;
        bool hitFar = HitsDown(p + new Vector3(0, 0, 3.5f), out var far) && far.Rigidbody == body;
        bool hitBack = HitsDown(p + new Vector3(0, 0, -4f), out var back) && back.Rigidbody == body;
        switch (change)
        {
            case OffChange.BoxResized: Assert.True(hitFar && far.SceneObject == car, "the box is 10 long now"); break;
            case OffChange.CenterMoved: Assert.True(hitFar && far.SceneObject == car, "the box moved forward"); Assert.False(hitBack); break;
            case OffChange.ColliderAdded: Assert.True(hitBack && back.SceneObject.Name == "Roof"); break;
            case OffChange.LayerIgnored:
                w.Run(1.0);
                Assert.True(car.Transform.Position.Y < -1f, $"the car falls through the ground it now ignores: {car.Transform.Position}");
                break;
        }
    }

    public enum Ending { ObjectDestroyed, BodyDestroyed, RuntimeEnded }

    /// <summary>
    /// The car is switched off first, then ended in one of three ways; each time Parked.Body must
    /// become null.
    /// </summary>
    [Theory]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.BodyDestroyed)]
    [InlineData(Ending.RuntimeEnded)]
    public void A_body_ended_while_switched_off_takes_its_kept_library_body_along(Ending ending)
    {
        // Not a using declaration, because one case disposes the world in the middle of the test.
        // The finally block then disposes it a second time, which has to be harmless.
        var w = new PhysicsWorld();
        try
        {
            w.Ground();
            // The baseline without the car, to which the count must return once the whole object
            // is destroyed.
            int withoutCar = LibraryBodies(w);
            var car = Car(0);
            var body = car.GetComponent<Rigidbody>()!;
            w.Run(0.2);
            car.SetActive(false);
            int parked = LibraryBodies(w);
            Assert.True(parked > withoutCar, "kept while switched off");

            if (ending == Ending.RuntimeEnded)
            {
                w.Dispose();
                Assert.Null(body.Parked.Body);
                // The log is read after the host has been disposed, so that messages written
                // during the shutdown are included.
                Assert.DoesNotContain(w.Host.LogCapture!.Texts, t => t.Contains("failed"));
                return;
            }
            if (ending == Ending.ObjectDestroyed) SceneObject.Destroy(car);
            else SceneObject.Destroy(body);
            // Steps are run after Destroy and before the checks, so the removal need not be
            // immediate.
            w.Run(0.1);
            Assert.Null(body.Parked.Body);
            // The whole object leaves nothing; the body alone leaves its colliders' kept static bodies.
            Assert.Equal(ending == Ending.ObjectDestroyed ? withoutCar : parked - 1, LibraryBodies(w));
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void A_rigidbody_switched_off_alone_leaves_its_colliders_static_and_takes_them_back()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var car = Car(0);
        var body = car.GetComponent<Rigidbody>()!;
        w.Run(0.3);

        body.Enabled = false;
        var rest = car.Transform.Position;
        // The ball falls at z = 0, clear of the probe at z = 1.5, so the ray there meets the car
        // and not the ball.
        var ball = w.Ball(rest + new Vector3(0, 3, 0));
        w.Run(1.0);
        var beside = rest + new Vector3(0, 0, 1.5f);
        Assert.True(HitsDown(beside, out var hit) && hit.SceneObject == car && hit.Rigidbody == null, "a static collider now");
        Assert.Contains("CollisionEnter Car", LogOf(ball).Lines);
        // The box's top is 0.6 above the car's origin, which puts a resting ball at about 1.1
        // above it; 0.5 is a loose lower bound.
        Assert.True(ball.Transform.Position.Y > rest.Y + 0.5f, "the ball rests on it");

        body.Enabled = true;
        Physics.SyncTransforms();
        Assert.True(HitsDown(beside, out hit) && hit.Rigidbody == body);
        // The bumper sits on a child object, so the body has to take back colliders below it and
        // not just those on its own object.
        Assert.Same(body, car.GetComponentInChildren<SphereCollider>()!.AttachedRigidbody);
    }
}
