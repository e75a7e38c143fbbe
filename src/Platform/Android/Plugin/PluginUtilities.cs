using Engine;

namespace Platform.Android;

/// <summary>The plug-in's small device utilities: store links, connectivity and toasts.</summary>
public sealed class PluginUtilities
{
    private static PluginUtilities? _instance;

    static PluginUtilities()
    {
        EngineRuntime.RegisterStaticReset(() => _instance = null);
    }

    private PluginUtilities() { }

    public static PluginUtilities GetInstance(Activity activity) => _instance ??= new PluginUtilities();

    /// <summary>Opens a store page; only https addresses are handed on.</summary>
    public void OpenLinkInPlayStore(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"Plug-in: \"{url}\" is not an https link; it is not opened");
            return;
        }
        if (!Links.Open(uri.AbsoluteUri)) Log.Warning($"Plug-in: the link to {uri.Host} could not be opened");
    }

    public bool IsConnected() => Network.IsInternetReachable;

    public void ShowToast(string text) => ToastOverlay.Show(text);
}
