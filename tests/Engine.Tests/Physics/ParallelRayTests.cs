/*
 * Checks Physics.RaycastParallel, which casts a bundle of rays with one direction and length,
 * against Physics.Raycast run from the same origins. The returned int has bit i set when ray i
 * hit, and hits[i] holds that ray's result. Casts run with or without a RayNeighbourhood, which
 * keeps colliders between casts and counts in Gathers how often it collected them. Most tests fill
 * a PhysicsWorld with Corner, cast to fill the neighbourhood, change the scene, then cast again
 * with the same neighbourhood and look for stale results. Objects are looked up by the names
 * Corner gives them, so those names are part of the test data.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

public class ParallelRayTests
{
    /// <summary>
    /// Used as a layer number, not a mask: ~(1 &lt;&lt; 9) has every bit set but bit 9, so casts
    /// with that mask pass over objects on this layer.
    /// </summary>
    private const int Hidden = 9;

    /// <summary>
    /// The name decides the pitch: only "Ramp" is tipped, by 0.3 radians about X, and the yaw is
    /// applied after that pitch. Renaming the ramp would lay it flat.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3 size, float yaw = 0f, bool trigger = false, int layer = 0, bool moving = false) =>
        PhysicsWorld.Box(name, at, size,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, name == "Ramp" ? 0.3f : 0f),
            trigger, layer, moving);

    /// <summary>A street corner: ground, a kerb, a turned ramp, a trigger, a hidden layer, a moving crate, a box a ray starts in.</summary>
    private static void Corner()
    {
        // One unit thick and centred at -0.5, so its top is at height 0, and it reaches 10 units
        // from the middle along x and z.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Kerb", new Vector3(1.2f, 0.075f, 0), new Vector3(0.6f, 0.15f, 6));
        Box("Ramp", new Vector3(-1.5f, 0.1f, 1.5f), new Vector3(1.2f, 0.4f, 1.6f), yaw: 0.6f);
        Box("Mist", new Vector3(0, 0.3f, -1.5f), new Vector3(1, 0.4f, 1), trigger: true);
        Box("Ghost", new Vector3(-1.2f, 0.3f, -1.2f), new Vector3(0.8f, 0.3f, 0.8f), layer: Hidden);
        Box("Crate", new Vector3(0.4f, 0.15f, 1.4f), new Vector3(0.5f, 0.3f, 0.5f), moving: true);
        // Spans heights 0.5 to 0.9, so grid rays that start at 0.7 within its sides begin inside
        // it.
        Box("Shell", new Vector3(-0.3f, 0.7f, 0.3f), new Vector3(0.4f, 0.4f, 0.4f));
    }

    /// <summary>
    /// The values are tilt, length, trigger handling, whether a neighbourhood is kept, and rays per
    /// bundle. With tilt 0.05 and length 0.55, a ray from height 0.7 ends at about 0.151: just over
    /// the kerb's top at 0.15, yet low enough to meet the crate's top at 0.3.
    /// </summary>
    public static TheoryData<float, float, QueryTriggerInteraction, bool, int> Casts => new()
    {
        // Straight down, tipped like a car on a slope, short enough to stop above the ground, triggers seen;
        // each from the tree and from a kept neighbourhood (its statics, and the moving crate from the bodies).
        { 0f, 1.2f, QueryTriggerInteraction.Ignore, false, 4 },
        { 0.2f, 1.2f, QueryTriggerInteraction.Ignore, false, 4 },
        { 0.05f, 0.55f, QueryTriggerInteraction.Ignore, false, 4 },
        { 0f, 1.2f, QueryTriggerInteraction.Collide, false, 4 },
        { 0f, 1.2f, QueryTriggerInteraction.Ignore, true, 4 },
        { 0.2f, 1.2f, QueryTriggerInteraction.Ignore, true, 4 },
        { 0.05f, 0.55f, QueryTriggerInteraction.Ignore, true, 4 },
        { 0f, 1.2f, QueryTriggerInteraction.Collide, true, 4 },
        // Rays are tested four at a time: a lone ray, a bundle with a part-filled second four, and the most.
        { 0.2f, 1.2f, QueryTriggerInteraction.Ignore, true, 1 },
        { 0.2f, 1.2f, QueryTriggerInteraction.Ignore, false, 7 },
        { 0f, 1.2f, QueryTriggerInteraction.Ignore, true, 7 },
        { 0.05f, 1.2f, QueryTriggerInteraction.Collide, true, 32 },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Each_ray_hits_what_a_single_ray_from_its_origin_hits(float tilt, float length, QueryTriggerInteraction triggers, bool kept, int rays)
    {
        // Padded little, so the walk over the corner gathers again now and then.
        var near = kept ? new RayNeighbourhood(padding: 0.5f) : null;
        using var w = new PhysicsWorld();
        Corner();
        int mask = ~(1 << Hidden);
        // The tilt leans the rays along x and half as much along z. Normalizing keeps the length
        // in world units whatever the tilt.
        var down = Vector3.Normalize(new Vector3(tilt, -1, tilt * 0.5f));
        // A car's four wheels over every part of the corner, and one far from everything.
        var origins = new List<Vector3>();
        for (float x = -2.4f; x <= 2.4f; x += 0.3f)
            for (float z = -2.4f; z <= 2.4f; z += 0.3f)
                origins.Add(new Vector3(x, 0.7f, z));
        var hits = new RaycastHit[rays];
        int hitsSeen = 0, misses = 0;
        // Bundles overlap by one origin: with four rays they start at 0, 3, 6 and so on. For a
        // lone ray, rays - 1 is 0 and the loop would never advance, hence the minimum of 1.
        // Origins left over at the end that can't fill a bundle are not cast.
        for (int start = 0; start + rays <= origins.Count; start += Math.Max(1, rays - 1))
        {
            var wheels = origins.GetRange(start, rays).ToArray();
            int found = near == null
                ? Physics.RaycastParallel(wheels, down, length, hits, mask, triggers)
                : Physics.RaycastParallel(wheels, down, length, hits, near, mask, triggers);
            for (int i = 0; i < rays; i++)
            {
                // The reference cast takes no neighbourhood, even in the kept cases, so a stale
                // list can't spoil both sides alike.
                bool single = Physics.Raycast(wheels[i], down, length, out var one, mask, triggers);
                // Tested against zero rather than as greater than zero, because in a bundle of 32
                // the last ray owns bit 31, the sign bit, and the masked value is then negative.
                Assert.Equal(single, (found & (1 << i)) != 0);
                if (!single) { misses++; continue; }
                hitsSeen++;
                Assert.Same(one.Collider, hits[i].Collider);
                // Distance, point and normal are compared without a tolerance: the bundle must
                // give the same floats as the single ray, not merely close ones.
                Assert.Equal(one.Distance, hits[i].Distance);
                Assert.Equal(one.Point, hits[i].Point);
                Assert.Equal(one.Normal, hits[i].Normal);
            }
        }
        // The case is worth something only with both hits and misses, and a kept list gathered more than once.
        if (near != null) Assert.True(near.Gathers > 1, $"{near.Gathers} gathers");
        // && binds tighter than ||, so there are two ways to pass: over 20 hits with at least one
        // miss, or, for lengths above 1, over 100 hits with no miss needed. The second is there
        // because a ray of length 1.2 from height 0.7 reaches the ground wherever it is cast, so
        // misses can't be demanded of it.
        Assert.True(hitsSeen > 20 && misses > 0 || length > 1f && hitsSeen > 100, $"{hitsSeen} hits, {misses} misses");
    }

    [Fact]
    public void A_moved_collider_is_found_where_it_is_now_and_endless_rays_still_hit()
    {
        using var w = new PhysicsWorld();
        Corner();
        var crate = GameObjectNamed("Crate");
        var near = new RayNeighbourhood();
        var hits = new RaycastHit[2];
        // The first ray stands over bare ground, where the crate will be put, and the second over
        // the crate's starting place. After the move the two expected names swap.
        var origins = new[] { new Vector3(5f, 1f, 5f), new Vector3(0.4f, 1f, 1.4f) };
        // The neighbourhood is gathered before the moving crate leaves: it must not be kept.
        Assert.Equal(0b11, Physics.RaycastParallel(origins, -Vector3.UnitY, 2f, hits, near));
        Assert.Equal("Crate", hits[1].SceneObject.Name);
        crate.Transform.Position = new Vector3(5f, 0.15f, 5f);

        // No step runs between setting the position and casting, so the cast itself has to take
        // account of the new place. The plain cast is checked before the one with the
        // neighbourhood.
        Assert.Equal(0b11, Physics.RaycastParallel(origins, -Vector3.UnitY, 2f, hits));
        Assert.Equal("Crate", hits[0].SceneObject.Name);
        Assert.Equal("Ground", hits[1].SceneObject.Name);

        Assert.Equal(0b11, Physics.RaycastParallel(origins, -Vector3.UnitY, 2f, hits, near));
        Assert.Equal("Crate", hits[0].SceneObject.Name);
        Assert.Equal("Ground", hits[1].SceneObject.Name);

        // An infinite length must work for a bundle without a neighbourhood and, below, for a
        // single ray with one.
        Assert.Equal(0b11, Physics.RaycastParallel(origins, -Vector3.UnitY, float.PositiveInfinity, hits));
        Assert.Equal("Crate", hits[0].SceneObject.Name);
        Assert.True(Physics.Raycast(origins[0], -Vector3.UnitY, float.PositiveInfinity, out var endless, near));
        Assert.Equal("Crate", endless.SceneObject.Name);
    }

    [Fact]
    public void Misses_clear_their_hit_and_too_many_rays_are_refused()
    {
        using var w = new PhysicsWorld();
        Corner();
        var hits = new RaycastHit[2];
        // The second origin is at 50, far beyond the ground's edge at 10, so only bit 0 can be
        // set.
        var origins = new[] { new Vector3(0, 1f, 0), new Vector3(50f, 1f, 50f) };

        Assert.Equal(0b01, Physics.RaycastParallel(origins, -Vector3.UnitY, 3f, hits));
        Assert.Null(hits[1].Collider);
        // A zero direction is not an error: the call returns 0, meaning no ray hit.
        Assert.Equal(0, Physics.RaycastParallel(origins, Vector3.Zero, 3f, hits));
        // The int result has 32 bits, one per ray, so a 33rd ray would have none and the call
        // throws. A hit array shorter than the origins throws too.
        Assert.Throws<ArgumentException>(() => Physics.RaycastParallel(new Vector3[33], -Vector3.UnitY, 1f, new RaycastHit[33]));
        Assert.Throws<ArgumentException>(() => Physics.RaycastParallel(origins, -Vector3.UnitY, 1f, new RaycastHit[1]));
    }

    public static TheoryData<string> StaticChanges => new() { "moved under", "added", "switched off", "grown", "made a body", "body taken off" };

    [Theory]
    [MemberData(nameof(StaticChanges))]
    public void A_kept_neighbourhood_sees_a_static_collider_changed_under_it(string change)
    {
        using var w = new PhysicsWorld();
        Corner();
        var near = new RayNeighbourhood();
        var wheels = new[] { new Vector3(3f, 1f, 3f), new Vector3(3.6f, 1f, 3f), new Vector3(3f, 1f, 2f), new Vector3(3.6f, 1f, 2f) };
        var hits = new RaycastHit[4];
        var kerb = GameObjectNamed("Kerb");
        var crate = GameObjectNamed("Crate");
        // Done before the first cast, so that taking the body off is the only change made after
        // it. Scaled by 3, the crate is 1.5 wide and covers x 2.55 to 4.05 and z 1.75 to 3.25,
        // which puts it under all four wheels.
        if (change == "body taken off")
        {
            crate.Transform.Position = new Vector3(3.3f, 0.15f, 2.5f);
            crate.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        }
        Physics.RaycastParallel(wheels, -Vector3.UnitY, 2f, hits, near);
        // Hits alone can't show every change. With "made a body" and "body taken off" the rays
        // meet the same collider in the same place before and after, so only a higher Gathers
        // count proves that the neighbourhood noticed.
        int gathered = near.Gathers;
        switch (change)
        {
            case "moved under": kerb.Transform.Position = new Vector3(3.3f, 0.075f, 2.5f); break;
            case "added": Box("Bollard", new Vector3(3f, 0.2f, 3f), new Vector3(0.3f, 0.4f, 0.3f)); break;
            // With the ground off nothing is left under the wheels, so this case expects four
            // misses, and the loop below compares only the bits.
            case "switched off": GameObjectNamed("Ground").GetComponent<BoxCollider>()!.Enabled = false; break;
            // The kerb's width of 0.6 becomes 7.2 around x = 1.2, so it now reaches x = 4.8, past
            // the wheels at 3 and 3.6.
            case "grown": kerb.Transform.LocalScale = new Vector3(12f, 1f, 1f); break;
            case "made a body": GameObjectNamed("Ground").AddComponent<Rigidbody>(b => b.IsKinematic = true); break;
            case "body taken off": crate.GetComponent<Rigidbody>()!.Enabled = false; break;
        }
        int found = Physics.RaycastParallel(wheels, -Vector3.UnitY, 2f, hits, near);
        Assert.True(near.Gathers > gathered, "the change was not noticed");
        for (int i = 0; i < 4; i++)
        {
            bool single = Physics.Raycast(wheels[i], -Vector3.UnitY, 2f, out var one);
            Assert.Equal(single, (found & (1 << i)) != 0);
            if (!single) continue;
            Assert.Same(one.Collider, hits[i].Collider);
            Assert.Equal(one.Point, hits[i].Point);
        }
    }

    // Every way a body comes to be under a wheel between two casts with the same neighbourhood:
    // the casts keep the bodies' boxes while nothing can have moved, and must see each of these.
    public static TheoryData<string> BodyMoves => new() { "stepped", "teleported", "transform set", "set then synced", "grown", "switched on" };

    [Theory]
    [MemberData(nameof(BodyMoves))]
    public void A_kept_neighbourhood_finds_a_body_that_came_under_it(string move)
    {
        using var w = new PhysicsWorld();
        Corner();
        var near = new RayNeighbourhood();
        // Only the first wheel stands over the crate's new place, which spans x 3.05 to 3.55 and z
        // 2.25 to 2.75. The other three still find the ground there, so a crate box kept too large
        // or misplaced would show.
        var wheels = new[] { new Vector3(3.2f, 1f, 2.4f), new Vector3(3.8f, 1f, 2.4f), new Vector3(3.2f, 1f, 1.4f), new Vector3(3.8f, 1f, 1.4f) };
        var hits = new RaycastHit[4];
        var crate = GameObjectNamed("Crate");
        var body = crate.GetComponent<Rigidbody>()!;
        var under = new Vector3(3.3f, 0.15f, 2.5f);
        // The crate is already in place but its collider is off, so both casts below still see the
        // ground, and enabling the collider is the only change.
        if (move == "switched on")
        {
            crate.Transform.Position = under;
            crate.GetComponent<BoxCollider>()!.Enabled = false;
        }
        // Twice, so the boxes are read and then kept.
        for (int i = 0; i < 2; i++)
        {
            Physics.RaycastParallel(wheels, -Vector3.UnitY, 2f, hits, near);
            Assert.Equal("Ground", hits[0].SceneObject.Name);
        }
        switch (move)
        {
            // This case alone runs a step after the move. The others cast straight after the
            // change, so the neighbourhood can't rely on a step to tell it that a body moved.
            case "stepped": body.MovePosition(under); w.Run(0.02); break;
            case "teleported": body.Position = under; break;
            case "transform set": crate.Transform.Position = under; break;
            case "set then synced": crate.Transform.Position = under; Physics.SyncTransforms(); break;
            // The crate stays centred at x 0.4, z 1.4 and grows to 6 by 3, so it reaches x 3.4 and
            // z 2.9. That takes in the first wheel at (3.2, 2.4).
            case "grown": crate.Transform.LocalScale = new Vector3(12f, 1f, 6f); break;
            case "switched on": crate.GetComponent<BoxCollider>()!.Enabled = true; break;
        }
        int found = Physics.RaycastParallel(wheels, -Vector3.UnitY, 2f, hits, near);
        Assert.Equal("Crate", hits[0].SceneObject.Name);
        for (int i = 0; i < 4; i++)
        {
            // No neighbourhood is passed here, so each wheel is judged by what is there now.
            bool single = Physics.Raycast(wheels[i], -Vector3.UnitY, 2f, out var one);
            Assert.Equal(single, (found & (1 << i)) != 0);
            Assert.Same(one.Collider, hits[i].Collider);
            Assert.Equal(one.Point, hits[i].Point);
        }
    }

    // What a masked cast that skips triggers sees changes under a kept neighbourhood, on a static
    // collider and on a body's: the casts keep the layers and trigger flags they filter by.
    public static TheoryData<string, string> FilterChanges => new()
    {
        { "Kerb", "hidden" }, { "Kerb", "trigger" }, { "Ghost", "shown" },
        { "Crate", "hidden" }, { "Crate", "trigger" },
    };

    [Theory]
    [MemberData(nameof(FilterChanges))]
    public void A_kept_neighbourhood_sees_a_collider_change_its_layer_or_become_a_trigger(string name, string change)
    {
        using var w = new PhysicsWorld();
        Corner();
        var near = new RayNeighbourhood();
        int mask = ~(1 << Hidden);
        const QueryTriggerInteraction skip = QueryTriggerInteraction.Ignore;
        var obj = GameObjectNamed(name);
        // One ray over each of the changed colliders, one over bare ground.
        var origins = new[] { new Vector3(1.2f, 1f, 0f), new Vector3(-1.2f, 1f, -1.2f), new Vector3(0.4f, 1f, 1.4f), new Vector3(2f, 1f, 2f) };
        var hits = new RaycastHit[4];
        Physics.RaycastParallel(origins, -Vector3.UnitY, 2f, hits, near, mask, skip);
        var before = hits.Select(h => h.Collider?.SceneObject.Name).ToArray();
        // Makes sure the change has something to alter: kerb and crate must be visible at first,
        // while the ghost starts on the masked layer and its ray goes through to the ground.
        Assert.Contains(name == "Ghost" ? "Ground" : name, before);

        switch (change)
        {
            case "hidden": obj.Layer = Hidden; break;
            case "shown": obj.Layer = 0; break;
            default: obj.GetComponent<BoxCollider>()!.IsTrigger = true; break;
        }
        Physics.RaycastParallel(origins, -Vector3.UnitY, 2f, hits, near, mask, skip);
        var after = hits.Select(h => h.Collider?.SceneObject.Name).ToArray();
        // The name may appear afterwards only for "shown". Hiding the object or making it a
        // trigger must remove it, since this cast masks the layer and skips triggers.
        Assert.Equal(change == "shown", after.Contains(name));
        Assert.NotEqual(before, after);
        // A new trigger is still there for casts that take triggers.
        foreach (var triggers in new[] { skip, QueryTriggerInteraction.Collide })
        {
            // One neighbourhood serves both trigger settings in turn, so what it kept for a cast
            // that skips triggers must not hide them from the next cast.
            int found = Physics.RaycastParallel(origins, -Vector3.UnitY, 2f, hits, near, mask, triggers);
            for (int i = 0; i < origins.Length; i++)
            {
                bool single = Physics.Raycast(origins[i], -Vector3.UnitY, 2f, out var one, mask, triggers);
                Assert.Equal(single, (found & (1 << i)) != 0);
                if (single) Assert.Same(one.Collider, hits[i].Collider);
            }
        }
    }

    [Fact]
    public void A_neighbourhood_kept_from_an_ended_world_holds_nothing_of_it_in_the_next()
    {
        // Created outside both worlds so that it outlives the first and is passed on, still
        // filled, to the second.
        var near = new RayNeighbourhood();
        var origin = new Vector3(0.4f, 1f, 1.4f);
        using (var first = new PhysicsWorld())
        {
            Corner();
            Assert.True(Physics.Raycast(origin, -Vector3.UnitY, 2f, out var crate, near));
            Assert.Equal("Crate", crate.SceneObject.Name);
        }
        using var second = new PhysicsWorld();
        // The second world is still empty, so a hit could only come from something kept from the
        // first.
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, 2f, out _, near));
        second.Ground(top: 0.2f);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, 2f, out var ground, near));
        // From height 1 down to a top at 0.2 is 0.8, compared to four decimals. The first world's
        // crate, with its top at 0.3, would have given 0.7, and its ground 1.0.
        Assert.Equal(0.8f, ground.Distance, 4);
    }

    [Fact]
    public void A_body_a_kept_neighbourhood_saw_is_not_kept_alive_after_it_goes()
    {
        using var w = new PhysicsWorld();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var near = new RayNeighbourhood();
        var crate = SeeThenDestroy(near);
        w.Run(0.1);
        // An object with a finalizer survives the collection that finds it unreachable, so the
        // finalizers are run and a second collection reclaims what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The neighbourhood is used again below and so is itself still reachable here. If it held
        // the crate, the crate would be alive and this would fail.
        Assert.False(crate.IsAlive, "the crate is still reachable");
        // The world goes on casting against what is left.
        Assert.True(Physics.Raycast(new Vector3(0.4f, 1f, 1.4f), -Vector3.UnitY, 2f, out var hit, near));
        Assert.Equal("Ground", hit.SceneObject.Name);
    }

    /// <summary>
    /// Keeps the strong references, the crate and the hit, in a stack frame that is gone before the
    /// collection. Inlined into the test, they could live on in its frame and keep the crate alive
    /// whatever the engine does.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SeeThenDestroy(RayNeighbourhood near)
    {
        var crate = Box("Crate", new Vector3(0.4f, 0.15f, 1.4f), new Vector3(0.5f, 0.3f, 0.5f), moving: true);
        Assert.True(Physics.Raycast(new Vector3(0.4f, 1f, 1.4f), -Vector3.UnitY, 2f, out var hit, near));
        Assert.Same(crate, hit.SceneObject);
        SceneObject.Destroy(crate);
        return new WeakReference(crate);
    }

    /// <summary>
    /// Throws with the missing name, so a misspelt entry in the test data fails at the lookup and
    /// not as a later null reference.
    /// </summary>
    private static SceneObject GameObjectNamed(string name) =>
        SceneObject.Find(name) ?? throw new InvalidOperationException(name);
}
