/*
 * Supplies the starting value of each tuning parameter and ties its enum name to the key the
 * remote service knows it by. RemoteConfigManager indexes the records by name for its getters and
 * by key for the defaults it hands to the loader, whose ReadConfig then overwrites each Value in
 * place. Names and keys must therefore stay unique, since a repeated one would silently replace
 * the earlier entry in those dictionaries. The two can differ: InterstitialAdTimes is fetched as
 * "IntAdTimes", so renaming the enum member leaves the remote key alone, while editing the string
 * changes which remote value is read.
 */
namespace Corvant.RemoteData;

using N = RemoteConfigParameterName;
using T = RemoteConfigParameterType;

/// <summary>The one table of parameter names, remote keys, kinds and built-in defaults.</summary>
public static class RemoteConfigDefaults
{
    /// <summary>A fresh set of 37 records in table order (each manager owns its own).</summary>
    public static RemoteConfigParameter[] Create() => new[]
    {
        P(N.ANRListenWaitTime, "ANRListenWaitTime", T.Long, 2600L),
        P(N.RewardAdsTime, "RewardAdsTime", T.Double, 2.0),
        P(N.InterstitialAdTimes, "IntAdTimes", T.String, "2,45"),
        P(N.DecInterstImpAfter, "DecInterstImpAfter", T.Long, 7L),
        P(N.AdsFailCheckTime, "AdsFailCheckTime", T.Double, 20.0),
        P(N.AdmobBannerId, "AdmobBannerId", T.String, AdUnitSettings.Banner),
        P(N.AdmobRewardId, "AdmobRewardId", T.String, AdUnitSettings.Rewarded),
        P(N.AdmobInterstitialId, "AdmobInterstitialId", T.String, AdUnitSettings.Interstitial),
        P(N.AdmobBannerIdHf, "AdmobBannerIdHf", T.String, AdUnitSettings.BannerHighFloor),
        P(N.AdmobRewardIdHf, "AdmobRewardIdHf", T.String, AdUnitSettings.RewardedHighFloor),
        P(N.AdmobInterstitialIdHf, "AdmobInterstitialIdHf", T.String, AdUnitSettings.InterstitialHighFloor),
        P(N.AdmobBannerIdMf, "AdmobBannerIdMf", T.String, AdUnitSettings.BannerMediumFloor),
        P(N.AdmobRewardIdMf, "AdmobRewardIdMf", T.String, AdUnitSettings.RewardedMediumFloor),
        P(N.AdmobInterstitialIdMf, "AdmobInterstitialIdMf", T.String, AdUnitSettings.InterstitialMediumFloor),
        P(N.ShowAdmobHfFirst, "ShowAdmobHfFirst", T.Boolean, true),
        P(N.adMobAppOpen, "adMobAppOpen", T.String, AdUnitSettings.AppOpen),
        P(N.adMobRectBannerId, "adMobRectBannerId", T.String, AdUnitSettings.RectangleBanner),
        P(N.delayToShowFreq, "delayToShowFreq", T.Double, 80.0),
        P(N.incFreqTime, "incFreqTime", T.Long, 2L),
        P(N.countDownTimeFreq, "countDownTimeFreq", T.Double, 3.0),
        P(N.CrossPromoURL, "CrossPromoURL", T.String, ""),
        P(N.CrossPromoJSON, "CrossPromoJSON", T.String, ""),
        P(N.LovinInterstId, "LovinInterstId", T.String, ""),
        P(N.LovinBannerId, "LovinBannerId", T.String, ""),
        P(N.LovinRewardId, "LovinRewardId", T.String, ""),
        P(N.ExtraIntersti, "ExtraIntersti", T.Long, 1L),
        P(N.ExtraBanners, "ExtraBanners", T.Long, 1L),
        P(N.HideBannersOnFullScreenAd, "HideBannersOnFullScreenAd", T.Long, 1L),
        P(N.FreqIntersti, "FreqIntersti", T.Long, 1L),
        P(N.T1Countries, "T1Countries", T.String, "us,au,ca,gb"),
        P(N.T2Countries, "T2Countries", T.String, "nz,ch,kr,jp,de,tw,at,nl,sg,fr,be,it,ru,br,cr"),
        P(N.MemAdvisorMB, "MemAdvisorMB", T.String, "0.2,400,0.3,500"),
        P(N.ImpIgnoreNetwork, "ImpIgnoreNetwork", T.String, "Google AdMob"),
        P(N.InisialSettingIndx, "InisialSettingIndx", T.Long, 0L),
        P(N.PlayerValue, "PlayerValue", T.Long, 0L),
        P(N.ShowMiniGame, "ShowMiniGame", T.Boolean, true),
        P(N.BuyItemId, "BuyItemId", T.Long, -1L),
    };

    /// <summary>
    /// Takes the default as object, so the compiler does not check it against the declared kind,
    /// and the literal's suffix matters. With 7L, GetLongValue returns 7; a plain 7 would be boxed
    /// as an int, fail the getter's "is long" test and read as the fallback 1.
    /// </summary>
    private static RemoteConfigParameter P(N name, string key, T type, object value) => new(name, key, type, value);
}
