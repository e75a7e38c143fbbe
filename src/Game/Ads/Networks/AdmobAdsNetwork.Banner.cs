/*
 * Holds the AdMob network's two banners, the main top one and a rectangle, each created only while
 * its field is empty. The main banner comes up lazily: its load check, show and hide all fall back
 * to InitializeBanner, so repeated calls create it once the SDK is initialised. The rectangle is
 * created only by InitializeRectBanner, which waits for initialisation itself.
 */
using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

public sealed partial class AdmobAdsNetwork
{
    internal AdmobBannerAd? smartBannerAd;
    internal AdmobBannerAd? rectBannerAd;

    /// <summary>Creates the main top banner once initialised; it loads hidden until shown.</summary>
    public void InitializeBanner()
    {
        if (!isInisialized)
        {
            // No retry is queued: the banner is created by a later call that finds the SDK
            // initialised.
            Initialize();
            return;
        }
        if (smartBannerAd != null) return;
        smartBannerAd = new AdmobBannerAd(AdSize.SmartBanner, mBannerId, mBannerIdHf, mBannerIdMf, mShowAdmobHfFirst,
            isInisialize: true, IsBannerEnabled: true, countryGroupId, IdsAndConstants.AdmobBannerPosition, IgnorePaidEvent);
        smartBannerAd.InitializeBanner();
    }

    public bool IsBannerLoaded()
    {
        if (smartBannerAd != null) return smartBannerAd.IsBannerLoaded();
        InitializeBanner();
        return false;
    }

    public void ShowBanner(Action<AdsResult>? callback)
    {
        if (smartBannerAd != null)
        {
            smartBannerAd.ShowBanner(callback);
            return;
        }
        // A banner created here is not shown by this call, so the caller hears Skipped and has to
        // ask again.
        InitializeBanner();
        callback?.Invoke(AdsResult.Skipped);
    }

    public void HideBanner()
    {
        if (smartBannerAd != null) smartBannerAd.HideBanner();
        else InitializeBanner();
    }

    public void InitializeRectBanner(int positionX = 0, int positionY = 0)
    {
        if (!isInisialized)
        {
            // While initialisation is running or postponed, Initialize answers true after 2
            // seconds regardless, so this call may come round every 2 seconds until isInisialized
            // is set.
            Initialize(ok => { if (ok) InitializeRectBanner(positionX, positionY); });
            return;
        }
        if (rectBannerAd != null) return;
        rectBannerAd = new AdmobBannerAd(AdSize.MediumRectangle, mRectBannerId, "", "", false,
            isInisialize: true, IsBannerEnabled: true, countryGroupId, positionX, positionY, IgnorePaidEvent);
        rectBannerAd.InitializeBanner();
    }

    public void InitializeRectBanner(AdPosition bannerPosition = AdPosition.Center)
    {
        if (!isInisialized)
        {
            Initialize(ok => { if (ok) InitializeRectBanner(bannerPosition); });
            return;
        }
        // The first position wins: once a rectangle exists, a call through either overload changes
        // nothing.
        if (rectBannerAd != null) return;
        rectBannerAd = new AdmobBannerAd(AdSize.MediumRectangle, mRectBannerId, "", "", false,
            isInisialize: true, IsBannerEnabled: true, countryGroupId, bannerPosition, IgnorePaidEvent);
        rectBannerAd.InitializeBanner();
    }

    public bool IsRectBannerLoaded() => rectBannerAd != null && rectBannerAd.IsBannerLoaded();

    public void ShowRectBanner(Action<AdsResult>? callback)
    {
        if (rectBannerAd != null) rectBannerAd.ShowBanner(callback);
        else callback?.Invoke(AdsResult.Skipped);
    }

    public void HideRectBanner() => rectBannerAd?.HideBanner();

    // No revenue is reported anywhere.
    private static void IgnorePaidEvent(AdValue value) { }
}
