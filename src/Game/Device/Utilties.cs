using Engine;
using Platform.Android;

/// <summary>The plug-in's small device utilities.</summary>
public static class Utilties
{
    private static PluginUtilities? utilities;

    static Utilties()
    {
        EngineRuntime.RegisterStaticReset(() => utilities = null);
    }

    private static PluginUtilities Plugin => utilities ??= PluginUtilities.GetInstance(ActivityHolder.CurrentActivity);

    public static void OpenLinkInPlayStore(string url) => Plugin.OpenLinkInPlayStore(url);
    public static bool IsConnected() => Plugin.IsConnected();
    public static void ShowToast(string text) => Plugin.ShowToast(text);

    /// <summary>True when the engine reports any internet reachability (the plug-in is not asked).</summary>
    public static bool IsNetworkAvailable() => Network.IsInternetReachable;
}
