using Corvant;
using Corvant.Analytics;
using Corvant.Analytics.Adapter;
using Corvant.Quality;
using Corvant.RemoteData;
using Engine;

namespace Content.Services;

/// <summary>
/// Puts the long-lived services in place; the first scene's builder calls <see cref="Start"/>.
/// Each service keeps itself across scene changes, and calling this again changes nothing.
/// </summary>
public static class ServiceBootstrap
{
    public const string MemoryDialogObjectName = "MemoryAdvisorDialog";

    /// <summary>
    /// The main-thread queue first (everything else posts to it), then the Firebase check, the
    /// remote configuration (which starts its loader), the memory advisor, and the watchdog pair.
    /// </summary>
    public static void Start(bool withMemoryDialog = true)
    {
        _ = On0TimeScaleHandler.Instance;
        _ = FirebaseInitializer.Instance;
        _ = RemoteConfigManager.Instance;
        _ = MemoryAdvisor.Instance;
        if (SceneObject.FindComponent<CloseOnIdle>() == null) new SceneObject(nameof(CloseOnIdle)).AddComponent<CloseOnIdle>();
        if (SceneObject.FindComponent<UseOfPrefListner>() == null) new SceneObject(nameof(UseOfPrefListner)).AddComponent<UseOfPrefListner>();
        if (withMemoryDialog && SceneObject.FindComponent<MemoryAdvisorDialog>() == null) CreateMemoryDialog();
    }

    /// <summary>
    /// A kept memory-warning dialog, hidden until memory turns critical: a UI canvas, or with
    /// <paramref name="drawWithUi"/> false a panel painted straight into the overlay.
    /// </summary>
    public static MemoryAdvisorDialog CreateMemoryDialog(bool drawWithUi = true)
    {
        var root = new SceneObject(MemoryDialogObjectName);
        SceneObject panel;
        if (drawWithUi) panel = MemoryWarningPanelView.Build(root.Transform);
        else
        {
            panel = new SceneObject("Panel", root.Transform, active: false);
            panel.AddComponent<MemoryWarningOverlayView>();
        }
        var dialog = root.AddComponent<MemoryAdvisorDialog>(d => d.panel = panel);
        SceneObject.KeepAcrossScenes(root);
        return dialog;
    }

    /// <summary>
    /// The analytics manager of the scene being built, with its adapters in delivery order
    /// (Firebase Analytics, then the engine's). A scene that makes its own replaces the last one's.
    /// </summary>
    public static AnalyticsManager AddAnalyticsManager()
    {
        var obj = new SceneObject(nameof(AnalyticsManager));
        obj.AddComponent<FirebaseAnalyticsAdapter>();
        obj.AddComponent<EngineAnalyticsAdapter>();
        return obj.AddComponent<AnalyticsManager>();
    }

    /// <summary>The per-scene service components of the first scene: the launch counter and the push-message host.</summary>
    public static SceneObject AddSceneServices()
    {
        var obj = new SceneObject("Services");
        obj.AddComponent<UseOfRemoteConfig>();
        obj.AddComponent<FirebaseMessaging>();
        return obj;
    }
}
