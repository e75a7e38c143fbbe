using Engine;

/// <summary>The persisted advertising switch: "RemoveAds" = 1 turns advertising off.</summary>
public static class AdsProfiler
{
    public const string RemoveAdsKey = "RemoveAds";

    /// <summary>
    /// True unless "RemoveAds" is exactly 1. Setting it writes 0 or 1 without flushing the store;
    /// whoever switches advertising saves the preferences.
    /// </summary>
    public static bool AdsEnabled
    {
        get => Preferences.GetInt(RemoveAdsKey, 0) != 1;
        set => Preferences.SetInt(RemoveAdsKey, value ? 0 : 1);
    }
}
