/*
 * Checks the stored advertising switch, the privacy flag, the bits that choose ad networks, the
 * random mini-game draw and the remote defaults of the ad unit ids. Tests that touch preferences
 * or remote configuration open a HeadlessHost first and dispose it at the end; the others call
 * static members directly.
 */
using Corvant.Ads;
using Engine;
using static Corvant.Ads.AdsController;

namespace Game.Tests.Ads;

public class AdsSwitchAndContractTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void Only_RemoveAds_exactly_1_switches_advertising_off(int? stored, bool expected)
    {
        // A null case leaves the key unset and so tests the default. The values 2 and -1 show that
        // the switch is not "any non-zero value".
        using var host = new HeadlessHost();
        if (stored is int v) Preferences.SetInt("RemoveAds", v);
        Assert.Equal(expected, AdsProfiler.AdsEnabled);
        Assert.Equal(expected, IdsAndConstants.AdsEnabled);
    }

    [Fact]
    public void Switching_off_through_the_settings_stores_1_and_reads_back_false()
    {
        using var host = new HeadlessHost();
        // The stored value is the inverse of the property: false writes 1 and true writes 0.
        IdsAndConstants.AdsEnabled = false;
        Assert.Equal(1, Preferences.GetInt("RemoveAds"));
        Assert.False(AdsProfiler.AdsEnabled);
        IdsAndConstants.AdsEnabled = true;
        Assert.Equal(0, Preferences.GetInt("RemoveAds"));
        Assert.True(AdsProfiler.AdsEnabled);
    }

    [Fact]
    public void Privacy_stays_accepted_after_being_set_false()
    {
        IdsAndConstants.IsPrivacyAccepted = false;
        Assert.True(IdsAndConstants.IsPrivacyAccepted);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(4, false, false)]
    [InlineData(8, false, false)]
    [InlineData(16, false, true)]
    [InlineData(18, true, true)]
    public void Network_choice_bits_select_networks(int choice, bool admob, bool appLovin)
    {
        // The number is a set of bits, so 18 = 16 + 2 carries AppLovin's bit and AdMob's bit and
        // selects both. The value 1 also selects both, while 4 and 8 select neither.
        Assert.Equal(admob, IsAdmobEligible((AdNetworkType)choice));
        Assert.Equal(appLovin, IsAppLovinEligible((AdNetworkType)choice));
    }

    [Fact]
    public void Random_mini_game_draws_each_of_the_three_scenes()
    {
        var seen = new HashSet<string>();
        // Each read of the property draws again. With an even draw, the chance that a given scene
        // is missing after 300 reads is (2/3)^300, far too small to make the test flaky.
        for (int i = 0; i < 300; i++) seen.Add(IdsAndConstants.GetRandomMiniGame);
        Assert.Equal(new[] { "LuckyWheel", "SlotMachine", "TreasureHunt" }, seen.OrderBy(s => s));
    }

    [Fact]
    public void Remote_defaults_of_the_ad_units_are_the_build_settings()
    {
        using var host = new HeadlessHost();
        // The factory is set before Instance is read, and the loader is never completed, so the
        // values compared below are defaults and not fetched ones.
        Corvant.RemoteData.RemoteConfigManager.LoaderFactory = () => new ManualRemoteLoader();
        var remote = Corvant.RemoteData.RemoteConfigManager.Instance;
        Assert.Equal(IdsAndConstants.adMobInterstitialIdHf, remote.GetStringValue(Corvant.RemoteData.RemoteConfigParameterName.AdmobInterstitialIdHf));
        Assert.Equal(IdsAndConstants.adMobRewardedId, remote.GetStringValue(Corvant.RemoteData.RemoteConfigParameterName.AdmobRewardId));
        Assert.Equal(IdsAndConstants.adMobBannerIdMf, remote.GetStringValue(Corvant.RemoteData.RemoteConfigParameterName.AdmobBannerIdMf));
        Assert.Equal(IdsAndConstants.adMobAppOpen, remote.GetStringValue(Corvant.RemoteData.RemoteConfigParameterName.adMobAppOpen));
        Assert.Equal(IdsAndConstants.adMobRectBannerId, remote.GetStringValue(Corvant.RemoteData.RemoteConfigParameterName.adMobRectBannerId));
    }
}
