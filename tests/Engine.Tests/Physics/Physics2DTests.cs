/*
 * Exercises the 2D physics in canvas pixels: trigger and collision reports, gravity, impulses,
 * layer filtering, queries and the time scale. Each test opens a PhysicsWorld, builds objects with
 * Box and Coin, steps with Run, then reads positions, velocities and the lines gathered by a
 * ContactLog. A log line is the event name followed by the other object's name, so the names given
 * to objects are part of what is checked. Expected heights follow from the shapes: a resting
 * object's centre is the floor's top at 10 plus its own half height or radius.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

public class Physics2DTests
{
    /// <summary>
    /// Adds a collider and a log but no body. A test that needs the box to move adds the
    /// Rigidbody2D itself.
    /// </summary>
    private static SceneObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>(c => { c.Size = size; c.IsTrigger = trigger; });
        o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>
    /// A trigger unless told otherwise, so by default it passes through things and only reports
    /// them. Tests of plain motion ask for a solid one.
    /// </summary>
    private static (SceneObject Obj, Rigidbody2D Body, ContactLog Log) Coin(Vector2 at, RigidbodyType2D type, bool trigger = true)
    {
        var o = new SceneObject("Coin");
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<CircleCollider2D>(c => { c.Radius = 20; c.IsTrigger = trigger; });
        var body = o.AddComponent<Rigidbody2D>(r => r.BodyType = type);
        return (o, body, o.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_kinematic_coin_switched_to_dynamic_falls_into_one_slot_trigger_and_reports_it_once()
    {
        using var w = new PhysicsWorld();
        // A board in canvas pixels: three slot triggers above a floor, the coin held high.
        for (int i = 0; i < 3; i++) Box("Slot" + i, new Vector2(-200 + i * 200, 100), new Vector2(180, 100), trigger: true, tag: $"Slot0{i + 1}");
        Box("Floor", new Vector2(0, 0), new Vector2(800, 20));
        var (coin, body, log) = Coin(new Vector2(-200, 780), RigidbodyType2D.Kinematic);

        // Swept by a script along x while kinematic: no gravity, no slot.
        for (int i = 0; i < 20; i++) { coin.Transform.Position += new Vector3(10, 0, 0); w.Run(0.02); }
        // Twenty moves of 10 px bring x from -200 to 0, above the middle slot. The height must
        // still be 780, since gravity doesn't pull a kinematic body.
        Assert.InRange(coin.Transform.Position.Y, 779.9f, 780.1f);
        Assert.InRange(coin.Transform.Position.X, -0.1f, 0.1f);
        Assert.Empty(log.Lines);

        body.BodyType = RigidbodyType2D.Dynamic;
        w.Run(2.0);
        var slotEnters = log.Lines.Where(l => l.StartsWith("TriggerEnter2D Slot")).ToList();
        // Comparing the whole list checks both that the right slot reported and that it did so
        // once. Slot1 spans x -90 to 90, so a coin of radius 20 falling at x = 0 stays clear of
        // its neighbours.
        Assert.Equal(new[] { "TriggerEnter2D Slot1" }, slotEnters);
        // Names count from 0 and tags from 1, so the object Slot1 carries the tag Slot02.
        Assert.Equal("Slot02", SceneObject.Find("Slot1")!.Tag);
        // A trigger coin stops on nothing: it reports the floor as it falls through it.
        Assert.Equal(1, log.Lines.Count(l => l == "TriggerEnter2D Floor"));
        Assert.True(coin.Transform.Position.Y < 0);
    }

    [Fact]
    public void A_solid_box_lands_on_the_floor_enters_once_stays_and_exits_when_the_floor_goes()
    {
        using var w = new PhysicsWorld();
        var floor = Box("Floor", new Vector2(0, 0), new Vector2(1000, 20));
        var crate = Box("Crate", new Vector2(0, 300), new Vector2(50, 50));
        crate.AddComponent<Rigidbody2D>();
        var log = crate.GetComponent<ContactLog>()!;
        w.Run(2.0);
        Assert.Equal(1, log.Count("CollisionEnter2D"));
        // The floor's top at 10 plus half the crate's 50 gives 35, with 2 px allowed either way.
        Assert.InRange(crate.Transform.Position.Y, 33f, 37f);
        Assert.True(log.LastNormal.Y > 0.99f, $"normal {log.LastNormal}");
        // The crate came down onto a still floor, so the relative velocity at impact must point
        // down and be well above resting jitter.
        Assert.True(log.LastRelativeVelocity.Y < -100f, $"relative velocity {log.LastRelativeVelocity}");

        // The floor is switched off while the crate rests on it. That must end the contact with an
        // exit report and let the crate fall on.
        floor.SetActive(false);
        w.Run(0.5);
        Assert.Equal("CollisionEnter2D,CollisionStay2D,CollisionExit2D", log.Summary());
        Assert.True(crate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void A_kinematic_claw_trigger_moved_by_script_reports_static_and_dynamic_colliders()
    {
        using var w = new PhysicsWorld();
        Box("Floor", new Vector2(0, 0), new Vector2(1000, 20));
        var prize = Box("Prize", new Vector2(300, 40), new Vector2(40, 40));
        prize.AddComponent<Rigidbody2D>();
        var claw = Box("Claw", new Vector2(0, 400), new Vector2(60, 20), trigger: true);
        claw.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
        var log = claw.GetComponent<ContactLog>()!;

        // Down onto the floor, 7 px per step.
        while (log.Count("TriggerEnter2D") == 0 && claw.Transform.Position.Y > -100)
        {
            // Floor and claw are each 20 high and overlap while the claw's centre is between -20
            // and 20, so steps of 7 can't jump across. The height limit in the loop ends it if no
            // report ever comes.
            claw.Transform.Position -= new Vector3(0, 7, 0);
            w.Run(0.02);
        }
        Assert.Equal("TriggerEnter2D Floor", log.Lines[0]);
        // From 400 in steps of 7 the claw passes 22, still clear of the floor, and first overlaps
        // at 15. The range leaves room for either.
        Assert.InRange(claw.Transform.Position.Y, 10f, 25f);

        // Across to the prize, a dynamic body resting on the floor.
        claw.Transform.Position = new Vector3(300, 55, 0);
        w.Run(0.1);
        // The prize rests with its top at 50 and the claw's underside is at 45, so they overlap by
        // 5 px. The claw is then well above the floor's top at 10, hence the floor's exit.
        Assert.Contains("TriggerEnter2D Prize", log.Lines);
        Assert.Contains("TriggerExit2D Floor", log.Lines);
    }

    [Theory]
    [InlineData(0f, -981f, 0f, -1f)]
    [InlineData(981f, 0f, 1f, 0f)]
    [InlineData(0f, 981f, 0f, 1f)]
    public void Gravity_points_where_it_is_set_in_pixels(float gx, float gy, float dirX, float dirY)
    {
        using var w = new PhysicsWorld();
        Physics2D.Gravity = new Vector2(gx, gy);
        var (coin, body, _) = Coin(Vector2.Zero, RigidbodyType2D.Dynamic, trigger: false);
        w.Run(1.0);
        // One second of 981 px/s² gives about 981 px/s and about 490 px.
        var v = body.Velocity;
        // The dot product with the expected unit direction gives the speed along it, so one range
        // serves all the cases. Falling the wrong way would give zero or a negative number.
        Assert.InRange(v.X * dirX + v.Y * dirY, 940f, 1000f);
        var p = coin.Transform.Position;
        Assert.InRange(p.X * dirX + p.Y * dirY, 450f, 520f);
    }

    [Fact]
    public void Gravity_scale_impulses_and_frozen_rotation_use_pixel_units()
    {
        using var w = new PhysicsWorld();
        var (floating, floatBody, _) = Coin(new Vector2(0, 0), RigidbodyType2D.Dynamic, trigger: false);
        floatBody.GravityScale = 0f;
        var (heavy, heavyBody, _) = Coin(new Vector2(500, 0), RigidbodyType2D.Dynamic, trigger: false);
        heavyBody.GravityScale = 2f;
        var (pushed, pushedBody, _) = Coin(new Vector2(-500, 0), RigidbodyType2D.Dynamic, trigger: false);
        pushedBody.GravityScale = 0f;
        pushedBody.Mass = 2f;
        pushedBody.FreezeRotation = true;
        pushedBody.AddForce(new Vector2(300, 0), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, before any step: 300 / 2 = 150 px/s. One second
        // at that speed takes the coin from -500 to about -350, as checked below.
        Assert.InRange(pushedBody.Velocity.X, 149.9f, 150.1f);
        pushedBody.AddTorque(1e6f, ForceMode2D.Impulse);

        w.Run(1.0);
        Assert.InRange(floating.Transform.Position.Y, -0.01f, 0.01f);
        // Twice a gravity of 981 for one second gives about 1962 px/s downwards.
        Assert.InRange(heavyBody.Velocity.Y, -2000f, -1900f);
        Assert.InRange(pushed.Transform.Position.X, -355f, -345f);
        // The huge torque impulse above must leave no spin at all, because rotation is frozen.
        Assert.Equal(0f, pushedBody.AngularVelocity);
    }

    [Fact]
    public void A_child_collider_reports_to_the_body_object_and_layers_filter_pairs()
    {
        using var w = new PhysicsWorld();
        var floor = Box("Floor", new Vector2(0, 0), new Vector2(1000, 20));
        floor.Layer = 5;
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(-200, 200, 0);
        cart.AddComponent<Rigidbody2D>();
        var cartLog = cart.AddComponent<ContactLog>();
        // The wheel has a collider but no body or log of its own. Its contacts must reach the
        // cart, the parent that holds both.
        var wheel = new SceneObject("Wheel", cart.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -30, 0);
        wheel.AddComponent<CircleCollider2D>(c => c.Radius = 15);
        var ghost = Box("Ghost", new Vector2(200, 200), new Vector2(30, 30));
        ghost.AddComponent<Rigidbody2D>();
        ghost.Layer = 6;
        // Only the pair of layers 5 and 6 is ignored, so the ghost falls through the floor while
        // the cart's wheel still lands on it.
        Physics2D.IgnoreLayerCollision(5, 6);
        w.Run(2.0);

        Assert.Equal(1, cartLog.Count("CollisionEnter2D"));
        // The floor's top at 10 plus the wheel's radius of 15 puts its centre at 25.
        Assert.InRange(wheel.Transform.Position.Y, 22f, 28f);
        Assert.Empty(ghost.GetComponent<ContactLog>()!.Lines);
        Assert.True(ghost.Transform.Position.Y < -100f);

        // Queries see the floor, and the mask leaves it out.
        Assert.True(Physics2D.Raycast(new Vector2(400, 500), new Vector2(0, -1), out var hit, 1000f));
        Assert.Same(floor, hit.SceneObject);
        Assert.InRange(hit.Point.Y, 9.9f, 10.1f);
        // The same ray with bit 5 cleared from the mask finds nothing, as the floor was the only
        // thing in its path.
        Assert.False(Physics2D.Raycast(new Vector2(400, 500), new Vector2(0, -1), 1000f, ~(1 << 5)));
        Assert.Same(floor.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(450, 5)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(450, 50)));
    }

    [Fact]
    public void Time_scale_zero_freezes_both_worlds_and_they_resume_after()
    {
        using var w = new PhysicsWorld();
        var ball = w.Ball(new Vector3(0, 10, 0));
        var (coin, _, _) = Coin(new Vector2(0, 500), RigidbodyType2D.Dynamic, trigger: false);
        // Sets both objects falling first, so the freeze is tested on bodies in motion.
        w.Run(0.2);
        var ball0 = ball.Transform.Position;
        var coin0 = coin.Transform.Position;

        Time.Scale = 0f;
        w.Run(1.0);
        // Compared exactly: at scale zero a whole second of Run must not move either object at
        // all.
        Assert.Equal(ball0, ball.Transform.Position);
        Assert.Equal(coin0, coin.Transform.Position);

        Time.Scale = 1f;
        w.Run(0.2);
        // The two thresholds differ because the 2D world measures in pixels, where a fall covers
        // far larger numbers.
        Assert.True(ball.Transform.Position.Y < ball0.Y - 0.1f);
        Assert.True(coin.Transform.Position.Y < coin0.Y - 10f);
    }
}
