using Engine;
using Lumeno.MoreAppsPage;
using Lumeno.SelfCrossPromo;

/// <summary>
/// The more-apps page: it lists the scene's apps at once, then the apps of the cached
/// descriptor, and downloads the descriptor from <see cref="configFileUrl"/> (once per run when
/// a cache exists); a strictly newer one replaces the cache and its icons. The more-apps button
/// shows only while the list has an entry. Main thread only; the work runs in timed routines.
/// </summary>
public sealed partial class MoreAppsHandler : Component
{
    public const string KEY_VERSION = "Version";
    public const string KEY_APPLIST = "AppsList";
    public const string KEY_ANDROID = "-Android";
    public const string KEY_IOS = "-iOS";
    private const string LogPrefix = "MoreAppsPage: ";
    /// <summary>Scaled seconds after start-up before the scene's starting list is dropped.</summary>
    public const float ItemLoaderLifetime = 0.1f;

    public sealed class AppItem
    {
        public string? AppTitle;
        public string? IconUrl;
        public string? Id;
    }

    public sealed class MoreAppsDescriptor
    {
        /// <summary>The number of elements of the apps list (icons are named by these positions).</summary>
        public int AppsCount;
        public int Version;
        public List<AppItem> Items = new();
    }

    /// <summary>One list entry to add.</summary>
    public sealed class ItemContainer
    {
        public Sprite? sprite;
        public string? appName;
        public Action? btnAction;
    }

    private static bool _updatesChecked;

    public bool logOn;
    public SceneObject? _moreAppsBtn;
    public string configFileUrl = "";
    public MoreAppsDescriptor? _currentDesc;

    static MoreAppsHandler()
    {
        EngineRuntime.RegisterStaticReset(() => _updatesChecked = false);
    }

    /// <summary>Whether the descriptor download was started in this run (by any page).</summary>
    public static bool UpdatesChecked => _updatesChecked;

    private MoreAppsScrollController? List => GetComponent<MoreAppsScrollController>();

    protected override void Start()
    {
        _moreAppsBtn?.SetActive(false);
        loadStaticItems();
        if (Utils.ConfigFileExists()) loadConfig();
        if (_currentDesc != null) StartRoutine(updateUI(false));
        else checkForUpdates(); // no cache, or one that could not be read and was set aside
        if (logOn) Log.Info(LogPrefix + "data path: " + Utils.GetSettingsFilePath());
    }

    public void loadStaticItems()
    {
        var loader = GetComponent<ItemLoader>();
        if (loader == null) return;
        var list = List;
        if (list == null)
        {
            Log.Error(LogPrefix + "the page has no list");
            return;
        }
        foreach (var app in loader.AndroidApps)
        {
            if (app == null || app.AppId == Application.Identifier) continue;
            list.AddItem(new ItemContainer { sprite = app.AppIcon, appName = app.AppName, btnAction = getBtnAction(app.AppId) });
        }
        if (list.ItemCount >= 1) _moreAppsBtn?.SetActive(true);
        StartRoutine(DestroyLater(loader));
    }

    private static System.Collections.IEnumerator DestroyLater(Component component)
    {
        yield return new WaitSeconds(ItemLoaderLifetime);
        SceneObject.Destroy(component);
    }

    /// <summary>Reads the cached descriptor into <see cref="_currentDesc"/>; a cache that cannot be read is set aside.</summary>
    public void loadConfig()
    {
        var text = DataFolder.Current.ReadText(Utils.SettingsFileName, PromoLimits.MaxDescriptorBytes);
        _currentDesc = text == null ? null : parseResponse(text);
        if (_currentDesc == null) PromoCache.SetAside(Utils.SettingsFileName, LogPrefix);
    }

    public void checkForUpdates()
    {
        _updatesChecked = true;
        StartRoutine(DownloadJsonDescriptor());
    }

    /// <summary>An action that opens the store page of app <paramref name="id"/>.</summary>
    public Action getBtnAction(string? id) => StoreLink.OpenAction(id, null, LogPrefix);
}
