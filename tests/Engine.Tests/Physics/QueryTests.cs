/*
 * Checks rays, sphere casts and overlaps against small scenes of static boxes, and one scene with
 * a body. Scene objects are made without naming a world, so a test creates its PhysicsWorld first,
 * then builds the scene and calls Physics directly. No frame is run here, so a query has to take
 * in new objects, layers and moved transforms by itself. The two tests that move things depend on
 * this most: they query, move something, and query again with no step between.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

public class QueryTests
{
    /// <summary>
    /// The box gets no Rigidbody, so it is static. Its position is its centre: a box at z = 10 with
    /// depth 1 has its near face at z = 9.5, which is where the expected distances below come from.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }

    /// <summary>
    /// The ray goes down from y = 5. Mist spans y = 0.5 to 1.5, so it is met after 3.5; with
    /// triggers ignored the ray goes on to the floor's top at y = 0, after 5. UseGlobal has to give
    /// the same answer as Collide here.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, "Mist", 3.5f)]
    [InlineData(QueryTriggerInteraction.Ignore, "Floor", 5f)]
    [InlineData(QueryTriggerInteraction.UseGlobal, "Mist", 3.5f)]
    public void A_ray_sees_triggers_only_when_asked_and_skips_the_collider_it_starts_in(
        QueryTriggerInteraction triggers, string expected, float distance)
    {
        using var w = new PhysicsWorld();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Box("Mist", new Vector3(0, 1, 0), new Vector3(2, 1, 2), trigger: true);
        // The ray starts inside this box, which it therefore does not hit.
        Box("Shell", new Vector3(0, 5, 0), new Vector3(1, 1, 1));

        // The direction has length 3 on purpose: the distance must still come out in world units,
        // 3.5 and not 3.5 / 3.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -3, 0), out var hit, 100f, triggers: triggers));
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.InRange(hit.Distance, distance - 0.01f, distance + 0.01f);
        Assert.InRange(Vector3.Distance(new Vector3(0, 5 - distance, 0), hit.Point), 0f, 0.01f);
    }

    /// <summary>
    /// The floor's top is exactly 5 below the origin, so a limit of 4.9 falls short and 5.1 reaches
    /// it. A zero direction or a NaN origin must give a plain miss instead of an exception.
    /// </summary>
    [Fact]
    public void Raycast_respects_the_distance_and_refuses_bad_input()
    {
        using var w = new PhysicsWorld();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 5.1f));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vector3.Zero, 10f));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 5, 0), -Vector3.UnitY, 10f));
        // The message names the argument, so this entry belongs to the NaN origin and not to the
        // zero direction.
        Assert.True(w.Host.LogCapture!.Contains("Physics.Raycast origin"));
    }

    /// <summary>
    /// The wall's near face is at z = 9.5. A sphere of radius 1 touches it when its centre has
    /// travelled 8.5, so Distance measures the centre's path while Point lies on the wall's
    /// surface.
    /// </summary>
    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches()
    {
        using var w = new PhysicsWorld();
        Box("Wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));
        Assert.True(Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("Wall", hit.SceneObject.Name);
        Assert.InRange(hit.Distance, 8.45f, 8.55f);
        Assert.InRange(hit.Point.Z, 9.45f, 9.55f);
        Assert.True(hit.Normal.Z < -0.99f, $"normal {hit.Normal}");
        // The sphere would need 8.5 to touch, so a limit of 8 ends the cast before the wall.
        Assert.False(Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out _, 8f));
        // Offset sideways by more than the wall's half width plus the radius, it misses.
        Assert.False(Physics.SphereCast(new Vector3(6.2f, 0, 0), 1f, Vector3.UnitZ, out _, 50f));
    }

    [Fact]
    public void Overlap_sphere_returns_the_colliders_it_touches()
    {
        using var w = new PhysicsWorld();
        Box("Near", new Vector3(1.2f, 0, 0), new Vector3(1, 1, 1));
        // The nearest point of this box is its edge at (1, 1, 0), about 1.41 from the origin and
        // so outside the radius of 1.
        Box("Corner", new Vector3(1.5f, 1.5f, 0), new Vector3(1, 1, 1));
        Box("Far", new Vector3(5, 0, 0), new Vector3(1, 1, 1));
        var zone = Box("Zone", new Vector3(-1, 0, 0), new Vector3(1, 1, 1), trigger: true);
        // The layer is changed after the collider was added, and the masked query below must
        // already go by the new one.
        zone.Layer = 4;

        // Sorted by name, so that the test does not depend on the order in which the overlap
        // reports colliders.
        var names = Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).OrderBy(n => n).ToArray();
        // The corner box's bounding box overlaps the sphere's, but the shapes do not.
        Assert.Equal(new[] { "Near", "Zone" }, names);
        Assert.Equal(new[] { "Near" }, Physics.OverlapSphere(Vector3.Zero, 1f, triggers: QueryTriggerInteraction.Ignore).Select(c => c.Name));
        // The mask has every bit set except bit 4, which leaves out the zone's layer alone.
        Assert.Equal(new[] { "Near" }, Physics.OverlapSphere(Vector3.Zero, 1f, layerMask: ~(1 << 4)).Select(c => c.Name));
    }

    /// <summary>
    /// Three ways to bring the wall from (0, 0, 10) to (20, 0, 10) in the world.
    /// </summary>
    public enum StaticMove { OwnTransform, Parent, Reparent }

    [Theory]
    [InlineData(StaticMove.OwnTransform)]
    [InlineData(StaticMove.Parent)]
    [InlineData(StaticMove.Reparent)]
    public void A_static_collider_moved_between_queries_is_found_where_it_is_now(StaticMove move)
    {
        using var w = new PhysicsWorld();
        var holder = new SceneObject("Holder");
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(20, 0, 0);
        var wall = Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        wall.Transform.SetParent(holder.Transform);
        // Rays in between keep the world in sync: nothing moved, so nothing may be missed later.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var before, 50f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));

        switch (move)
        {
            case StaticMove.OwnTransform: wall.Transform.Position = new Vector3(20, 0, 10); break;
            case StaticMove.Parent: holder.Transform.Position = new Vector3(20, 0, 0); break;
            // With keepWorldPose false the wall does not hold on to its old place; the local
            // position then counts from Other at x = 20 and gives (20, 0, 10).
            case StaticMove.Reparent: wall.Transform.SetParent(other.Transform, keepWorldPose: false); wall.Transform.LocalPosition = new Vector3(0, 0, 10); break;
        }

        Assert.InRange(before.Distance, 9.45f, 9.55f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f), "the wall is no longer in front");
        Assert.True(Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out var after, 50f));
        Assert.Equal("Wall", after.SceneObject.Name);
    }

    /// <summary>
    /// Four ways to bring the plate to (20, 0, 10), by moving the body, something above it, or the
    /// collider below it.
    /// </summary>
    public enum BodyMove { BodyTransform, BodyParent, ChildCollider, ChildLeavesBody }

    [Theory]
    [InlineData(BodyMove.BodyTransform)]
    [InlineData(BodyMove.BodyParent)]
    [InlineData(BodyMove.ChildCollider)]
    [InlineData(BodyMove.ChildLeavesBody)]
    public void A_body_or_its_collider_moved_between_queries_is_found_where_it_is_now(BodyMove move)
    {
        using var w = new PhysicsWorld();
        var holder = new SceneObject("Holder");
        var other = new SceneObject("Other");
        var car = new SceneObject("Car", holder.Transform);
        car.Transform.Position = new Vector3(0, 0, 10);
        var body = car.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var plate = new SceneObject("Plate", car.Transform);
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 1));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var before, 50f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));

        switch (move)
        {
            case BodyMove.BodyTransform: car.Transform.Position = new Vector3(20, 0, 10); break;
            case BodyMove.BodyParent: holder.Transform.Position = new Vector3(20, 0, 0); break;
            // The car and its body stay at (0, 0, 10); the collider alone shifts relative to them.
            case BodyMove.ChildCollider: plate.Transform.LocalPosition = new Vector3(20, 0, 0); break;
            // Other stands at the origin, so here the local position is also the world position.
            case BodyMove.ChildLeavesBody: plate.Transform.SetParent(other.Transform, keepWorldPose: false); plate.Transform.LocalPosition = new Vector3(20, 0, 10); break;
        }

        Assert.InRange(before.Distance, 9.45f, 9.55f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f), "the plate is no longer in front");
        Assert.True(Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out var after, 50f));
        Assert.Equal("Plate", after.SceneObject.Name);
        // Once the plate has left the car there is no Rigidbody above it, so the hit must report
        // none; in the other cases it still reports the car's.
        Assert.Equal(move == BodyMove.ChildLeavesBody ? null : body, after.Rigidbody);
    }
}
