using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>
/// A scene replaced by a single load is unreachable while the next one is built, so the
/// collection at the change frees it before the new scene needs the memory.
/// </summary>
public sealed class LeftSceneReleaseTests
{
    /// <summary>What a level holds: a large payload, and cars it destroys itself when it goes (as a traffic spawner does).</summary>
    private sealed class Level : Component
    {
        public byte[] Payload = new byte[1 << 20];
        public readonly List<SceneObject> Cars = new();
        public bool DelayedToo;

        protected override void OnDestroy()
        {
            foreach (var car in Cars)
            {
                if (DelayedToo) SceneObject.Destroy(car, 3f);
                else SceneObject.Destroy(car);
            }
        }
    }

    /// <summary>A car that knows its level (a traffic car its spawner, its road colliders).</summary>
    private sealed class Follower : Component { public Level? level; }

    private static SceneRegistry Registry(bool delayed) => new SceneRegistry()
        .Register("Level", _ =>
        {
            var level = new SceneObject("level").AddComponent<Level>();
            level.DelayedToo = delayed;
            // Cars of the scene's own, each torn down after the level, so still there when it destroys them.
            for (int i = 0; i < 3; i++) level.Cars.Add(new SceneObject($"car {i}").AddComponent<Follower>(f => f.level = level).SceneObject);
        })
        .Register("Blank", _ => new SceneObject("blank"));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayLevel(HeadlessHost host)
    {
        host.LoadScene("Level");
        host.Step(3);
        return new WeakReference(SceneObject.FindComponent<Level>()!.Payload);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_left_scene_is_collectable_while_the_next_one_is_built(bool delayedDestroys)
    {
        using var host = new HeadlessHost(Registry(delayedDestroys));
        var payload = PlayLevel(host);
        bool? aliveWhileBuilding = null;
        Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name != "Blank") return;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            aliveWhileBuilding = payload.IsAlive;
        };

        host.LoadScene("Blank");

        Assert.False(aliveWhileBuilding, "the left level was still reachable when the next scene had been built");
    }

    /// <summary>What the level's last frame leaves waiting in the engine's own lists at the load.</summary>
    public enum LastFrameLeft { AComponentToStart, ALaidOutCanvas }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayLevelUntil(HeadlessHost host, LastFrameLeft left)
    {
        host.LoadScene("Level");
        var level = SceneObject.FindComponent<Level>()!;
        if (left == LastFrameLeft.ALaidOutCanvas) UiBuilder.Canvas("Hud").SceneObject.AddComponent<Follower>(f => f.level = level);
        host.Step(3);
        // Enabled after the frame's starts (a results screen a click shows): queued to start next frame.
        if (left == LastFrameLeft.AComponentToStart) new SceneObject("results", level.Transform).AddComponent<Follower>(f => f.level = level);
        return new WeakReference(level.Payload);
    }

    [Theory]
    [InlineData(LastFrameLeft.AComponentToStart)]
    [InlineData(LastFrameLeft.ALaidOutCanvas)]
    public void The_left_scene_is_collectable_with_what_its_last_frame_left_waiting(LastFrameLeft left)
    {
        using var host = new HeadlessHost(Registry(delayed: false));
        host.Runtime.ScreenInfo.Width = 1280;
        host.Runtime.ScreenInfo.Height = 720;
        var payload = PlayLevelUntil(host, left);
        bool? aliveWhileBuilding = null;
        Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name != "Blank") return;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            aliveWhileBuilding = payload.IsAlive;
        };

        host.LoadScene("Blank");

        Assert.False(aliveWhileBuilding, "the left level was still reachable when the next scene had been built");
    }
}
