namespace Corvant.Ads.AdNetworks;

/// <summary>Which of a format's three AdMob units the next load uses.</summary>
internal enum AdUnitFloor
{
    High,
    Medium,
    Default,
}

/// <summary>
/// The unit rule shared by every AdMob format: the high floor first when it is set and either
/// higher floors go first or the player is in tier 1; else the medium floor for the same reason
/// with tier 2; else the default unit. A floor whose load failed is cleared, so the rule then
/// picks the next one.
/// </summary>
internal static class AdUnitChoice
{
    public static AdUnitFloor Pick(string? highFloorId, string? mediumFloorId, bool showHighFloorFirst, int countryGroupId)
    {
        if (!string.IsNullOrEmpty(highFloorId) && (showHighFloorFirst || countryGroupId == 1)) return AdUnitFloor.High;
        if (!string.IsNullOrEmpty(mediumFloorId) && (showHighFloorFirst || countryGroupId == 2)) return AdUnitFloor.Medium;
        return AdUnitFloor.Default;
    }

    public static string UnitFor(AdUnitFloor floor, string? defaultId, string? highFloorId, string? mediumFloorId) => floor switch
    {
        AdUnitFloor.High => highFloorId ?? "",
        AdUnitFloor.Medium => mediumFloorId ?? "",
        _ => defaultId ?? "",
    };
}
