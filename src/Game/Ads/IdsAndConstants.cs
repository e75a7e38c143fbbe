using Platform.Ads;

/// <summary>
/// Build settings of the advertising layer. The AdMob unit ids are the defaults of the remote
/// parameters of the same role; a fetched remote value always wins. This build points at the
/// desktop ads sandbox, whose units are named by format and floor.
/// </summary>
public static class IdsAndConstants
{
    // Default-floor AdMob units.
    public const string adMobInterstitialId = "sandbox/interstitial/default";
    public const string adMobRewardedId = "sandbox/rewarded/default";
    public const string adMobBannerId = "sandbox/banner/default";

    // High-floor AdMob units.
    public const string adMobInterstitialIdHf = "sandbox/interstitial/high";
    public const string adMobRewardedIdHf = "sandbox/rewarded/high";
    public const string adMobBannerIdHf = "sandbox/banner/high";

    // Medium-floor AdMob units.
    public const string adMobInterstitialIdMf = "sandbox/interstitial/medium";
    public const string adMobRewardedIdMf = "sandbox/rewarded/medium";
    public const string adMobBannerIdMf = "sandbox/banner/medium";

    public const string adMobRectBannerId = "sandbox/banner/rectangle";
    public const string adMobAppOpen = "sandbox/app-open";

    // AppLovin serves nothing by itself in this product: its units and key stay empty.
    public const string interstitialId = "";
    public const string rewardId = "";
    public const string bannerId = "";
    public const string appLovinSDKKey = "";

    public const AdPosition AdmobBannerPosition = AdPosition.Top;
    public const int TargetFrameRate = 30;
    public const bool ShowMiniGame = true;
    public const string CrossPromoURL = "";
    public const bool IS_DEBUG = false;
    public const long Show_Banner_ReactBanner_SingleScreen = 1;

    /// <summary>The mini-game scenes the mini-game button picks from.</summary>
    public static readonly string[] MiniGameScenes = { "LuckyWheel", "SlotMachine", "TreasureHunt" };

    public static bool AdsEnabled
    {
        get => AdsProfiler.AdsEnabled;
        set => AdsProfiler.AdsEnabled = value;
    }

    /// <summary>Always true; consent is not asked in this product, so setting it changes nothing.</summary>
    public static bool IsPrivacyAccepted
    {
        get => true;
        set { }
    }

    /// <summary>One of "LuckyWheel", "SlotMachine", "TreasureHunt", drawn uniformly.</summary>
    public static string GetRandomMiniGame => MiniGameScenes[Random.Shared.Next(MiniGameScenes.Length)];
}
