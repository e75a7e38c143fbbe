/*
 * Checks how a Rigidbody and its colliders respond to forces, constraints, kinematic motion,
 * sleep, reparenting and material changes. A test builds a scene in its own PhysicsWorld, runs it
 * for a set time and compares poses, velocities and logged contacts. PhysicsWorld.Run makes one
 * fixed step per frame at 50 fps, so Run(0.02) is a single step. Some results are read straight
 * after a call, which requires them to hold without a step; others are read after a run.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsTests.PhysicsWorld;

namespace Engine.Tests.PhysicsTests;

public class RigidbodyTests
{
    /// <summary>
    /// A block is stopped in mid-fall by making it kinematic, must then hold its place under a
    /// bouncing ball, and must fall again once it is dynamic.
    /// </summary>
    [Fact]
    public void A_body_made_kinematic_freezes_in_place_while_others_bounce_off_it()
    {
        using var w = new PhysicsWorld();
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0, 5, 0);
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 1, 4));
        var body = block.AddComponent<Rigidbody>();
        w.Run(0.3);
        Assert.True(body.Velocity.Y < -1f, "falling before the freeze");

        body.IsKinematic = true;
        var frozenAt = block.Transform.Position;
        // Read before any step: the switch to kinematic itself has to clear the falling speed.
        Assert.Equal(Vector3.Zero, body.Velocity);
        var ball = w.Ball(frozenAt + new Vector3(0, 3, 0), bounce: 0.8f);
        w.Run(2.0);

        // Compared exactly, so neither gravity nor the ball's impacts may shift the block even
        // slightly.
        Assert.Equal(frozenAt, block.Transform.Position);
        // The block's half height and the ball's radius are both 0.5, so a ball lying on top has
        // its centre 1.0 above the block's; 0.9 leaves some room for overlap.
        Assert.True(ball.Transform.Position.Y > frozenAt.Y + 0.9f, $"the ball stays on top, at {ball.Transform.Position}");
        Assert.True(LogOf(ball).Count("CollisionEnter") >= 2, "it bounced");

        // Back to dynamic, the block falls again.
        body.IsKinematic = false;
        w.Run(0.5);
        Assert.True(block.Transform.Position.Y < frozenAt.Y - 0.5f);
    }

    /// <summary>
    /// An impulse of 10 on a mass of 2 gives a speed of 5, so after one second the car is at z = 5.
    /// The result must be the same for each heading, which fails if the force is taken in the
    /// body's own axes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(180f, 0f)]
    [InlineData(235f, 30f)]
    public void An_impulse_pushes_along_the_world_axis_whatever_the_heading(float yaw, float pitch)
    {
        using var w = new PhysicsWorld();
        var car = new SceneObject("Car");
        car.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 4));
        var body = car.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 2f; r.AngularDrag = 0f; });

        body.AddForce(Vector3.UnitZ * 10f, ForceMode.Impulse);
        // The velocity changes within AddForce itself; no step has run yet.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), body.Velocity) < 1e-4f, $"velocity {body.Velocity}");
        w.Run(1.0);
        var p = car.Transform.Position;
        Assert.InRange(p.Z, 4.9f, 5.1f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Y), 0f, 1e-3f);
    }

    /// <summary>
    /// The push is 10 and the mass 2. Impulse gives 10 / 2 = 5 and VelocityChange 10, regardless of
    /// time. Force and Acceleration act over one fixed step of 0.02 s: 10 * 0.02 / 2 = 0.1 and 10 *
    /// 0.02 = 0.2. All four are read back without running a step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float expectedSpeed)
    {
        using var w = new PhysicsWorld();
        var o = new SceneObject("Puck");
        o.AddComponent<SphereCollider>();
        var body = o.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 2f; });
        body.AddForce(new Vector3(10f, 0, 0), mode);
        Assert.InRange(body.Velocity.X, expectedSpeed * 0.999f, expectedSpeed * 1.001f);
    }

    /// <summary>
    /// Two equal boxes get the same off-centre push. The free one shows that the push does cause a
    /// spin, so that the locked one's lack of spin means something.
    /// </summary>
    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_hit_off_centre()
    {
        using var w = new PhysicsWorld();
        var free = MakeSpinner(w, "Free", new Vector3(-3, 0, 0), RigidbodyConstraints.None);
        var locked = MakeSpinner(w, "Locked", new Vector3(3, 0, 0), RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY);
        w.Run(0.5);
        Assert.True(free.AngularVelocity.Length() > 0.1f);
        Assert.Equal(Vector3.Zero, locked.AngularVelocity);
        Assert.True(Quaternion.Dot(locked.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.InRange(locked.Position.Y, -1e-4f, 1e-4f);
        // The constraints may take away the spin and the motion along Y, but the part of the push
        // along Z has to remain.
        Assert.True(locked.Velocity.Z > 0.5f, "still pushed along Z");
    }

    /// <summary>
    /// Pushes a unit box along Z at a point 0.5 to the side of and 0.5 above its centre. The
    /// turning part is (0.5, 0.5, 0) x (0, 0, 5) = (2.5, -2.5, 0), so an unconstrained body starts
    /// to turn about both X and Y.
    /// </summary>
    private static Rigidbody MakeSpinner(PhysicsWorld w, string name, Vector3 at, RigidbodyConstraints constraints)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 1));
        var body = o.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Constraints = constraints; });
        body.AddForceAtPosition(new Vector3(0, 0, 5f), at + new Vector3(0.5f, 0.5f, 0), ForceMode.Impulse);
        return body;
    }

    /// <summary>
    /// The body is added before it has any colliders, so its centre of mass must be worked out
    /// again as the child colliders arrive.
    /// </summary>
    [Fact]
    public void The_centre_of_mass_follows_the_solid_colliders_unless_set()
    {
        using var w = new PhysicsWorld();
        var o = new SceneObject("Barbell");
        var body = o.AddComponent<Rigidbody>(r => r.UseGravity = false);
        var heavy = new SceneObject("Heavy", o.Transform);
        heavy.Transform.LocalPosition = new Vector3(2, 0, 0);
        heavy.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 1));
        var sensor = new SceneObject("Sensor", o.Transform);
        sensor.Transform.LocalPosition = new Vector3(-5, 0, 0);
        sensor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3, 3, 3); c.IsTrigger = true; });
        w.Run(0.02);
        // The trigger adds no mass: the centre sits in the only solid box.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), body.CenterOfMass) < 1e-4f, $"{body.CenterOfMass}");

        body.CenterOfMass = new Vector3(0, -1, 0);
        w.Run(0.02);
        // A centre set by hand must survive a step, and setting it must not shift the object
        // itself.
        Assert.Equal(new Vector3(0, -1, 0), body.CenterOfMass);
        Assert.Equal(Vector3.Zero, o.Transform.Position);

        // Spinning about the centre of mass leaves that point in place.
        body.AngularVelocity = new Vector3(0, 0, 2f);
        // Half a second at 2 rad/s turns the body by 1 radian. The object's origin swings round
        // during this, while the centre of mass stays at (0, -1, 0).
        w.Run(0.5);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), body.WorldCenterOfMass) < 1e-3f, $"{body.WorldCenterOfMass}");
    }

    /// <summary>
    /// The pusher makes 100 steps of 0.05 and so goes from x = -3 to x = 2, meeting the crate on
    /// the way.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_pushes_a_dynamic_one()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var pusher = new SceneObject("Pusher");
        pusher.Transform.Position = new Vector3(-3, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var body = pusher.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        for (int i = 0; i < 100; i++)
        {
            // The target is worked out from the present position, so a step must follow each call;
            // two calls in a row would ask for the same place twice.
            body.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            w.Run(0.02);
        }
        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.1f);
        Assert.InRange(pusher.Transform.Position.Y, 0.49f, 0.51f);
        // Both boxes are 1 wide, so the centres of touching boxes are 1.0 apart; 0.9 allows a
        // little overlap.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_script_moving_a_static_collider_moves_it_and_scale_sizes_it()
    {
        using var w = new PhysicsWorld();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        wall.Transform.LocalScale = new Vector3(4, 1, 1);
        // Scaled by 4, the wall reaches from x = -2 to 2, so a ray at x = 1.8 hits it; at its
        // unscaled width it would end at 0.5. The top at y = 0.5 is 4.5 below the ray's start.
        Assert.True(Physics.Raycast(new Vector3(1.8f, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.InRange(hit.Point.Y, 0.49f, 0.51f);
        Assert.InRange(hit.Distance, 4.49f, 4.51f);
        Assert.True(hit.Normal.Y > 0.99f);

        wall.Transform.Position = new Vector3(0, 2, 0);
        Assert.True(Physics.Raycast(new Vector3(1.8f, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.InRange(hit.Point.Y, 2.49f, 2.51f);

        // A ball resting on the wall is carried off when the wall is moved away under it.
        var ball = w.Ball(new Vector3(0, 3.1f, 0));
        w.Run(1.5);
        // Exactly one: the ball drops 0.1 onto the wall's top at 2.5 and, having no bounce, stays
        // in contact.
        Assert.Equal(1, LogOf(ball).Count("CollisionEnter"));
        wall.Transform.Position = new Vector3(50, 2, 0);
        w.Run(0.5);
        // The contact must end although only the wall was moved, by its transform. The ball lay at
        // about y = 3, so a height below 2 shows that it did not stay hanging there.
        Assert.Equal(1, LogOf(ball).Count("CollisionExit"));
        Assert.True(ball.Transform.Position.Y < 2f);
    }

    /// <summary>
    /// AttachedRigidbody depends on the hierarchy and on whether the body is enabled. The crate
    /// goes from no body, to the cart's body, and back to none.
    /// </summary>
    [Fact]
    public void Colliders_follow_the_body_they_belong_to_as_bodies_and_parents_change()
    {
        using var w = new PhysicsWorld();
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0, 5, 0);
        var body = cart.AddComponent<Rigidbody>(r => r.UseGravity = false);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(3, 5, 0);
        var crateCollider = crate.AddComponent<BoxCollider>();
        Assert.Null(crateCollider.AttachedRigidbody);

        // Put under the cart, the crate's collider rides with the cart's body.
        crate.Transform.SetParent(cart.Transform);
        body.Velocity = new Vector3(0, 0, 2);
        w.Run(1.0);
        Assert.Same(body, crateCollider.AttachedRigidbody);
        Assert.InRange(crate.Transform.Position.Z, 1.9f, 2.1f);
        Assert.True(Physics.Raycast(new Vector3(3, 10, crate.Transform.Position.Z), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(crateCollider, hit.Collider);
        // The centre is in the cart's own space: the crate kept its world place 3 to the side when
        // it was put under the cart.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), body.CenterOfMass) < 1e-3f, "the crate is the only solid shape");

        // Without its body the collider stays where it is, as a static one.
        body.Enabled = false;
        // Checked without a step: disabling the body must release the collider at once and still
        // leave it in the world.
        Assert.Null(crateCollider.AttachedRigidbody);
        Assert.True(crateCollider.IsInWorld);
        w.Run(0.5);
        // At the earlier speed of 2 the crate would have drifted to about z = 3 in this half
        // second; as a static collider it stays near z = 2.
        Assert.InRange(crate.Transform.Position.Z, 1.9f, 2.1f);
        Assert.True(Physics.Raycast(new Vector3(3, 10, crate.Transform.Position.Z), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void Sleep_and_wake_and_bad_values_are_refused_with_a_warning()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        // Placed with its lowest point exactly on the ground, so it has no fall to finish before
        // it can come to rest.
        var ball = w.Ball(new Vector3(0, 0.5f, 0));
        var body = ball.GetComponent<Rigidbody>()!;
        w.Run(2.5);
        Assert.True(body.IsSleeping, "a resting body falls asleep");
        body.WakeUp();
        w.Run(0.02);
        Assert.False(body.IsSleeping);

        body.Mass = -3f;
        body.AddForce(new Vector3(float.NaN, 0, 0));
        // The refused value leaves the mass as it was, at its default of 1.
        Assert.Equal(1f, body.Mass);
        Assert.True(w.Host.LogCapture!.Contains("Rigidbody.Mass -3 refused"));
        Assert.True(w.Host.LogCapture!.Contains("Rigidbody.AddForce"));
        Assert.False(float.IsNaN(body.Velocity.X));
    }

    /// <summary>
    /// Both ways of applying a force are tried. The push is lost in one combination, a sleeping
    /// body with wake false; on a body that is awake the wake argument must make no difference.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    public void A_push_that_does_not_wake_is_lost_on_a_sleeping_body_only(bool atPosition, bool wake, bool asleep)
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var ball = w.Ball(new Vector3(0, 0.5f, 0));
        var body = ball.GetComponent<Rigidbody>()!;
        w.Run(2.5);
        Assert.True(body.IsSleeping);
        // WakeUp is followed by a step, and the body has to be still awake after it, before the
        // push is tried.
        if (!asleep)
        {
            body.WakeUp();
            w.Run(0.02);
            Assert.False(body.IsSleeping);
        }
        var push = new Vector3(2f, 0, 0);
        if (atPosition) body.AddForceAtPosition(push, ball.Transform.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange, wake);
        else body.AddForce(push, ForceMode.VelocityChange, wake);
        w.Run(0.2);
        // At a speed of 2 the ball would cover 0.4 in 0.2 s, so the bound of 0.2 below leaves room
        // for friction with the ground.
        bool lost = asleep && !wake;
        Assert.Equal(lost, body.IsSleeping);
        if (lost) Assert.Equal(0f, ball.Transform.Position.X, 3);
        else Assert.True(ball.Transform.Position.X > 0.2f, $"pushed, the ball rolls: x = {ball.Transform.Position.X}");
    }

    /// <summary>
    /// Friction and bounciness must reach the library body while its shape object is kept; moving
    /// the collider's centre has to produce a new shape.
    /// </summary>
    [Theory]
    [InlineData("friction", true)]
    [InlineData("bounciness", true)]
    [InlineData("centre", false)]
    public void A_material_change_reaches_the_body_and_keeps_the_shapes_a_size_change_rebuilds(string change, bool keepsShapes)
    {
        using var w = new PhysicsWorld();
        var o = new SceneObject("Crate");
        var box = o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 1, 1); c.Friction = 0.2f; });
        var body = o.AddComponent<Rigidbody>(r => r.UseGravity = false);
        w.Run(0.02);
        // Taken after a step, so that the shape belongs to a body already in the world; it is the
        // reference for the identity check below.
        var before = box.Shape;
        Assert.NotNull(before);

        switch (change)
        {
            case "friction": box.Friction = 0.7f; break;
            case "bounciness": box.Bounciness = 0.4f; break;
            default: box.Center = new Vector3(0, 0.5f, 0); break;
        }
        w.Run(0.02);

        Assert.Equal(keepsShapes, ReferenceEquals(before, box.Shape));
        // Whether kept or rebuilt, the shape must belong to the body's present library body and
        // not to an earlier one.
        Assert.Same(body.Native, box.Shape!.RigidBody);
        Assert.Equal(box.Friction, body.Native!.Friction, 5);
        Assert.Equal(box.Bounciness, body.Native.Restitution, 5);
        // Moving the collider's centre up by 0.5 moves the computed centre of mass with it; a
        // material change leaves it at the origin.
        Assert.Equal(change == "centre" ? new Vector3(0, 0.5f, 0) : Vector3.Zero, body.CenterOfMass);
    }
}
