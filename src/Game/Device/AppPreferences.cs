/*
 * Forwards typed reads and writes to one plug-in store, fetched with the current activity on first
 * use and then kept in a static field until a runtime reset drops it. Callers that need their
 * writes applied follow them with Save, as PrefListner does.
 */
using Engine;
using Platform.Android;

/// <summary>The maker's plug-in store: a key-value store of its own, apart from the engine's preferences.</summary>
public static class AppPreferences
{
    private static PluginPreferences? appPreferences;

    static AppPreferences()
    {
        // Without this a new runtime would keep the store obtained through the previous run's
        // activity; once cleared, the next access fetches it again.
        EngineRuntime.RegisterStaticReset(() => appPreferences = null);
    }

    private static PluginPreferences Store => appPreferences ??= PluginPreferences.GetInstance(ActivityHolder.CurrentActivity);

    /// <summary>
    /// The overloads without a default fall back to "", 0 or 0f, so only HasKey tells a missing key
    /// from one that holds that value.
    /// </summary>
    public static string GetString(string key) => Store.GetString(key, "");
    public static string GetString(string key, string value) => Store.GetString(key, value);
    public static int GetInt(string key) => Store.GetInt(key, 0);
    public static int GetInt(string key, int value) => Store.GetInt(key, value);
    public static float GetFloat(string key) => Store.GetFloat(key, 0f);
    public static float GetFloat(string key, float value) => Store.GetFloat(key, value);
    public static bool HasKey(string key) => Store.Contains(key);
    public static void DeleteKey(string key) => Store.Remove(key);
    public static void DeleteAll() => Store.Clear();
    public static void SetString(string key, string value) => Store.PutString(key, value);
    public static void SetInt(string key, int value) => Store.PutInt(key, value);
    public static void SetFloat(string key, float value) => Store.PutFloat(key, value);
    public static void Save() => Store.Apply();
}
