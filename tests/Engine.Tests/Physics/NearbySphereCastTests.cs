using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

public class NearbySphereCastTests
{
    private const int Hidden = 9;

    private static SceneObject Box(string name, Vector3 at, Vector3 size, float yaw = 0f, bool trigger = false, int layer = 0, bool moving = false) =>
        PhysicsWorld.Box(name, at, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), trigger, layer, moving);

    /// <summary>
    /// A street between buildings: the road, walls both sides, a turned kiosk, a low bridge, an
    /// awning that is a trigger, a hidden-layer sign and a moving van.
    /// </summary>
    private static SceneObject Street()
    {
        Box("Road", new Vector3(0, -0.5f, 20), new Vector3(14, 1, 60));
        Box("WallLeft", new Vector3(-6, 4, 20), new Vector3(1, 8, 60));
        Box("WallRight", new Vector3(6, 4, 10), new Vector3(1, 8, 30));
        Box("Kiosk", new Vector3(3.5f, 1.5f, 30), new Vector3(2, 3, 2), yaw: 0.5f);
        Box("Bridge", new Vector3(0, 5f, 40), new Vector3(14, 1, 3));
        Box("Awning", new Vector3(-4, 3, 15), new Vector3(3, 0.3f, 4), trigger: true);
        Box("Sign", new Vector3(2, 3, 22), new Vector3(2, 1, 0.2f), layer: Hidden);
        return Box("Van", new Vector3(-1.5f, 1.2f, 12), new Vector3(2, 2.4f, 5), moving: true);
    }

    public static TheoryData<QueryTriggerInteraction, int, float> Casts => new()
    {
        // Triggers skipped or seen, the hidden layer masked or not, a camera's clearance and a fatter sphere.
        { QueryTriggerInteraction.Ignore, ~(1 << Hidden), 0.35f },
        { QueryTriggerInteraction.Collide, ~(1 << Hidden), 0.35f },
        { QueryTriggerInteraction.Ignore, Physics.AllLayers, 0.35f },
        { QueryTriggerInteraction.Collide, Physics.AllLayers, 1.1f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_kept_neighbourhood_gives_the_hit_of_the_tree_along_a_drive_down_the_street(QueryTriggerInteraction triggers, int mask, float radius)
    {
        using var w = new PhysicsWorld();
        var van = Street();
        // Padded little, so the drive leaves the kept box again and again.
        var near = new RayNeighbourhood(padding: 1f);
        int hits = 0, misses = 0, vanHits = 0;
        for (int step = 0; step < 240; step++)
        {
            // A camera behind a weaving car, swinging round its pivot, looking back and up.
            float z = step * 0.2f;
            var pivot = new Vector3(MathF.Sin(step * 0.07f) * 4f, 1.3f, z);
            float yaw = step * 0.13f;
            var back = new Vector3(MathF.Sin(yaw) * 6.5f, 1.3f + MathF.Sin(step * 0.05f) * 2f, -MathF.Cos(yaw) * 6.5f);
            float length = back.Length();
            // The van drives on ahead of the camera now and then, and must be found where it is now.
            if (step % 40 == 20) van.Transform.Position = new Vector3(-1.5f, 1.2f, z - 4f);

            bool fromTree = Physics.SphereCast(pivot, radius, back, out var tree, length, mask, triggers);
            bool kept = Physics.SphereCast(pivot, radius, back, out var nearby, length, near, mask, triggers);

            Assert.Equal(fromTree, kept);
            if (!fromTree) { misses++; continue; }
            hits++;
            if (tree.SceneObject == van) vanHits++;
            Assert.Same(tree.Collider, nearby.Collider);
            Assert.Equal(tree.Distance, nearby.Distance);
            Assert.Equal(tree.Point, nearby.Point);
            Assert.Equal(tree.Normal, nearby.Normal);
        }
        // Worth something only with hits of statics and of the van, misses, and the box gathered anew.
        Assert.True(hits > 60 && misses > 10 && vanHits > 0, $"{hits} hits ({vanHits} of the van), {misses} misses");
        Assert.True(near.Gathers > 10, $"{near.Gathers} gathers");
    }

    [Fact]
    public void A_sphere_cast_with_a_neighbourhood_sees_a_static_moved_into_its_way_and_refuses_what_the_tree_refuses()
    {
        using var w = new PhysicsWorld();
        Street();
        var near = new RayNeighbourhood();
        var pivot = new Vector3(0, 2f, 5f);
        var back = new Vector3(0, 0, -1f);
        Assert.False(Physics.SphereCast(pivot, 0.35f, back, out _, 4f, near));
        int gathered = near.Gathers;

        var kiosk = SceneObject.Find("Kiosk")!;
        kiosk.Transform.Position = new Vector3(0, 1.5f, 2f);
        Assert.True(Physics.SphereCast(pivot, 0.35f, back, out var hit, 4f, near));
        Assert.Same(kiosk, hit.SceneObject);
        Assert.True(near.Gathers > gathered, "the moved kiosk was not noticed");
        Assert.True(Physics.SphereCast(pivot, 0.35f, back, out var tree, 4f));
        Assert.Equal(tree.Distance, hit.Distance);

        // Starting inside the kiosk, it is not hit; nothing else is in reach.
        Assert.False(Physics.SphereCast(new Vector3(0, 1.5f, 2f), 0.35f, back, out _, 1f, near));
        // Endless casts go to the tree; bad values are refused as the tree's cast refuses them.
        Assert.True(Physics.SphereCast(pivot, 0.35f, back, out var endless, float.PositiveInfinity, near));
        Assert.Same(kiosk, endless.SceneObject);
        Assert.False(Physics.SphereCast(pivot, 0f, back, out _, 4f, near));
        Assert.False(Physics.SphereCast(pivot, 0.35f, Vector3.Zero, out _, 4f, near));
        Assert.False(Physics.SphereCast(new Vector3(float.NaN, 0, 0), 0.35f, back, out _, 4f, near));
    }
}
