using Engine;
using Platform.Android;

namespace Corvant;

/// <summary>
/// Bridge to the plug-in's application watchdog: tells it which scene is loaded, gives it the
/// activity as its handler and a wait time, and asks it to close the application after a delay
/// in the background (or not to).
/// </summary>
public static class PrefListner
{
    public const string SavedStatisticsKey = "isSavedStatistis";
    public const string NoLevel = "-2";

    private static Activity? mActivity;
    private static PlinthInitializer? plinthInitializer;
    private static bool setUpDone;
    private static bool listening;

    static PrefListner()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            mActivity = null;
            plinthInitializer = null;
            setUpDone = false;
            listening = false;
        });
    }

    private static void SetUp()
    {
        if (setUpDone) return;
        setUpDone = true;
        mActivity = ActivityHolder.CurrentActivity;
        plinthInitializer = PlinthInitializer.GetInstance(mActivity);
        if (AppPreferences.GetInt(SavedStatisticsKey, 0) == 0)
        {
            AppPreferences.SetInt(SavedStatisticsKey, 1);
            AppPreferences.Save();
        }
    }

    public static void StartListening()
    {
        SetUp();
        plinthInitializer?.CurrentLoadedScene(mActivity!, Scenes.ActiveScene.Name, NoLevel, NoLevel);
        // Listen once per run, however many components start the watchdog.
        if (listening) return;
        listening = true;
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadMode mode) =>
        plinthInitializer?.CurrentLoadedScene(mActivity!, Scenes.ActiveScene.Name, NoLevel, NoLevel);

    public static void SetHandler()
    {
        SetUp();
        plinthInitializer!.SetHandler(mActivity!);
    }

    /// <summary><paramref name="waitTime"/> in milliseconds.</summary>
    public static void UpdateWaitTime(long waitTime)
    {
        SetUp();
        plinthInitializer!.UpdateWaitTime(waitTime);
    }

    /// <summary>Asks the watchdog to close the application after <paramref name="delay"/> milliseconds in the background.</summary>
    public static void ReadyToClose(long delay)
    {
        SetUp();
        plinthInitializer!.ReadyToClose(mActivity!, delay);
    }

    public static void CancelToClose()
    {
        SetUp();
        plinthInitializer!.CancelToClose(mActivity!);
    }

    /// <summary>The plug-in's statistics on Android; elsewhere "_" and the platform's name.</summary>
    public static string GetStatistics()
    {
        if (Application.Platform != "Android") return "_" + Application.Platform;
        SetUp();
        return plinthInitializer!.GetStatistics();
    }
}
