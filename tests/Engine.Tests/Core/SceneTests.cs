/*
 * Checks loading and unloading of scenes through a registry that maps names to builder callbacks.
 * Each builder creates one root object carrying a Marker with the scene's name, so a test can see
 * which scenes were built and which objects survived. HeadlessHost.LoadScene is used where only
 * the outcome matters, while calls on Scenes followed by Step show in which frame a load takes
 * effect.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component { public string Scene = ""; }

    /// <summary>
    /// The order of registration sets the build index: Menu is 0, Game 1 and Overlay 2. Tests rely
    /// on these numbers, so a new scene belongs at the end. The optional list records when a
    /// builder actually runs.
    /// </summary>
    private static SceneRegistry Registry(List<string>? built = null) => new SceneRegistry()
        .Register("Menu", s => { built?.Add("Menu"); new SceneObject("menu-root").AddComponent<Marker>().Scene = s.Name; })
        .Register("Game", s => { built?.Add("Game"); new SceneObject("game-root").AddComponent<Marker>().Scene = s.Name; })
        .Register("Overlay", s => { built?.Add("Overlay"); new SceneObject("overlay-root").AddComponent<Marker>().Scene = s.Name; });

    [Fact]
    public void Single_load_replaces_everything_but_kept_objects_and_additive_load_joins()
    {
        using var host = new HeadlessHost(Registry());
        host.LoadScene("Menu");
        var kept = new SceneObject("service");
        SceneObject.KeepAcrossScenes(kept);
        var menuRoot = SceneObject.Find("menu-root")!;

        host.LoadScene("Game");
        Assert.True(menuRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Game", Scenes.ActiveScene.Name);
        Assert.Equal(1, Scenes.ActiveScene.BuildIndex);

        host.LoadScene("Overlay", LoadMode.Additive);
        Assert.Equal(new[] { "Game", "Overlay" }, Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Game", Scenes.ActiveScene.Name);
        // Only the Game and Overlay roots are left: the menu's marker went with its scene, and the
        // kept object has none.
        Assert.Equal(2, SceneObject.FindComponents<Marker>().Length);
        Assert.Equal("Overlay", SceneObject.Find("overlay-root")!.Scene.Name);
    }

    [Fact]
    public void Load_takes_effect_at_the_start_of_the_next_frame_and_raises_scene_loaded()
    {
        using var host = new HeadlessHost(Registry());
        var loaded = new List<(string, LoadMode)>();
        Scenes.SceneLoaded += (s, m) => loaded.Add((s.Name, m));
        // Index 2 is Overlay. The request alone raises nothing until the next Step.
        Scenes.Load(2, LoadMode.Additive);
        Assert.Empty(loaded);
        host.Step();
        Assert.Equal(new[] { ("Overlay", LoadMode.Additive) }, loaded);
    }

    [Fact]
    public void Async_load_with_held_activation_stops_at_ninety_percent_until_allowed()
    {
        var built = new List<string>();
        using var host = new HeadlessHost(Registry(built));
        var op = Scenes.LoadAsync("Game");
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        host.Step(10);
        // Progress waits at 0.9 however many frames pass, and the builder has not run: building
        // belongs to activation.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Empty(built);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(new[] { "Game" }, built);
        Assert.Equal(1, completed);
        Assert.Equal("Game", op.Scene!.Name);
        // A listener added after completion is called at once.
        op.Completed += _ => completed++;
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Unload_async_removes_one_scene_and_its_objects()
    {
        using var host = new HeadlessHost(Registry());
        host.LoadScene("Game");
        host.LoadScene("Overlay", LoadMode.Additive);
        var overlayRoot = SceneObject.Find("overlay-root")!;
        var op = Scenes.UnloadAsync("Overlay")!;
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(overlayRoot.IsDestroyed);
        Assert.Equal(new[] { "Game" }, Scenes.LoadedScenes.Select(s => s.Name));
        // With the scene already gone there is nothing to unload, which is reported as null and
        // not as a finished operation.
        Assert.Null(Scenes.UnloadAsync("Overlay"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_an_error_line()
    {
        using var host = new HeadlessHost(Registry());
        Scenes.Load("Nowhere");
        var op = Scenes.LoadAsync("Nowhere");
        host.Step();
        // The refused load still completes, with a null Scene, so code waiting for the operation
        // does not wait for ever.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.True(host.LogCapture!.Contains("Scene 'Nowhere' cannot be loaded", LogLevel.Error));
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_leaves_what_it_built()
    {
        var registry = new SceneRegistry().Register("Broken", _ =>
        {
            new SceneObject("before");
            throw new InvalidOperationException("oops");
        });
        using var host = new HeadlessHost(registry);
        host.LoadScene("Broken");
        // There is no rollback: an object created before the exception stays in the scene, and the
        // exception does not reach the caller of LoadScene.
        Assert.NotNull(SceneObject.Find("before"));
        Assert.True(host.LogCapture!.Contains("Scene 'Broken' failed to build", LogLevel.Error));
    }
}
