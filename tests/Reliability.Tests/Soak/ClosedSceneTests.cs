using System.Runtime.CompilerServices;
using Content;
using Content.MiniGames.Standalone;
using Engine;
using Platform;
using Platform.Ads;
using Platform.Android;
using Reliability.Tests.Support;
using Soak.Soak;

namespace Reliability.Tests.Soak;

/// <summary>
/// A scene that has closed leaves nothing of itself in memory: no static field of its screen
/// controller, no pooled contact record and no physics library node keeps its object tree alive.
/// Each scene is played a few seconds on its own, then a blank scene replaces it.
/// </summary>
public sealed class ClosedSceneTests
{
    private const string Blank = "Blank";

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.Garage)]
    [InlineData(SceneNames.LevelSelection)]
    [InlineData(SceneNames.Gameplay)]
    [InlineData(FortuneWheel.MiniGameController.SceneName)]
    [InlineData(SlotMachine.MiniGameController.SceneName)]
    [InlineData(TreasureHunt.MiniGameController.SceneName)]
    [InlineData(ClawMachineScene.Name)]
    [InlineData(KnifeHitScene.Name)]
    [InlineData(CoinDropScene.Name)]
    public void A_closed_scene_is_not_kept_in_memory(string scene)
    {
        using var work = new ScratchFolder("closed");
        var registry = SceneCatalog.CreateRegistry();
        registry.Register(Blank, _ => { });
        using var host = new HeadlessHost(registry, work.Sub("data"), captureLog: false);
        PlatformSettings.Current = new PlatformSettings { Country = "us" };
        DeviceMemory.Source = new FixedMemoryFigures(FixedMemoryFigures.FromMiB(512, 128, 4000));
        host.Runtime.Reachability = new FixedReachability();
        AdsSandbox.Current = new AdsSandbox();
        var watch = new ClosedSceneWatch();

        PlayThenClose(host, scene);

        Assert.Empty(ClosedScenesAfterBackgroundWork(host, watch));
    }

    // Work the scene started on other threads (an icon download, a load on the thread pool) may
    // hold it until it ends; on a busy machine that can outlast the first collection. A scene
    // still held after a few seconds of frames is kept for good.
    private static IReadOnlyList<string> ClosedScenesAfterBackgroundWork(HeadlessHost host, ClosedSceneWatch watch)
    {
        IReadOnlyList<string> held = Array.Empty<string>();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            held = watch.StillInMemory();
            if (held.Count == 0) return held;
            Thread.Sleep(50);
            host.AdvanceRealTime(0.2, 60);
        }
        return held;
    }

    // Kept out of the test method, so that no local of the test keeps the scene alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PlayThenClose(HeadlessHost host, string scene)
    {
        host.LoadScene(scene);
        // The chase's intro and the first seconds of driving: the cars touch the road and the kerbs.
        host.AdvanceRealTime(scene == SceneNames.Gameplay ? 12 : 3, 60);
        Assert.Equal(scene, Scenes.ActiveScene.Name);
        host.LoadScene(Blank);
        host.AdvanceRealTime(0.5, 60);
        Assert.Equal(Blank, Scenes.ActiveScene.Name);
    }
}
