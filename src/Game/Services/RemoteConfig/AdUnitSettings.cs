namespace Corvant.RemoteData;

/// <summary>
/// The built-in AdMob ad-unit ids served until remote configuration replaces them: the build
/// settings of the advertising layer (<see cref="IdsAndConstants"/>).
/// </summary>
public static class AdUnitSettings
{
    public const string Banner = IdsAndConstants.adMobBannerId;
    public const string Interstitial = IdsAndConstants.adMobInterstitialId;
    public const string Rewarded = IdsAndConstants.adMobRewardedId;
    public const string AppOpen = IdsAndConstants.adMobAppOpen;
    public const string RectangleBanner = IdsAndConstants.adMobRectBannerId;

    public const string BannerHighFloor = IdsAndConstants.adMobBannerIdHf;
    public const string InterstitialHighFloor = IdsAndConstants.adMobInterstitialIdHf;
    public const string RewardedHighFloor = IdsAndConstants.adMobRewardedIdHf;
    public const string BannerMediumFloor = IdsAndConstants.adMobBannerIdMf;
    public const string InterstitialMediumFloor = IdsAndConstants.adMobInterstitialIdMf;
    public const string RewardedMediumFloor = IdsAndConstants.adMobRewardedIdMf;
}
