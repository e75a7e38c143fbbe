using System.Text.Json.Nodes;
using Corvant;
using Corvant.Quality;
using Engine;
using Lumeno.SelfCrossPromo;
using MemoryState = Corvant.Quality.MemoryAdvisor.MemoryState;

/// <summary>
/// The cross promotion of the maker's other apps: one per process, kept across scenes. It keeps
/// the descriptor (from the cache file, a download, remote configuration or the scene's built-in
/// text), fetches the icons into the data folder one after another, and hands panels one app
/// picked at random. Main thread only; all work runs in timed routines.
/// </summary>
public sealed partial class CrossPromoController : Component
{
    public const string KEY_VERSION = "Version";
    public const string KEY_ANDROID = "AppsAndroid";
    public const string KEY_REMOTE_ANDROID = "RemoteAndroid";
    public const string KEY_IOS = "AppsIOS";
    public const string KEY_REMOTE_IOS = "RemoteIOS";
    public const string ShowCrossKey = "showCross";
    private const string LogPrefix = "SelfCrossPromo: ";

    public delegate void ImagesLoadedAction();
    public delegate void RemoteDataLoadedAction(bool isCached);

    /// <summary>One promoted app.</summary>
    public sealed class AppItem
    {
        public string? AppTitle;
        public string? IconUrl;
        public string? Id;
        public string? utm;
        public bool useGetPlayImg;
    }

    /// <summary>A parsed descriptor: its version and the apps in order (the game's own id and refused ids left out).</summary>
    public sealed class CrossPromoDescriptor
    {
        public int Version;
        public List<AppItem> Items = new();
    }

    private static CrossPromoController? sInstance;
    private static bool _updatesChecked;
    private static ImagesLoadedAction? OnPromotionLoaded;
    private static RemoteDataLoadedAction? OnRemoteDataLoaded;
    private static Random random = new();

    public bool showAds;
    public bool IsPromotionLoaded;
    public bool IsRemoteDataLoaded;
    public JsonNode mRemoteNode = new JsonObject();
    public bool logOn;
    public string defaultJSON = "";
    public CrossPromoDescriptor? _currentDesc;
    public int randomNumberofApps;
    private bool isAwakeDone;

    static CrossPromoController()
    {
        EngineRuntime.RegisterStaticReset(() =>
        {
            sInstance = null;
            _updatesChecked = false;
            OnPromotionLoaded = null;
            OnRemoteDataLoaded = null;
            random = new Random();
        });
    }

    /// <summary>The controller, found in the loaded scenes or created (with its start-up) on first use.</summary>
    public static CrossPromoController Instance
    {
        get
        {
            if (sInstance.IsAlive()) return sInstance!;
            var controller = SingletonObjects.FindOrCreate<CrossPromoController>(nameof(CrossPromoController));
            controller.SetUp();
            return sInstance.IsAlive() ? sInstance! : controller;
        }
    }

    /// <summary>Whether the descriptor download was started in this run.</summary>
    public static bool UpdatesChecked => _updatesChecked;

    /// <summary>Makes the random picks repeatable (tests).</summary>
    public static void SeedRandom(int seed) => random = new Random(seed);

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        showAds = Preferences.GetInt(ShowCrossKey, 1) == 1;
        if (sInstance.IsAlive() && !ReferenceEquals(sInstance, this))
        {
            SceneObject.Destroy(this);
            return;
        }
        if (isAwakeDone) return;
        isAwakeDone = true;
        if (Transform.Parent == null) SceneObject.KeepAcrossScenes(SceneObject);
        sInstance = this;

        // Short of memory: neither the cache nor the network is touched in this run's start-up.
        if (MemoryAdvisor.Instance.GetMemoryState(false) != MemoryState.OK) return;

        if (SelfCrossPromoUtils.ConfigFileExists()) loadConfig(false);
        if (_currentDesc == null)
        {
            // No cache, or one that could not be read (it has been set aside): as on a first launch.
            checkForUpdates();
        }
        else
        {
            StartRoutine(updateUI(false, null));
            // With the promotion on, updateUI starts the download once it has gone through every app.
            if (!showAds && !_updatesChecked) checkForUpdates();
        }
        if (logOn) Log.Info(LogPrefix + "data path: " + SelfCrossPromoUtils.GetSettingsFilePath());
    }

    // ---------- listeners ----------

    public static void AddOnPromotionLoaded(ImagesLoadedAction listener) => OnPromotionLoaded += listener;
    public static void RemoveOnPromotionLoaded(ImagesLoadedAction listener) => OnPromotionLoaded -= listener;
    public static void AddOnRemoteDataLoaded(RemoteDataLoadedAction listener) => OnRemoteDataLoaded += listener;
    public static void RemoveOnRemoteDataLoaded(RemoteDataLoadedAction listener) => OnRemoteDataLoaded -= listener;

    /// <summary>The descriptor's free-form "RemoteAndroid" value (an empty object until a descriptor is read).</summary>
    public JsonNode GetRemoteData() => mRemoteNode;

    private static void NotifyPromotionLoaded()
    {
        var listeners = OnPromotionLoaded;
        if (listeners == null) return;
        foreach (ImagesLoadedAction listener in listeners.GetInvocationList())
        {
            try { listener(); }
            catch (Exception e) { Log.Error(LogPrefix + "a promotion listener failed: " + e); }
        }
    }

    /// <summary>Each remote-data listener hears once: the list is cleared after it is told.</summary>
    private void NotifyRemoteDataLoaded(bool isCached)
    {
        var listeners = OnRemoteDataLoaded;
        if (listeners == null) return;
        IsRemoteDataLoaded = true;
        OnRemoteDataLoaded = null;
        foreach (RemoteDataLoadedAction listener in listeners.GetInvocationList())
        {
            try { listener(isCached); }
            catch (Exception e) { Log.Error(LogPrefix + "a remote-data listener failed: " + e); }
        }
    }

    // ---------- switching the promotion off ----------

    /// <summary>Switches the promotion off for good ("showCross" = 0) and clears every panel.</summary>
    public void DisableAds()
    {
        if (!showAds) return;
        showAds = false;
        Preferences.SetInt(ShowCrossKey, 0);
        Preferences.Save();
        foreach (var panel in SceneObject.FindComponents<CrossPromoItemDisplayer>(includeInactive: true)) panel.DisableAd();
    }

    /// <summary>An action that opens the store page of app <paramref name="id"/>, <paramref name="utm"/> appended directly after the id.</summary>
    public Action getBtnAction(string? id, string? utm) => StoreLink.OpenAction(id, utm, LogPrefix);
}
