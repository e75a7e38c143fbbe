using System.Text.Json;
using Engine;

namespace Platform.Android;

/// <summary>
/// The plug-in's application watchdog. It hears which scene is loaded, holds the activity as its
/// handler and a wait time, and on <see cref="ReadyToClose"/> closes the application once the
/// delay has passed in real time while the application is still in the background, unless
/// <see cref="CancelToClose"/> came first.
/// </summary>
public sealed class PlinthInitializer : IEngineSystem
{
    private double? _closeAtRealTime;
    private int _sceneReports;

    public static PlinthInitializer GetInstance(Activity activity) =>
        EngineRuntime.Current.GetOrAddSystem(() => new PlinthInitializer());

    public Activity? Handler { get; private set; }
    public long WaitTimeMs { get; private set; }
    public string LastScene { get; private set; } = "";
    public string LastLevel { get; private set; } = "";
    public string LastUnlocked { get; private set; } = "";
    /// <summary>The delay of the pending close request, or null.</summary>
    public long? PendingCloseDelayMs { get; private set; }
    public bool ClosedTheApplication { get; private set; }

    public void CurrentLoadedScene(Activity activity, string sceneName, string loadedLevel, string unlockedLevels)
    {
        LastScene = sceneName ?? "";
        LastLevel = loadedLevel ?? "";
        LastUnlocked = unlockedLevels ?? "";
        _sceneReports++;
    }

    public void SetHandler(Activity activity) => Handler = activity;

    public void UpdateWaitTime(long waitTimeMs) => WaitTimeMs = Math.Max(0, waitTimeMs);

    public void ReadyToClose(Activity activity, long delayMs)
    {
        delayMs = Math.Max(0, delayMs);
        PendingCloseDelayMs = delayMs;
        _closeAtRealTime = Time.RealTimeSinceStartupAsDouble + delayMs / 1000.0;
    }

    public void CancelToClose(Activity activity)
    {
        PendingCloseDelayMs = null;
        _closeAtRealTime = null;
    }

    public string GetStatistics() => JsonSerializer.Serialize(new
    {
        sceneReports = _sceneReports,
        lastScene = LastScene,
        waitTimeMs = WaitTimeMs,
        closeRequested = PendingCloseDelayMs.HasValue,
    });

    void IEngineSystem.EndFrame()
    {
        if (_closeAtRealTime is not { } due || Time.RealTimeSinceStartupAsDouble < due) return;
        _closeAtRealTime = null;
        PendingCloseDelayMs = null;
        if (!Application.IsPaused) return; // back in the foreground: nothing to close
        Log.Info("Plug-in watchdog: the application stayed in the background; it is closed");
        ClosedTheApplication = true;
        Application.Quit();
    }
}
