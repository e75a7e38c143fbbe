/*
 * Compares the four values that one GetMotion call returns with the transform's position and
 * rotation and the body's two velocity properties. Each case builds a crate, sets it moving, runs
 * the world for half a second, sets the enabled flag, then reads both ways with no step in
 * between, so both sides see the same state.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary><see cref="Rigidbody.GetMotion"/> gives exactly what the separate reads give.</summary>
public class MotionReadTests
{
    [Theory]
    [InlineData("tumbling", false, true)]
    [InlineData("under a turned, moved parent", true, true)]
    [InlineData("switched off", false, false)]
    public void The_compact_read_equals_the_pose_and_velocity_reads(string what, bool parented, bool enabled)
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var o = new SceneObject("Crate");
        if (parented)
        {
            var rig = new SceneObject("Rig");
            rig.Transform.Position = new Vector3(4, 2, -3);
            rig.Transform.EulerAngles = new Vector3(0, 70, 10);
            o.Transform.SetParent(rig.Transform);
        }
        o.Transform.Position = new Vector3(1, 6, 2);
        o.Transform.EulerAngles = new Vector3(20, 35, 5);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1f, 4.2f); c.Center = new Vector3(0, 0.6f, 0); });
        // The centre of mass lies off the transform's origin, so a read that returned it as the
        // position would fail the comparison below.
        var body = o.AddComponent<Rigidbody>(r => r.CenterOfMass = new Vector3(0, 0.4f, 0.1f));
        body.Velocity = new Vector3(3, 2, -1);
        body.AngularVelocity = new Vector3(0.5f, -2f, 1.5f);
        w.Run(0.5);
        body.Enabled = enabled;

        body.GetMotion(out var position, out var rotation, out var velocity, out var angularVelocity);

        Assert.True(o.Transform.Position == position, $"{what}: position {position} against {o.Transform.Position}");
        Assert.True(o.Transform.Rotation == rotation, $"{what}: rotation {rotation} against {o.Transform.Rotation}");
        Assert.True(body.Velocity == velocity, $"{what}: velocity {velocity} against {body.Velocity}");
        Assert.True(body.AngularVelocity == angularVelocity, $"{what}: angular velocity {angularVelocity} against {body.AngularVelocity}");
        // Two zero velocities would also compare equal, so the enabled cases must show real
        // motion.
        if (enabled)
        {
            Assert.NotEqual(Vector3.Zero, velocity);
            Assert.NotEqual(Vector3.Zero, angularVelocity);
        }
    }
}
