using System.Numerics;
using Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// A body's first contacts, as a traffic car's first crash in a chase: the library's contact
/// storage is sized when the body is made, so the contact frames allocate nothing, and the
/// simulation is the one an unsized world runs.
/// </summary>
public class FirstContactTests
{
    /// <summary>Notes whom it met, without allocating (room made ahead).</summary>
    private class ContactCounter : Component
    {
        public readonly List<SceneObject> Met = new(16);
        protected override void OnCollisionEnter(Collision collision)
        {
            if (!Met.Contains(collision.SceneObject)) Met.Add(collision.SceneObject);
        }
    }

    /// <summary>A receiver type no other test uses, so its first lookup happens here.</summary>
    private sealed class FirstSeenReceiver : ContactCounter { }

    private static SceneObject Slab(Vector3 centre, string name)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 1, 4));
        return o;
    }

    /// <summary>A ball built switched off and switched on whole, as a level's objects are, or with its receiver added last.</summary>
    private static SceneObject Ball<TReceiver>(Vector3 at, string name, bool receiverLast = false) where TReceiver : Component, new()
    {
        var o = new SceneObject(name, null, active: receiverLast);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>();
        o.AddComponent<Rigidbody>();
        o.AddComponent<TReceiver>();
        if (!receiverLast) o.SetActive(true);
        return o;
    }

    [Fact]
    public void First_contacts_with_a_new_static_and_between_two_new_bodies_allocate_nothing()
    {
        using var w = new PhysicsWorld();
        // A few contacts made and ended first, so the engine's own pair pool holds pairs, as it
        // does a few seconds into any chase.
        Slab(new Vector3(0, -0.5f, 0), "Ground");
        var early = new[] { Ball<ContactCounter>(new Vector3(0, 1f, 0), "First"), Ball<ContactCounter>(new Vector3(0.1f, 3f, 0), "Second") };
        w.Run(1.0);
        Assert.Contains(early[1], early[0].GetComponent<ContactCounter>()!.Met);
        for (int i = 0; i < early.Length; i++)
        {
            early[i].GetComponent<Rigidbody>()!.IsKinematic = true;
            early[i].Transform.Position = new Vector3(i * 10, 50f, 30);
        }
        w.Run(0.2);

        // New to contacts: the pad (static), the lower ball (with the pad, then the upper one)
        // and the upper ball, whose receiver type has never had a contact.
        Slab(new Vector3(10, -0.5f, 0), "Pad");
        var lower = Ball<ContactCounter>(new Vector3(10, 3f, 0), "Lower");
        // Its receiver comes after its collider and body are in the world.
        var upper = Ball<FirstSeenReceiver>(new Vector3(10.1f, 5f, 0), "Upper", receiverLast: true);
        w.Run(0.3);
        Assert.Empty(lower.GetComponent<ContactCounter>()!.Met);

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(1.5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(upper, lower.GetComponent<ContactCounter>()!.Met);
        Assert.Contains(lower, upper.GetComponent<FirstSeenReceiver>()!.Met);
        Assert.Contains(lower.GetComponent<ContactCounter>()!.Met, o => o.Name == "Pad");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_pooled_contact_pair_that_served_a_trigger_serves_a_solid_contact_without_allocating()
    {
        using var w = new PhysicsWorld();
        Slab(new Vector3(0, -0.5f, 0), "Ground");
        // The world's first solid contact, still on while the pair below is measured.
        var resting = Ball<ContactCounter>(new Vector3(-1.5f, 0.6f, 1.5f), "Resting");
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(10, 3f, 0);
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 1, 2); c.IsTrigger = true; });
        // Falls through the zone (a trigger pair, pooled once it has passed), then onto the ground.
        var ball = Ball<ContactCounter>(new Vector3(10, 5f, 0), "Ball");
        w.Run(0.75);
        Assert.Empty(ball.GetComponent<ContactCounter>()!.Met);
        ball.Transform.Position = new Vector3(0, 1.5f, 0);
        w.Run(0.1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(1.0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(ball.GetComponent<ContactCounter>()!.Met, o => o.Name == "Ground");
        Assert.Single(resting.GetComponent<ContactCounter>()!.Met);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_crowd_of_contacts_starting_together_in_a_new_world_allocates_nothing()
    {
        // Once for what the runtime does once per process (compiling, the library's statics),
        // then in a new world, whose contact pairs are all new.
        Crowd(out _);
        long bytes = Crowd(out int landed);
        Assert.Equal(CrowdSize, landed);
        Assert.Equal(0, bytes);
    }

    private const int CrowdSize = 12;

    /// <summary>Balls landing in the same steps, each on its own pad: bytes the landing frames allocated.</summary>
    private static long Crowd(out int landed)
    {
        using var w = new PhysicsWorld();
        // A pad each, as a static body's contact set is sized for a few; twelve falling together
        // leave their boxes in the library's tree in the same steps, more than its list of moved
        // shapes starts with room for.
        Vector3 At(int i) => new(i % 4 * 5f, 0, i / 4 * 5f);
        for (int i = 0; i <= CrowdSize; i++) Slab(At(i) - new Vector3(0, 0.5f, 0), "Ground");
        // Resting from the start: the world's first contact, which sets up the library's own
        // per-world contact lists, comes before the frames measured.
        var resting = Ball<ContactCounter>(At(CrowdSize) + new Vector3(0, 0.5f, 0), "Resting");
        var balls = Enumerable.Range(0, CrowdSize).Select(i => Ball<ContactCounter>(At(i) + new Vector3(0, 2f, 0), $"Ball {i}")).ToArray();
        w.Run(0.1);
        Assert.Single(resting.GetComponent<ContactCounter>()!.Met);
        Assert.All(balls, b => Assert.Empty(b.GetComponent<ContactCounter>()!.Met));

        // Landed and touching, before any of them falls asleep.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(0.8);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        landed = balls.Count(b => b.GetComponent<ContactCounter>()!.Met.Any(o => o.Name == "Ground"));
        return bytes;
    }

    /// <summary>
    /// A bare library world sized ahead, from its very first contact: a ball lands, two balls
    /// meet (their islands merge) and part again (the island splits); no step allocates.
    /// </summary>
    [Fact]
    public void A_bare_world_sized_ahead_allocates_nothing_in_its_first_contacts_merges_and_splits()
    {
        // Once for what the runtime and the library do once per thread (compiling, collision
        // buffers, the split's search lists), then in a new world, whose own storage is new.
        Meetings(out _);
        long bytes = Meetings(out var log);
        Assert.True(bytes == 0, log);
    }

    /// <summary>
    /// A ball lands, two balls meet (their islands merge) and part again (the island splits):
    /// bytes the steps allocated after the world's first two, which set up its own step lists.
    /// </summary>
    private static long Meetings(out string log)
    {
        using var world = new World();
        var storage = new LibraryStorage(world);
        RigidBody Body(JVector at, bool dynamic, RigidBodyShape shape)
        {
            var b = world.CreateRigidBody();
            storage.Prepare(b, dynamic);
            b.AddShape(shape);
            b.Position = at;
            b.MotionType = dynamic ? MotionType.Dynamic : MotionType.Static;
            b.AffectedByGravity = false;
            return b;
        }
        var ground = Body(new JVector(0, -0.5f, 0), false, new BoxShape(20, 1, 20));
        var faller = Body(new JVector(-5, 2, 0), true, new SphereShape(0.5f));
        faller.AffectedByGravity = true;
        var left = Body(new JVector(-1.5f, 3, 0), true, new SphereShape(0.5f));
        var right = Body(new JVector(1.5f, 3, 0), true, new SphereShape(0.5f));
        left.Velocity = new JVector(2, 0, 0);
        right.Velocity = new JVector(-2, 0, 0);

        long bytes = 0;
        var steps = new List<string>();
        bool met = false, parted = false;
        for (int step = 0; step < 120; step++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f, false);
            long stepBytes = step < 2 ? 0 : GC.GetAllocatedBytesForCurrentThread() - before;
            if (stepBytes > 0) steps.Add($"step {step}: {stepBytes} B");
            bytes += stepBytes;
            if (left.Connections.Count > 0 && !met)
            {
                met = true;
                left.Velocity = new JVector(-3, 0, 0);
                right.Velocity = new JVector(3, 0, 0);
            }
            else if (met && left.Connections.Count == 0) parted = true;
        }

        Assert.True(faller.Contacts.Count > 0 && ground.Contacts.Count > 0, "the ball landed");
        Assert.True(met && parted, "the balls met and parted");
        log = string.Join("; ", steps);
        return bytes;
    }

    /// <summary>
    /// A bare library world sized ahead, whose cars all set off in the same step, as a level's
    /// traffic does at the start: every one of them leaves its box in the library's tree at once.
    /// </summary>
    [Fact]
    public void A_bare_world_sized_ahead_allocates_nothing_when_many_bodies_set_off_in_the_same_step()
    {
        SetOff(out _);
        long bytes = SetOff(out int moved);
        Assert.True(moved > 8, $"{moved} shapes left their boxes in one step");
        Assert.Equal(0, bytes);
    }

    /// <summary>Twelve bodies at rest get a speed at once: bytes the steps that follow allocated.</summary>
    private static long SetOff(out int mostMoved)
    {
        using var world = new World();
        var storage = new LibraryStorage(world);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            var b = world.CreateRigidBody();
            storage.Prepare(b, dynamic: true);
            b.AddShape(new SphereShape(0.5f));
            b.Position = new JVector(i * 3f, 0, 0);
            b.AffectedByGravity = false;
            bodies.Add(b);
        }
        for (int step = 0; step < 3; step++) world.Step(1f / 60f, false);

        foreach (var b in bodies) b.Velocity = new JVector(0, 0, 20);
        mostMoved = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 10; step++)
        {
            world.Step(1f / 60f, false);
            mostMoved = Math.Max(mostMoved, world.DynamicTree.UpdatedProxyCount);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_library_fields_it_sizes_are_there()
    {
        // A library update renaming them would silently bring the allocations back.
        Assert.True(LibraryStorage.Available);
    }

    /// <summary>
    /// The same pile of boxes in two bare library worlds, one with its storage sized ahead: boxes
    /// fall onto each other and the ground (contacts made, islands merged and split), some are
    /// removed on the way; every pose must match to the bit.
    /// </summary>
    [Fact]
    public void A_world_sized_ahead_simulates_exactly_as_one_that_is_not()
    {
        var plain = Pile(sizeAhead: false);
        var sized = Pile(sizeAhead: true);
        Assert.Equal(plain.Count, sized.Count);
        for (int i = 0; i < plain.Count; i++) Assert.Equal(plain[i], sized[i]);
    }

    private static List<string> Pile(bool sizeAhead)
    {
        using var world = new World();
        var storage = new LibraryStorage(world);
        RigidBody Body(JVector at, bool dynamic, Shape shape)
        {
            var b = world.CreateRigidBody();
            if (sizeAhead) storage.Prepare(b, dynamic);
            b.AddShape((RigidBodyShape)shape);
            b.Position = at;
            b.MotionType = dynamic ? MotionType.Dynamic : MotionType.Static;
            return b;
        }
        Body(new JVector(0, -0.5f, 0), false, new BoxShape(30, 1, 30));
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 24; i++)
            boxes.Add(Body(new JVector((i % 4) * 0.7f - 1f, 1f + i * 0.9f, (i / 4 % 3) * 0.6f - 0.6f), true, new BoxShape(0.8f)));

        var poses = new List<string>();
        for (int step = 0; step < 400; step++)
        {
            world.Step(1f / 60f, false);
            // Removed while touching others: their contacts go with them.
            if (step == 150) { world.Remove(boxes[5]); world.Remove(boxes[11]); }
            if (step == 250) { world.Remove(boxes[2]); boxes[17].Velocity = new JVector(6, 0, 0); }
            if (step % 50 != 49) continue;
            int k = 0;
            foreach (var b in world.RigidBodies)
                poses.Add($"{step} {k++} {Bits(b.Position.X)} {Bits(b.Position.Y)} {Bits(b.Position.Z)} {Bits(b.Orientation.W)} {Bits(b.Orientation.X)} {b.Contacts.Count}");
        }
        return poses;
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
