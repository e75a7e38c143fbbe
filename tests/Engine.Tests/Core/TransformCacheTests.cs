/*
 * Checks that transforms, whose world poses are cached, always read as if computed afresh from the
 * local poses. Compose does that computation independently, and MatchesLocals compares its result
 * with every world-space reading of a transform. The tests change a small hierarchy through moves,
 * turns, scales, new parents and physics, with reads in between that refresh only part of the
 * caches. They also check the version number, which tells a reader that a pose may have changed,
 * and that raycasts find colliders where their parents have taken them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// World poses and versions are cached and refreshed when read: every read after any sequence of
/// changes must give what composing the local poses up the chain gives.
/// </summary>
public class TransformCacheTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The limit of
    /// 0.9999 lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    // The world pose from the locals alone, independent of any cache.
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Compose(Transform t)
    {
        if (t.Parent == null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (pp, pr, ps) = Compose(t.Parent);
        // The child's offset is scaled by the parent, then turned, then added to the parent's
        // position. Scales multiply per component, so a turned child under an uneven scale gets no
        // shear, and LossyScale is expected to follow the same rule.
        return (pp + Vector3.Transform(t.LocalPosition * ps, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }

    private static void MatchesLocals(Transform t)
    {
        var (p, r, s) = Compose(t);
        Near(p, t.Position);
        SameRotation(r, t.Rotation);
        Near(s, t.LossyScale);
        // System.Numerics transforms row vectors, so the leftmost matrix applies first: scale,
        // then rotation, then translation.
        var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        // The point has three different nonzero components, so a swapped axis or a missing part of
        // the transform shows up.
        Near(Vector3.Transform(new Vector3(1, 2, 3), m), Vector3.Transform(new Vector3(1, 2, 3), t.LocalToWorld));
        Near(Vector3.Transform(new Vector3(1, 2, 3), m), t.TransformPoint(new Vector3(1, 2, 3)));
    }

    /// <summary>
    /// Root, middle and leaf form one chain, and other stands apart as a second parent to move to.
    /// Middle and other are turned, so an error in the order of rotation and translation cannot go
    /// unnoticed.
    /// </summary>
    private sealed class Chain
    {
        public readonly Transform Root, Middle, Leaf, Other;
        public Chain()
        {
            Root = new SceneObject("root").Transform;
            Middle = new SceneObject("middle", Root).Transform;
            Leaf = new SceneObject("leaf", Middle).Transform;
            Other = new SceneObject("other").Transform;
            Root.LocalPosition = new Vector3(1, 0, 0);
            Middle.LocalPosition = new Vector3(0, 2, 0);
            Middle.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
            Leaf.LocalPosition = new Vector3(0, 0, 3);
            Other.LocalPosition = new Vector3(-5, 1, 2);
            Other.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.4f, 0);
        }
        /// <summary>
        /// Any name that is not part of the chain gives Other.
        /// </summary>
        public Transform this[string name] => name switch
        {
            "root" => Root, "middle" => Middle, "leaf" => Leaf, _ => Other,
        };
    }

    // Each step is "verb:target"; "read" fills the target's cache (pose only, version only or
    // both), so later changes meet caches in every state a frame can leave them in.
    [Theory]
    [InlineData("read:leaf", "move:root")]
    [InlineData("read:leaf", "move:middle", "readpose:middle", "move:root")]
    [InlineData("read:leaf", "move:middle", "move:root")]
    [InlineData("readversion:leaf", "move:root")]
    [InlineData("readpose:leaf", "move:root", "readversion:middle", "move:root")]
    [InlineData("read:leaf", "scale:root")]
    [InlineData("read:leaf", "scale:middle", "readpose:leaf", "turn:root")]
    [InlineData("read:leaf", "parent:middle>other")]
    [InlineData("read:leaf", "parentkeep:middle>other", "move:other")]
    [InlineData("read:leaf", "parent:leaf>root", "move:middle", "turn:root")]
    [InlineData("read:leaf", "parent:middle>none", "move:middle")]
    [InlineData("read:leaf", "setpose:middle", "readpose:root", "scale:root")]
    [InlineData("read:leaf", "setlocal:middle", "readpose:leaf", "setlocal:root")]
    public void Reads_after_changes_above_match_the_local_poses(params string[] steps)
    {
        using var host = new HeadlessHost();
        var c = new Chain();
        foreach (var step in steps)
        {
            // For example "parent:middle>other" gives the verb "parent" and the names "middle" and
            // "other"; a step without ">" has a single name.
            var (verb, arg) = (step.Split(':')[0], step.Split(':')[1]);
            var names = arg.Split('>');
            var t = c[names[0]];
            int before = c.Leaf.Version;
            // Decided before the step runs, because a parent step changes the hierarchy this looks
            // at.
            bool leafBelow = IsAbove(t, c.Leaf);
            switch (verb)
            {
                // The discarded reads matter for their side effect: reading is what refreshes a
                // cache.
                case "read": _ = t.Position; _ = t.Version; _ = t.LocalToWorld; break;
                case "readpose": _ = t.Rotation; break;
                case "readversion": _ = t.Version; break;
                case "move": t.LocalPosition += new Vector3(0.5f, -1, 2); break;
                case "turn": t.LocalRotation *= Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, -0.1f); break;
                case "scale": t.LocalScale *= new Vector3(2, 0.5f, 3); break;
                case "setpose": t.SetPositionAndRotation(new Vector3(4, 4, 4), Quaternion.CreateFromYawPitchRoll(1, 0, 0)); break;
                case "setlocal":
                    var turn = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.3f, 0.1f);
                    t.SetLocalPositionAndRotation(new Vector3(-1, 3, 2), turn);
                    // The position must come back exactly as set, while the rotation is compared
                    // up to sign and rounding.
                    Assert.Equal(new Vector3(-1, 3, 2), t.LocalPosition);
                    SameRotation(turn, t.LocalRotation);
                    break;
                // The local pose stays as it is, so the world pose jumps to wherever the new
                // parent puts it.
                case "parent": t.SetParent(names[1] == "none" ? null : c[names[1]], keepWorldPose: false); break;
                case "parentkeep":
                    var world = t.Position;
                    // Without the second argument the world pose is kept, so the local pose has to
                    // be recalculated for the new parent.
                    t.SetParent(c[names[1]]);
                    Near(world, t.Position);
                    break;
            }
            bool changed = verb is not ("read" or "readpose" or "readversion");
            // A change to the leaf or to anything above it must give the leaf a new version, even
            // for parentkeep, which leaves its position where it was.
            if (changed && (leafBelow || t == c.Leaf)) Assert.NotEqual(before, c.Leaf.Version);
            // All four are compared, so a change that wrongly reached the other branch, or failed
            // to reach its own, is caught at the step that caused it.
            foreach (var each in new[] { c.Root, c.Middle, c.Leaf, c.Other }) MatchesLocals(each);
        }
    }

    // Marking stops at a transform none of whose children was read since it was last marked: one
    // grandchild read alone, with its sibling and the parents above left unread, must still be reached.
    [Theory]
    [InlineData("pose")]
    [InlineData("version")]
    public void A_part_read_alone_follows_the_next_change_above(string read)
    {
        using var host = new HeadlessHost();
        var c = new Chain();
        // The sibling is not read until the loop is over, so it has to come out right after three
        // rounds of changes it was never asked about.
        var twin = new SceneObject("twin", c.Middle).Transform;
        twin.LocalPosition = new Vector3(1, 0, -1);
        // The later rounds start from the marks left by earlier changes and reads, a state the
        // first round cannot have.
        for (int round = 0; round < 3; round++)
        {
            c.Root.LocalPosition += new Vector3(0.5f, 0, 1);
            // In the pose case the version must not be read, as that would refresh more than the
            // part under test. The 0 is never compared.
            int version = read == "pose" ? 0 : c.Leaf.Version;
            if (read == "pose") _ = c.Leaf.Position;
            c.Root.LocalRotation *= Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0.1f);
            if (read == "version") Assert.NotEqual(version, c.Leaf.Version);
            MatchesLocals(c.Leaf);
        }
        MatchesLocals(twin);
    }

    /// <summary>
    /// Strictly above: a transform does not count as above itself, so callers test for that case
    /// separately.
    /// </summary>
    private static bool IsAbove(Transform t, Transform below)
    {
        for (var p = below.Parent; p != null; p = p.Parent) if (p == t) return true;
        return false;
    }

    [Fact]
    public void A_version_moves_on_for_changes_above_and_stays_for_changes_elsewhere()
    {
        using var host = new HeadlessHost();
        var c = new Chain();
        int leaf = c.Leaf.Version, other = c.Other.Version;

        c.Root.LocalPosition += Vector3.UnitX;
        Assert.NotEqual(leaf, c.Leaf.Version);
        Assert.Equal(other, c.Other.Version);

        // Moved away from the old parent, the leaf no longer follows it but follows the new one.
        c.Leaf.SetParent(c.Other);
        // Taken again because the change of parent itself moves the version on.
        leaf = c.Leaf.Version;
        c.Root.LocalPosition += Vector3.UnitX;
        c.Middle.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(leaf, c.Leaf.Version);
        c.Other.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        Assert.NotEqual(leaf, c.Leaf.Version);

        // A version never comes back to a value a reader may still hold.
        var seen = new HashSet<int> { c.Leaf.Version };
        // Changes alternate between the parent and the leaf itself, so both ways of moving the
        // version on must keep giving new numbers. Add returns false for a number already seen.
        for (int i = 0; i < 20; i++)
        {
            (i % 2 == 0 ? c.Other : c.Leaf).LocalPosition += Vector3.UnitY;
            Assert.True(seen.Add(c.Leaf.Version), $"version {c.Leaf.Version} came back");
        }
    }

    [Fact]
    public void Queries_see_colliders_moved_by_a_change_above_them()
    {
        using var host = new HeadlessHost();
        // Neither holder carries a collider itself: only its child does.
        var wallHolder = new SceneObject("wall holder").Transform;
        var wall = new SceneObject("wall", wallHolder);
        wall.Transform.LocalPosition = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 4, 1));
        var carrier = new SceneObject("carrier").Transform;
        var crate = new SceneObject("crate", carrier);
        crate.Transform.LocalPosition = new Vector3(20, 0, 10);
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 4, 1));
        // The crate has a kinematic body and the wall has none, so both kinds of collider are
        // covered.
        crate.AddComponent<Rigidbody>(r => r.IsKinematic = true);

        // False both for a miss and for hitting something else first.
        bool Hits(float x, string name) =>
            Physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, out var hit, 50f) && hit.SceneObject.Name == name;

        // Querying before the move makes sure the colliders were already known at their old
        // places.
        Assert.True(Hits(0, "wall"));
        Assert.True(Hits(20, "crate"));

        wallHolder.LocalPosition = new Vector3(-8, 0, 0);
        carrier.LocalPosition = new Vector3(-12, 0, 0);
        // No frame is stepped between the move and this query, so the query itself has to pick up
        // the change. The wall is now at x -8 and the crate at 20 - 12 = 8.
        Assert.True(Hits(-8, "wall"));
        Assert.False(Hits(0, "wall"));
        Assert.True(Hits(8, "crate"));
        Assert.False(Hits(20, "crate"));

        // Under a new parent, the collider follows that one, and no longer the old one.
        var lift = new SceneObject("lift").Transform;
        // Keeping the local poses under a parent at the origin puts the wall back at x 0 and the
        // crate at x 20.
        wall.Transform.SetParent(lift, keepWorldPose: false);
        crate.Transform.SetParent(lift, keepWorldPose: false);
        Assert.True(Hits(0, "wall"));
        Assert.True(Hits(20, "crate"));
        // If the colliders still followed their old parents, the wall would now be at x 30 and the
        // crate at x 50.
        wallHolder.LocalPosition = new Vector3(30, 0, 0);
        carrier.LocalPosition = new Vector3(30, 0, 0);
        Assert.True(Hits(0, "wall"));
        Assert.True(Hits(20, "crate"));
        lift.LocalPosition = new Vector3(0, 20, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), Vector3.UnitZ, out var up, 50f));
        Assert.Equal("wall", up.SceneObject.Name);
        Assert.True(Physics.Raycast(new Vector3(20, 20, 0), Vector3.UnitZ, out var lifted, 50f));
        Assert.Equal("crate", lifted.SceneObject.Name);
        // With everything lifted to y 20, rays at height 0 must miss at every x where a box has
        // been or could wrongly have gone.
        foreach (float x in new[] { -8f, 0f, 8f, 20f, 30f, 50f }) Assert.False(Physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, 50f), $"something left at x {x}");
    }

    [Fact]
    public void Children_follow_a_body_whose_pose_the_physics_writes_back()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject("car");
        car.Transform.Position = new Vector3(0, 10, 0);
        car.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
        var body = car.AddComponent<Rigidbody>();
        var wheel = new SceneObject("wheel", car.Transform).Transform;
        wheel.LocalPosition = new Vector3(1, -0.5f, 1.5f);
        var light = new SceneObject("light", wheel).Transform;
        light.LocalPosition = new Vector3(0, 0.2f, 0);

        // Spinning while falling makes the children depend on the body's rotation as well as its
        // position.
        body.AngularVelocity = new Vector3(0, 2, 0);
        var versions = new List<int>();
        for (int frame = 0; frame < 20; frame++)
        {
            // Read only some frames, so write-backs meet caches both filled and stale.
            if (frame % 3 == 0) { MatchesLocals(light); versions.Add(light.Version); }
            host.Step(1, 0.02f);
        }
        MatchesLocals(wheel);
        MatchesLocals(light);
        // Makes sure that the physics really moved the car: for a car at rest the comparisons
        // above would prove nothing.
        Assert.True(car.Transform.Position.Y < 9.5f, $"the car should fall, at {car.Transform.Position}");
        // Wheel and light are neither turned nor scaled, so their offsets add up: -0.5 + 0.2 =
        // -0.3 in y.
        Near(car.Transform.TransformPoint(new Vector3(1, -0.3f, 1.5f)), light.Position);
        // The car moved between any two of the recorded reads, so no version may occur twice.
        Assert.Equal(versions.Count, versions.Distinct().Count());
    }
}
