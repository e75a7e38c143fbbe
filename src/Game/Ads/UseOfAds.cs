using Engine;
using Engine.UI;

namespace Corvant.Ads;

/// <summary>Test buttons for the ads controller, drawn in the immediate-mode pass: interstitial, reward and the banner.</summary>
public sealed class UseOfAds : Component
{
    public static readonly Rect InterstitialButton = new(10, 140, 130, 50);
    public static readonly Rect RewardButton = new(140, 140, 130, 50);
    public static readonly Rect HideBannersButton = new(10, 200, 130, 50);
    public static readonly Rect ShowBannerButton = new(140, 200, 130, 50);

    protected override void Start()
    {
        var ads = AdsController.Instance;
        // A fresh request, whatever the last screen asked for.
        ads.ShowBanner(false);
        ads.ShowBanner(true);
    }

    protected override void OnGui()
    {
        var ads = AdsController.Instance;
        if (Gui.Button(InterstitialButton, "ShowInterstitial" + ads.IsInterstitialReady()))
            ads.ShowInterstitial(null, true, AdsController.AdNetworkType.ShowAllAvailableNetworks);
        if (Gui.Button(RewardButton, "ShowReward, " + ads.IsRewardReady()))
            ads.ShowRewardAd(_ => { }, true);
        if (Gui.Button(HideBannersButton, "Hide Banners")) ads.ShowBanner(false);
        if (Gui.Button(ShowBannerButton, "Show Banner")) ads.ShowBanner(true);
    }
}
