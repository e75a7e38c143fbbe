namespace Corvant.RemoteData;

/// <summary>
/// The built-in AdMob ad-unit ids served until remote configuration replaces them. These are
/// AdMob's public sample units, which always serve test ads; a product build puts the units of
/// its own AdMob account here.
/// </summary>
public static class AdUnitSettings
{
    public const string Banner = "ca-app-pub-3940256099942544/6300978111";
    public const string Interstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string Rewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string AppOpen = "ca-app-pub-3940256099942544/9257395921";
    public const string RectangleBanner = "ca-app-pub-3940256099942544/6300978111";

    public const string BannerHighFloor = Banner;
    public const string InterstitialHighFloor = Interstitial;
    public const string RewardedHighFloor = Rewarded;
    public const string BannerMediumFloor = Banner;
    public const string InterstitialMediumFloor = Interstitial;
    public const string RewardedMediumFloor = Rewarded;
}
