/*
 * Drops balls and other bodies onto grounds and through trigger zones, then checks which contact
 * calls each side received. Each test builds its own PhysicsWorld, sets up objects, lets the
 * simulation run for a while, and reads the ContactLog of the objects involved along with their
 * final positions. Order matters throughout: layers, colliders and hooks are set before the run
 * they should affect, and changes made between two runs are judged by what the second one adds to
 * the same log.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.PhysicsTests.PhysicsWorld;

namespace Engine.Tests.PhysicsTests;

public class ContactTests
{
    public enum Ending { None, DisableGroundCollider, DeactivateGround, DestroyGround, DisableBallCollider }

    // What the resting ball hears when its contact with the ground is ended from outside.
    [Theory]
    [InlineData(Ending.None, "CollisionEnter,CollisionStay")]
    [InlineData(Ending.DisableGroundCollider, "CollisionEnter,CollisionStay,CollisionExit")]
    [InlineData(Ending.DeactivateGround, "CollisionEnter,CollisionStay,CollisionExit")]
    [InlineData(Ending.DestroyGround, "CollisionEnter,CollisionStay,CollisionExit")]
    [InlineData(Ending.DisableBallCollider, "CollisionEnter,CollisionStay,CollisionExit")]
    public void A_resting_contact_enters_once_stays_and_exits_when_ended(Ending ending, string expected)
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground();
        var ball = w.Ball(new Vector3(0, 1.5f, 0));
        // The ball starts at 1.5 and comes to rest near 0.5, so it has to drop about one unit and
        // land within this run before the contact can be ended.
        w.Run(0.6);
        var log = LogOf(ball);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal("CollisionEnter Ground", log.Lines[0]);
        Assert.Equal(1, LogOf(ground).Count("CollisionEnter"));

        // Ending.None matches no case, so that row shows the contact simply carrying on.
        switch (ending)
        {
            case Ending.DisableGroundCollider: ground.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.DeactivateGround: ground.SetActive(false); break;
            case Ending.DestroyGround: SceneObject.Destroy(ground); break;
            case Ending.DisableBallCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        w.Run(0.3);

        Assert.Equal(expected, log.Summary());
        // Summary folds all neighbouring stays into one, so only the count can show that they kept
        // coming.
        if (ending == Ending.None) Assert.True(log.Count("CollisionStay") >= 10);
    }

    [Fact]
    public void The_record_tells_the_other_side_the_normal_and_the_closing_speed()
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground();
        var ball = w.Ball(new Vector3(0, 3f, 0));
        bool entered = false;
        Vector3 normal = default, relative = default, point = default;
        // The values are copied during the enter call because each later stay overwrites the log's
        // Last fields; once the ball rests, the closing speed would be lost. The log fills those
        // fields before it invokes the hook, so they already belong to this contact.
        LogOf(ball).OnCall = (kind, _) =>
        {
            if (kind != "CollisionEnter") return;
            var log = LogOf(ball);
            normal = log.LastNormal; relative = log.LastRelativeVelocity; point = log.LastPoint;
            entered = true;
        };
        w.Run(1.0);

        Assert.True(entered);
        // The ball sees the ground push it up, and itself moving down relative to the ground.
        Assert.True(normal.Y > 0.99f, $"normal {normal}");
        Assert.True(relative.Y < -3f, $"relative velocity {relative}");
        Assert.InRange(point.Y, -0.2f, 0.2f);
        // The ground's view is the mirror image.
        Assert.True(LogOf(ground).LastNormal.Y < -0.99f);
    }

    [Fact]
    public void A_bouncing_ball_enters_once_per_touch_and_exits_in_between()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        // Full bounce sends the ball back up after each landing, which gives several separate
        // contacts in one run.
        var ball = w.Ball(new Vector3(0, 2f, 0), bounce: 1f);
        w.Run(3.0);
        var kinds = LogOf(ball).Summary().Split(',');
        int enters = kinds.Count(k => k == "CollisionEnter");
        Assert.True(enters >= 2, LogOf(ball).Summary());
        // Enter and exit alternate: never two enters without an exit between them.
        string? last = null;
        // With the stays left out, comparing each kind with the one before is enough to prove
        // alternation. The first comparison is against null and passes, and a run may end on
        // either an enter or an exit.
        foreach (var k in kinds.Where(k => k != "CollisionStay"))
        {
            Assert.NotEqual(last, k);
            last = k;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_falls_through_a_trigger_with_one_enter_and_one_exit_per_pass(bool ballIsTrigger)
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone(new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        // The zone is a trigger in both rows; the ball's own flag must make no difference to the
        // calls or to the fall.
        var ball = w.Ball(new Vector3(0, 2f, 0), trigger: ballIsTrigger);
        w.Run(1.5);
        Assert.True(ball.Transform.Position.Y < -2f, "a trigger stops nothing");
        // Both sides are checked, since each object has its own log and must hear the whole pass.
        Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", LogOf(ball).Summary());
        Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", LogOf(zone).Summary());
        Assert.Equal("TriggerEnter Zone", LogOf(ball).Lines[0]);

        // A second pass is a second entry.
        var body = ball.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(0, 2f, 0);
        // Clearing the velocity makes the second pass start from rest like the first, without the
        // speed gained in the fall.
        body.Velocity = Vector3.Zero;
        w.Run(1.5);
        // The logs are not cleared between passes, so two is the total: one enter from each pass.
        Assert.Equal(2, LogOf(ball).Count("TriggerEnter"));
        Assert.Equal(2, LogOf(ball).Count("TriggerExit"));
        Assert.Equal(0, LogOf(ball).Count("CollisionEnter"));
    }

    [Fact]
    public void Turning_the_ground_into_a_trigger_ends_the_collision_and_starts_a_trigger_contact()
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground();
        var ball = w.Ball(new Vector3(0, 1f, 0));
        w.Run(0.5);
        // The flag changes while the ball is resting on the ground, so the touching pair changes
        // kind without the shapes having parted.
        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        w.Run(1.0);
        // The collision must exit before the trigger enters. The closing TriggerExit comes from
        // the ball, no longer held up, falling out of the ground's far side.
        Assert.Equal("CollisionEnter,CollisionStay,CollisionExit,TriggerEnter,TriggerStay,TriggerExit", LogOf(ball).Summary());
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_object()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 2f, 0);
        car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<ContactLog>();
        var bumper = new SceneObject("Bumper", car.Transform);
        // The bumper is 0.5 high and centred 0.25 below the car, so its underside is 0.5 below the
        // car's origin. Resting on a ground at height 0, the car is at 0.5 and the bumper at 0.25,
        // the middle of the range checked at the end.
        bumper.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var bumperCollider = bumper.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 0.5f, 1));
        var bumperLog = bumper.AddComponent<ContactLog>();
        w.Run(1.5);

        Assert.Equal(1, carLog.Count("CollisionEnter"));
        Assert.Equal(1, bumperLog.Count("CollisionEnter"));
        // The car's log names the child's collider as its own side of the contact, so a body's
        // object can tell which of its shapes was hit.
        Assert.Same(bumperCollider, carLog.LastThisCollider);
        // The bumper has no Rigidbody of its own; its collider belongs to the one on its parent.
        Assert.Same(car.GetComponent<Rigidbody>(), bumperCollider.AttachedRigidbody);
        // The child moved with the body and rests on the ground.
        Assert.InRange(bumper.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Destroying_and_deactivating_inside_callbacks_is_safe()
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground();
        // Ball A destroys itself on touching the ground; the zone deactivates ball B on entry.
        var a = w.Ball(new Vector3(-3, 1.2f, 0), name: "A");
        // Held in a local so that the log can be read after A is destroyed without looking it up
        // on the object again.
        var aLog = LogOf(a);
        aLog.OnCall = (kind, _) => { if (kind == "CollisionEnter") SceneObject.Destroy(a); };
        var zone = w.Zone(new Vector3(3, 0.5f, 0), new Vector3(2, 1, 2));
        var b = w.Ball(new Vector3(3, 2.5f, 0), name: "B");
        // Here the hook acts on the other party: the zone's call switches off B while their
        // contact is being reported.
        LogOf(zone).OnCall = (kind, other) => { if (kind == "TriggerEnter") other.SetActive(false); };
        // Ball C, landing later, destroys the ground under it at once while others are being told.
        var c = w.Ball(new Vector3(0, 3f, 0), name: "C");
        // DestroyImmediate removes the ground in the middle of the call, while Destroy is used for
        // A. C starts at 3 and A at 1.2, so A has met the ground before it goes.
        LogOf(c).OnCall = (kind, _) => { if (kind == "CollisionEnter") SceneObject.DestroyImmediate(ground); };
        w.Run(1.5);

        Assert.DoesNotContain(w.Host.LogCapture!.Texts, t => t.Contains("failed"));
        Assert.True(a.IsDestroyed);
        Assert.Equal(1, aLog.Count("CollisionEnter"));
        // A's destruction has to take effect before any stay could be delivered to it.
        Assert.Equal(0, aLog.Count("CollisionStay"));
        Assert.False(b.ActiveSelf);
        // B was deactivated by the zone's call, so B's own calls stopped with it.
        Assert.True(LogOf(b).Count("TriggerEnter") <= 1);
        // An inactive object receives no further calls, so B does not hear the end of the contact
        // that the zone hears.
        Assert.Equal(0, LogOf(b).Count("TriggerExit"));
        // The zone still hears that B left (its collider left the world).
        Assert.Equal(1, LogOf(zone).Count("TriggerExit"));
        Assert.True(ground.IsDestroyed);
        // C still gets its exit although the other side was destroyed inside C's own enter call.
        Assert.Equal(1, LogOf(c).Count("CollisionExit"));
        Assert.True(c.Transform.Position.Y < -1f, "C falls once the ground is gone");
    }

    public enum ShapeKind { Box, Sphere, Capsule, OffCentreSphere }

    /// <summary>
    /// Gives both bodies of the test the same kind of shape. For the Box kind the pair ends up with
    /// two box colliders on one object.
    /// </summary>
    private static void AddShape(SceneObject o, ShapeKind kind)
    {
        switch (kind)
        {
            case ShapeKind.Box: o.AddComponent<BoxCollider>(); break;
            case ShapeKind.Sphere: o.AddComponent<SphereCollider>(); break;
            // A height of 1 reaches 0.5 either side of the centre, in keeping with the resting
            // heights the test expects.
            case ShapeKind.Capsule: o.AddComponent<CapsuleCollider>(c => c.Height = 1f); break;
            // Sits in the world as a moved copy of its shape.
            default: o.AddComponent<SphereCollider>(c => c.Center = new Vector3(0.2f, 0f, 0f)); break;
        }
    }

    // Every kind of shape the engine makes: the pair filter knows each without a cast.
    [Theory]
    [InlineData(ShapeKind.Box)]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule)]
    [InlineData(ShapeKind.OffCentreSphere)]
    public void The_overlapping_colliders_of_one_body_never_meet_but_meet_other_bodies(ShapeKind kind)
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var pair = new SceneObject("Pair");
        pair.Transform.Position = new Vector3(0, 1.5f, 0);
        pair.AddComponent<BoxCollider>();
        // This shape overlaps the box already on the object, and both belong to the one Rigidbody
        // added next.
        AddShape(pair, kind);
        // Without rotation neither body can tip or roll, so the resting heights depend on the
        // shapes alone.
        pair.AddComponent<Rigidbody>(b => b.FreezeRotation = true);
        pair.AddComponent<ContactLog>();
        var top = new SceneObject("Top");
        top.Transform.Position = new Vector3(0, 4f, 0);
        AddShape(top, kind);
        top.AddComponent<Rigidbody>(b => b.FreezeRotation = true);
        top.AddComponent<ContactLog>();

        w.Run(2.0);

        var lines = LogOf(pair).Lines;
        // A log line ends with the other object's name, so a contact between the pair's own
        // colliders would show up here as "Pair".
        Assert.DoesNotContain(lines, l => l.EndsWith(" Pair", StringComparison.Ordinal));
        Assert.Contains("CollisionEnter Ground", lines);
        Assert.Contains("CollisionEnter Top", lines);
        Assert.Contains("CollisionEnter Pair", LogOf(top).Lines);
        // Neither pushed itself apart: the pair rests on the ground, the top on the pair.
        Assert.InRange(pair.Transform.Position.Y, 0.4f, 0.6f);
        // Had the two colliders pushed each other apart, the off-centre sphere would have moved
        // the body sideways.
        Assert.InRange(MathF.Abs(pair.Transform.Position.X), 0f, 0.01f);
        // The pair rests with its centre near 0.5 and its top near 1, which puts the upper body's
        // centre near 1.5. Had it sunk into the pair or slid off to the ground, it would be below
        // 1.2.
        Assert.True(top.Transform.Position.Y > 1.2f, $"top rests on the pair, at {top.Transform.Position.Y}");
    }

    [Fact]
    public void A_disabled_collider_or_an_inactive_object_takes_no_part()
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground();
        var collider = ground.GetComponent<BoxCollider>()!;
        // Disabled before the first run, so no contact ever begins and both logs must stay empty,
        // without even an exit.
        collider.Enabled = false;
        var ball = w.Ball(new Vector3(0, 1f, 0));
        var hidden = w.Zone(new Vector3(0, -3, 0), new Vector3(4, 1, 4), "Hidden");
        hidden.SetActive(false);
        w.Run(1.5);
        Assert.Empty(LogOf(ball).Lines);
        Assert.Empty(LogOf(ground).Lines);
        Assert.True(ball.Transform.Position.Y < -5f);
        // The ray goes from 5 down to -1, past the ground's surface but short of the hidden zone,
        // whose top is at -2.5. The ball is already below -5, so only the disabled ground lies
        // within reach.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 6f));

        collider.Enabled = true;
        // There is no run between enabling and asking, so the query must see the collider at once.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 6f));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_and_others_still_collide()
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground();
        ground.Layer = 9;
        var ghost = w.Ball(new Vector3(-2, 1f, 0), name: "Ghost");
        ghost.Layer = 8;
        var solid = w.Ball(new Vector3(2, 1f, 0), name: "Solid");
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped: the pair has no order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        w.Run(1.0);
        Assert.Empty(LogOf(ghost).Lines);
        Assert.True(ghost.Transform.Position.Y < -1f);
        // The solid ball keeps its own layer, which shows that ignoring 8 with 9 does not switch
        // off the ground for others.
        Assert.Equal(1, LogOf(solid).Count("CollisionEnter"));
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);

        // Queries filter by mask: layer 9 excluded misses the ground.
        Assert.False(Physics.Raycast(new Vector3(-5, 5, 0), -Vector3.UnitY, 10f, out _, layerMask: ~(1 << 9)));
        // Bit n of the mask stands for layer n, so 1 << 9 accepts the ground alone. At x = -5 the
        // ray is clear of both balls.
        Assert.True(Physics.Raycast(new Vector3(-5, 5, 0), -Vector3.UnitY, 10f, out _, layerMask: 1 << 9));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layer_pair_ignored_and_then_allowed_again_collides_like_one_never_ignored(bool ignoredAnotherPairToo)
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground();
        ground.Layer = 9;
        Physics.IgnoreLayerCollision(8, 9);
        // In the second row the pair 3 and 4 is still ignored after 8 and 9 are allowed again, so
        // the ball must land whether or not an unrelated pair remains ignored.
        if (ignoredAnotherPairToo) Physics.IgnoreLayerCollision(3, 4);
        Physics.IgnoreLayerCollision(8, 9, false);
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        var ball = w.Ball(new Vector3(0, 1f, 0));
        ball.Layer = 8;
        w.Run(1.0);
        Assert.Equal(1, LogOf(ball).Count("CollisionEnter"));
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>
    /// The ground is on layer 9, which ignores 8. Going from 0 to 8 the ball must fall through, and
    /// from 8 to 0 it must land, each with a centred and an off-centre collider.
    /// </summary>
    [Theory]
    [InlineData(0, 8, false, false)]
    [InlineData(0, 8, true, false)]
    [InlineData(8, 0, false, true)]
    [InlineData(8, 0, true, true)]
    public void A_layer_changed_while_the_shapes_are_in_the_world_decides_what_the_body_meets(
        int firstLayer, int laterLayer, bool offCentre, bool lands)
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground();
        ground.Layer = 9;
        Physics.IgnoreLayerCollision(8, 9);
        var ball = w.Ball(new Vector3(0, 3f, 0));
        ball.Layer = firstLayer;
        // An off-centre collider sits in the world as a moved copy of its shape.
        if (offCentre) ball.GetComponent<SphereCollider>()!.Center = new Vector3(0.3f, 0, 0);
        w.Run(0.1);
        // Confirms that the ball has touched nothing yet, so the outcome depends on the later
        // layer and not on a contact begun under the first one.
        Assert.True(ball.Transform.Position.Y > 2.5f, "still falling when the layer changes");
        ball.Layer = laterLayer;
        w.Run(1.5);
        if (lands)
        {
            Assert.Equal(1, LogOf(ball).Count("CollisionEnter"));
            Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        }
        else
        {
            // An empty log also rules out a short contact, which the final height alone would not
            // show.
            Assert.Empty(LogOf(ball).Lines);
            Assert.True(ball.Transform.Position.Y < -1f);
        }
    }

    [Fact]
    public void Trigger_calls_reach_a_kinematic_body_moving_through_a_static_trigger()
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone(new Vector3(0, 0, 0), new Vector3(2, 2, 2), "Water");
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(-5, 0, 0);
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var log = car.AddComponent<ContactLog>();
        // Starting at -5, the car needs over 90 moves of 0.1 to pass x = 4, which takes it right
        // through a zone reaching from -1 to 1.
        var mover = car.AddComponent<Mover>(m => m.Step = new Vector3(0.1f, 0, 0));
        w.Run(2.0);
        Assert.True(car.Transform.Position.X > 4f);
        Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", log.Summary());
        Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", LogOf(zone).Summary());
        Assert.True(body.IsKinematic);
        mover.Enabled = false;
    }

    [Fact]
    public void A_kinematic_body_teleported_by_its_transform_keeps_meeting_triggers()
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(-8, 0, 0);
        car.AddComponent<BoxCollider>();
        car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var log = car.AddComponent<ContactLog>();
        // Parked long enough to fall asleep, then moved by its transform alone.
        w.Run(2.0);
        // 160 moves of 0.1 carry the car from -8 to 8. Each is followed by a short run, so the
        // simulation sees it before, inside and beyond the zone rather than jumping across.
        for (int i = 0; i < 160; i++) { car.Transform.Position += new Vector3(0.1f, 0, 0); w.Run(0.02); }
        Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", log.Summary());
        Assert.Equal("TriggerEnter,TriggerStay,TriggerExit", LogOf(zone).Summary());
    }

    /// <summary>Moves its kinematic body a fixed step each fixed step.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Step;
        protected override void FixedStep()
        {
            // The next target is worked out from the body's position, not the transform's, and
            // handed to MovePosition, so the body travels through the simulation.
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.Position + Step);
        }
    }

    [Fact]
    public void Objects_that_touched_are_not_kept_alive_by_the_contact_records_after_they_go()
    {
        using var w = new PhysicsWorld();
        // Only weak references come back, so this method holds nothing that would keep the two
        // objects alive.
        var (ground, ball) = TouchThenDestroy(w);
        w.Run(0.1);
        // The first collection may leave objects waiting for their finalizers; once those have
        // run, the second can reclaim them. The world is not disposed until the test ends, so
        // anything its pooled records still hold would be found.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The pooled records of the ended contact must not hold a left scene's objects.
        Assert.False(ground.IsAlive, "the ground is still reachable");
        Assert.False(ball.IsAlive, "the ball is still reachable");
    }

    /// <summary>
    /// Must not be inlined: its locals would then belong to the test's own frame and could keep the
    /// objects reachable during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Ground, WeakReference Ball) TouchThenDestroy(PhysicsWorld w)
    {
        var ground = w.Ground();
        var ball = w.Ball(new Vector3(0, 1.5f, 0));
        w.Run(0.6);
        // Makes sure a contact really took place; without one there would be no record to let go
        // of, and the test would prove nothing.
        Assert.Equal(1, LogOf(ball).Count("CollisionEnter"));
        SceneObject.Destroy(ground);
        SceneObject.Destroy(ball);
        return (new WeakReference(ground), new WeakReference(ball));
    }
}
