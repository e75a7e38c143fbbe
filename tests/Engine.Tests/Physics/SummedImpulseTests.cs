/*
 * Checks that one AddImpulses call has the same effect as a series of AddForceAtPosition calls,
 * and that it treats sleeping, kinematic, disabled and badly pushed bodies properly. Summed and
 * OneByOne apply the same Pushes table to two equal boxes from Box, and Near compares what comes
 * out. The impulses are in world axes, while the offsets are in the body's axes from its centre of
 * mass, so both helpers turn the offsets by the body's rotation at the moment of the call.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary><see cref="Rigidbody.AddImpulses"/>: many pushes summed into one, as a car's wheels push its body.</summary>
public class SummedImpulseTests
{
    // Four wheel-like pushes: up at the corners, sideways and forward lower down, and one through the middle.
    private static readonly (Vector3 Impulse, Vector3 Offset)[] Pushes =
    {
        (new Vector3(0, 60, 0), new Vector3(-0.8f, 0.3f, 1.3f)),
        (new Vector3(0, 55, 0), new Vector3(0.8f, 0.3f, 1.3f)),
        (new Vector3(-12, 50, 4), new Vector3(-0.8f, -0.2f, -1.3f)),
        (new Vector3(9, 48, -7), new Vector3(0.8f, -0.2f, -1.3f)),
        (new Vector3(3, -20, 25), Vector3.Zero),
    };

    /// <summary>A box body, off-centre like a car's, turned to <paramref name="euler"/>, without gravity.</summary>
    private static Rigidbody Box(float x, Vector3 euler, RigidbodyConstraints constraints = RigidbodyConstraints.None)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(x, 3, 0);
        o.Transform.EulerAngles = euler;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.9f, 1f, 4.4f); c.Center = new Vector3(0, 0.8f, 0); });
        return o.AddComponent<Rigidbody>(r =>
        {
            // The centre of mass is set by hand and differs from the collider's centre at (0, 0.8,
            // 0), so measuring offsets from the wrong point would change the spin.
            r.UseGravity = false;
            r.Mass = 1200f;
            r.CenterOfMass = new Vector3(0, 0.45f, 0.05f);
            r.Constraints = constraints;
        });
    }

    /// <summary>
    /// Adds up the impulses and their turning parts about the centre of mass, then makes one call.
    /// The linear sum is (0, 193, 22). The last push has a zero offset and so adds nothing to the
    /// angular sum.
    /// </summary>
    private static void Summed(Rigidbody body, bool wake = true)
    {
        var com = body.WorldCenterOfMass;
        Vector3 linear = Vector3.Zero, angular = Vector3.Zero;
        foreach (var (j, offset) in Pushes)
        {
            var at = com + Vector3.Transform(offset, body.Rotation);
            linear += j;
            // The lever arm comes first in the cross product; the other order would reverse the
            // spin.
            angular += Vector3.Cross(at - com, j);
        }
        body.AddImpulses(linear, angular, wake);
    }

    /// <summary>
    /// The same pushes, one call for each. The centre of mass is read once before the loop, so all
    /// points are measured from the same place as in Summed.
    /// </summary>
    private static void OneByOne(Rigidbody body)
    {
        var com = body.WorldCenterOfMass;
        foreach (var (j, offset) in Pushes)
            body.AddForceAtPosition(j, com + Vector3.Transform(offset, body.Rotation), ForceMode.Impulse);
    }

    /// <summary>
    /// The tolerance is relative for long vectors and fixed for short ones: an expected length of 5
    /// allows 5e-4, and a length below 1 allows 1e-4.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        float tolerance = 1e-4f * MathF.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The headings run from none to a full pitch, yaw and roll, with and without constraints. The
    /// third and fourth cases end in the same orientation, but the fourth is turned right before
    /// the push.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, RigidbodyConstraints.None, false)]
    [InlineData(0f, 137f, 0f, RigidbodyConstraints.None, false)]
    [InlineData(12f, 250f, -30f, RigidbodyConstraints.None, false)]
    [InlineData(12f, 250f, -30f, RigidbodyConstraints.None, true)]
    [InlineData(0f, 40f, 0f, RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, false)]
    [InlineData(5f, 60f, 8f, RigidbodyConstraints.FreezePositionY, false)]
    public void The_sum_moves_the_body_as_the_pushes_one_by_one(float pitch, float yaw, float roll, RigidbodyConstraints constraints, bool turnedJustBefore)
    {
        using var w = new PhysicsWorld();
        var euler = turnedJustBefore ? Vector3.Zero : new Vector3(pitch, yaw, roll);
        // The boxes stand 20 apart, far more than their size, so they do not touch and differ in
        // nothing but how they are pushed.
        var separate = Box(-10, euler, constraints);
        var summed = Box(10, euler, constraints);
        w.Run(0.1);
        foreach (var b in new[] { separate, summed })
        {
            // Both start with a spin, so the sum must add to an existing velocity and not replace
            // it.
            b.AngularVelocity = new Vector3(0.3f, -0.5f, 0.2f);
            // A teleport's new orientation must count for the push that follows it.
            if (turnedJustBefore) b.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);
        }

        OneByOne(separate);
        Summed(summed);

        Near(separate.Velocity, summed.Velocity, "velocity");
        Near(separate.AngularVelocity, summed.AngularVelocity, "angular velocity");
        Assert.True(summed.AngularVelocity.Length() > 0.5f, "the pushes turn the body");
        // Steps are run as well because equal velocities right after the pushes would not reveal a
        // difference that shows up later in the motion.
        w.Run(0.5);
        Near(separate.Velocity, summed.Velocity, "velocity later");
        Near(separate.AngularVelocity, summed.AngularVelocity, "angular velocity later");
        Assert.True(Quaternion.Dot(separate.Rotation, summed.Rotation) > 0.99999f, "the same turn");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_sleeping_body_is_woken_by_the_push_or_loses_it(bool asleep, bool wake)
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var ball = w.Ball(new Vector3(0, 0.5f, 0));
        var body = ball.GetComponent<Rigidbody>()!;
        w.Run(2.5);
        Assert.True(body.IsSleeping);
        // The awake cases start from the same resting ball, woken and stepped once, so the state
        // before the push differs only in sleep.
        if (!asleep)
        {
            body.WakeUp();
            w.Run(0.02);
            Assert.False(body.IsSleeping);
        }
        // Along x through the centre, and a spin about y: the ball slides and turns on the spot.
        body.AddImpulses(new Vector3(2f, 0, 0), new Vector3(0, 0.1f, 0), wake);
        w.Run(0.2);
        // The push is lost for a sleeping body with wake false and for no other combination.
        // Otherwise the ball moves off at a speed of about 2, which gives some 0.4 in 0.2 s
        // against the bound of 0.2.
        bool lost = asleep && !wake;
        Assert.Equal(lost, body.IsSleeping);
        if (lost)
        {
            // Lost for good: woken later, the ball does not move off with a push kept from before.
            body.WakeUp();
            w.Run(0.2);
            Assert.Equal(0f, ball.Transform.Position.X, 3);
        }
        else Assert.True(ball.Transform.Position.X > 0.2f, $"pushed, the ball moves: x = {ball.Transform.Position.X}");
    }

    /// <summary>
    /// 150 steps make 3 seconds, longer than the 2.5 after which the same ball sleeps in the test
    /// above. The pushes are zero, so the wake argument alone decides the outcome.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waking_pushes_keep_a_resting_body_awake_and_others_let_it_sleep(bool wake)
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var body = w.Ball(new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        for (int i = 0; i < 150; i++)
        {
            body.AddImpulses(Vector3.Zero, Vector3.Zero, wake);
            w.Run(0.02);
        }
        Assert.Equal(!wake, body.IsSleeping);
    }

    /// <summary>
    /// Control is switched off and on together with off but gets no push, so equal velocities at
    /// the end mean that the pushes made no difference. The boxes stand 10 apart and cannot touch.
    /// </summary>
    [Fact]
    public void Kinematic_switched_off_and_bad_pushes_change_nothing()
    {
        using var w = new PhysicsWorld();
        var kinematic = Box(0, Vector3.Zero);
        kinematic.IsKinematic = true;
        var off = Box(10, Vector3.Zero);
        var control = Box(20, Vector3.Zero);
        var refused = Box(30, Vector3.Zero);
        w.Run(0.1);
        foreach (var b in new[] { off, control, refused }) b.Velocity = new Vector3(0, 0, 1);
        off.Enabled = false;
        control.Enabled = false;

        Summed(kinematic);
        Summed(off);
        // The linear part is valid, but one bad argument must refuse the whole call; otherwise the
        // box would gain speed along X.
        refused.AddImpulses(new Vector3(100, 0, 0), new Vector3(float.NaN, 0, 0));
        // Switched on and run before checking, so that a push stored while the body was off would
        // show up.
        off.Enabled = true;
        control.Enabled = true;
        w.Run(0.2);

        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(new Vector3(0, 3, 0), kinematic.Transform.Position);
        Assert.Equal(control.Velocity, off.Velocity);
        Assert.Equal(control.AngularVelocity, off.AngularVelocity);
        // Exact, as there is no gravity and the refused call must leave nothing behind.
        Assert.Equal(new Vector3(0, 0, 1), refused.Velocity);
        Assert.True(w.Host.LogCapture!.Contains("Rigidbody.AddImpulses angular"));
    }
}
