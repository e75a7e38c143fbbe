/*
 * Checks scene transforms: Euler angles, world pose through parents, aiming at a point, lookup by
 * path, and setting position and rotation in one call. Every test opens a HeadlessHost before it
 * makes scene objects and disposes it on the way out. Objects are built under parents, moved, then
 * read back through world or local properties. Positions and directions mostly go through Near,
 * which allows a small distance, while the pose test at the end compares exactly because both
 * sides get the same inputs.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 270, 180)]
    [InlineData(0, 0, 359)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        // The upper bound lies just under 360, so a full turn has to read back as 0 and not as
        // 360.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // The same rotation, whichever angles represent it.
        var q1 = EulerMath.FromEuler(x, y, z);
        var q2 = EulerMath.FromEuler(back);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back} is not ({x}, {y}, {z})");
        Assert.Equal(new Vector3(x, y, z).X, back.X, 1);
    }

    [Fact]
    public void Negative_angles_wrap_and_yaw_turns_forward_towards_the_right()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, -90, 0);
        // One full turn is added: -90 + 360 = 270.
        Assert.Equal(270f, t.EulerAngles.Y, 2);
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(0, 0, -0f);
        Assert.Equal(0f, t.EulerAngles.Z);
        // Zero and minus zero compare equal, so the assertion above passes for both; only the sign
        // bit tells them apart.
        Assert.False(float.IsNegative(t.EulerAngles.Z));
    }

    [Fact]
    public void World_pose_composes_through_parents_and_reparenting_keeps_it()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is doubled by the parent's scale, turned from +Z to +X by its
        // yaw of 90, then moved by 10 along X: 2 + 10 = 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // The child's world position was already read above, so this fails if a parent's move
        // leaves an old value in place. The offset of 2 along X stays, giving (2, 5, 0).
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);

        var world = child.Position;
        // Detaching must rewrite the local pose so that the world position stays, and must list
        // the object among the scene's roots.
        child.SetParent(null);
        Near(world, child.Position);
        Assert.Null(child.Parent);
        Assert.Contains(child.SceneObject, child.SceneObject.Scene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.Forward);
        // From (1, 1, 1) the target lies at (-10, 0, 0), level with the object, so forward becomes
        // -X and up stays +Y.
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Find_walks_child_paths_and_components_are_found_in_children_and_parents()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        // Inactive from birth, so its Probe counts only when a search asks for inactive objects
        // too: one found without the flag, two with it.
        var hidden = new SceneObject("hidden", root.Transform, active: false);
        var light = b.AddComponent<Probe>();
        hidden.AddComponent<Probe>();
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("a/x"));
        Assert.Same(light, root.GetComponentInChildren<Probe>());
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        Assert.Null(b.GetComponentInParent<Marker>());
        root.AddComponent<Marker>();
        Assert.NotNull(b.GetComponentInParent<Marker>());
        Assert.False(hidden.ActiveInHierarchy);
        // Switching off a parent makes the child inactive in the hierarchy but leaves the child's
        // own flag alone.
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
    }

    private sealed class Probe : Component { }
    private sealed class Marker : Component { }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_pose_at_once_gives_the_same_transform_as_position_then_rotation(bool withParent)
    {
        using var host = new HeadlessHost();
        // Builds one object with a child under it. The turned and unevenly scaled parent is always
        // made, but the object hangs from it only when withParent is true; otherwise it is a root.
        Transform Make(string name)
        {
            var parent = new SceneObject(name + " parent").Transform;
            parent.Position = new Vector3(3, -2, 7);
            parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f);
            parent.LocalScale = new Vector3(2, 0.5f, 1.5f);
            var t = new SceneObject(name, withParent ? parent : null).Transform;
            var child = new SceneObject(name + " child", t).Transform;
            child.LocalPosition = new Vector3(1, 2, 3);
            _ = child.Position;    // its world pose is known before the move
            return t;
        }
        var once = Make("once");
        var twice = Make("twice");
        var pos = new Vector3(-4, 5, 6);
        var rot = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.4f, 0.9f);
        int version = once.Version;

        once.SetPositionAndRotation(pos, rot);
        twice.Position = pos;
        twice.Rotation = rot;

        // Only a change of the version is required, not a step of a given size.
        Assert.NotEqual(version, once.Version);
        Assert.Equal(twice.LocalPosition, once.LocalPosition);
        Assert.Equal(twice.LocalRotation, once.LocalRotation);
        // The child's world position was read before the move, so it must be worked out again
        // after either way of moving its parent.
        Assert.Equal(twice.Children[0].Position, once.Children[0].Position);
        Near(pos, once.Position);
    }
}
