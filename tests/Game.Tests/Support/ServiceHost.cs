using Corvant.RemoteData;
using Corvant.RemoteData.Adapters;
using Engine;
using Platform;
using Platform.Android;

namespace TestSupport;

/// <summary>
/// A headless game for the service tests: settings of our choosing, memory figures set by the
/// test (never the machine's), and a Firebase check that is over at once unless told otherwise.
/// </summary>
public sealed class ServiceHost : IDisposable
{
    /// <summary>A heap of 512 MiB with 128 MiB used and 4000 MiB available: OK.</summary>
    public static readonly MemoryFigures Plenty = FixedMemoryFigures.FromMiB(512, 128, 4000);
    /// <summary>Only 300 MiB available: critical.</summary>
    public static readonly MemoryFigures Scarce = FixedMemoryFigures.FromMiB(512, 128, 300);

    private readonly string? _ownedDir;

    public ServiceHost(string remoteUrl = "", MemoryFigures? memory = null, bool emptyLoader = false,
                       Func<Task>? dependencyCheck = null, string? dataPath = null, SceneRegistry? scenes = null)
    {
        if (dataPath == null)
        {
            _ownedDir = Path.Combine(Path.GetTempPath(), "policechase-game-test-" + Guid.NewGuid().ToString("N"));
            dataPath = _ownedDir;
        }
        Host = new HeadlessHost(scenes, dataPath);
        PlatformSettings.Current = new PlatformSettings { RemoteConfigUrl = remoteUrl, RemoteConfigTimeoutSeconds = 20 };
        Memory = new FixedMemoryFigures(memory ?? Plenty);
        DeviceMemory.Source = Memory;
        FirebaseInitializer.DependencyCheck = dependencyCheck ?? (() => Task.CompletedTask);
        if (emptyLoader) RemoteConfigManager.LoaderFactory = () => new EmptyRemoteAdapter();
    }

    public HeadlessHost Host { get; }
    public FixedMemoryFigures Memory { get; }
    public CaptureLogSink Log => Host.LogCapture!;
    public ScriptedInput Input => (ScriptedInput)Host.Runtime.InputSource;

    /// <summary>
    /// Runs frames without moving the game's clock until <paramref name="condition"/> holds, giving
    /// worker threads (HTTP, tasks) wall time meanwhile.
    /// </summary>
    public bool Pump(Func<bool> condition, double wallSeconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Host.Step(1, 0f);
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownedDir != null) try { Directory.Delete(_ownedDir, true); } catch { }
    }
}
