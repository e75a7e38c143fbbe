using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// The physics world outlives a level: nothing it keeps from the last step or the teardown (the
/// shapes the library's tree last moved, the exits the removals queued, the colliders that fell
/// back to static bodies when their car's body went first) may hold a collider of the level
/// left, or through it the whole old scene, while the next level is built.
/// </summary>
public sealed class LeftLevelPhysicsReleaseTests
{
    /// <summary>Stands for the rest of the level (its road graph, meshes): reachable from the car through its collider's object.</summary>
    private sealed class LevelData : Component { public byte[] Payload = new byte[1 << 20]; }

    /// <summary>A car on the ground: a body with a box on its object and a bumper on a child (both placed off the centre of mass).</summary>
    private static void BuildLevel(bool driven)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        ground.AddComponent<LevelData>();

        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 1.5f, 0);
        car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 4));
        var bumper = new SceneObject("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0, 2.5f);
        bumper.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        if (driven) car.AddComponent<Driver>();
    }

    /// <summary>Half a metre a step: the car's shapes leave their boxes in the tree at every step, so the last step's moved list names them.</summary>
    private sealed class Driver : Component
    {
        protected override void FixedStep() => Transform.Position += new Vector3(0.5f, 0, 0);
    }

    private static SceneRegistry Registry(bool driven) => new SceneRegistry()
        .Register("Level", _ => BuildLevel(driven))
        .Register("Blank", _ => new SceneObject("blank"));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] PlayLevel(HeadlessHost host)
    {
        host.LoadScene("Level");
        host.Step(30);
        var car = SceneObject.Find("Car")!;
        Assert.True(car.GetComponent<BoxCollider>()!.AttachedRigidbody != null, "the car is simulated");
        return new[]
        {
            new WeakReference(car.GetComponent<BoxCollider>()),
            new WeakReference(SceneObject.Find("Bumper")!.GetComponent<SphereCollider>()),
            new WeakReference(SceneObject.Find("Ground")!.GetComponent<BoxCollider>()),
            new WeakReference(SceneObject.FindComponent<LevelData>()!.Payload),
        };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stepped_level_is_collectable_while_the_next_one_is_built(bool driven)
    {
        using var host = new HeadlessHost(Registry(driven));
        var left = PlayLevel(host);
        string[]? aliveWhileBuilding = null;
        Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name != "Blank") return;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            aliveWhileBuilding = left.Where(w => w.IsAlive).Select(w => w.Target!.ToString()!).ToArray();
        };

        host.LoadScene("Blank");

        Assert.NotNull(aliveWhileBuilding);
        Assert.Empty(aliveWhileBuilding);
    }
}
