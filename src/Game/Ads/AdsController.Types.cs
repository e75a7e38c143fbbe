using Engine.UI;

namespace Corvant.Ads;

public sealed partial class AdsController
{
    /// <summary>The ad format, as the AdMob network tags its paid events.</summary>
    public enum AdType
    {
        Interstitial = 0,
        Rewarded = 1,
        Banner = 2,
        ReactBanner = 3,
        OpenApp = 4,
    }

    /// <summary>
    /// A network choice, used as a bit set: AdMob is eligible when it shares a bit with 3,
    /// AppLovin when it shares one with 17. A value with neither (0, 4, 8) selects nothing.
    /// </summary>
    [Flags]
    public enum AdNetworkType
    {
        ShowAllAvailableNetworks = 1,
        Admob = 2,
        AppLovin = 16,
    }

    /// <summary>
    /// A screen with promotional content of its own hears false when a full-screen ad starts and
    /// true after it ended (only while the remote HideBannersOnFullScreenAd is -1).
    /// </summary>
    public delegate void TempShowHideScreensOtherAds(bool show);

    /// <summary>A screen panel that shrinks or moves so the top banner does not cover it.</summary>
    public sealed class BannerPanelContainer
    {
        /// <summary>The panel's rectangle, owned by its scene.</summary>
        public RectTransform? panel;
        /// <summary>Extra gap in canvas units added to the banner height.</summary>
        public float extraSpace;
        /// <summary>The panel's own height when it was registered.</summary>
        public float size = 1000;
        /// <summary>The panel is stretched vertically between its anchors.</summary>
        public bool isStretchedAnchor = true;

        public BannerPanelContainer() { }

        public BannerPanelContainer(RectTransform? _panel, float _extraSpace, float _size, bool _isStretchedAnchor)
        {
            panel = _panel;
            extraSpace = _extraSpace;
            size = _size;
            isStretchedAnchor = _isStretchedAnchor;
        }
    }

    private const int AdmobBits = 3, AppLovinBits = 17;

    public static bool IsAdmobEligible(AdNetworkType network) => ((int)network & AdmobBits) != 0;
    public static bool IsAppLovinEligible(AdNetworkType network) => ((int)network & AppLovinBits) != 0;
}
