/*
 * Tests how the AdMob network picks ad units for interstitials and rewards, and when it
 * initialises. Loads start at a floor chosen by hfFirst and the country tier, and each failure
 * drops that floor and moves on towards the default unit. Tests script the sandbox's answers
 * before loading, advance the bed's clock, and then compare load counts, log texts and the
 * network's fields. The initialisation tests follow the callback and the state flags instead.
 */
using Corvant.Ads.AdNetworks;
using Corvant.Quality;
using Platform.Ads;

namespace Game.Tests.Ads;

public class AdmobUnitWalkTests
{
    private const string High = IdsAndConstants.adMobInterstitialIdHf;
    private const string Medium = IdsAndConstants.adMobInterstitialIdMf;
    private const string Default = IdsAndConstants.adMobInterstitialId;

    /// <summary>
    /// The ids are passed by position and are all strings, so a swapped pair would still compile.
    /// They run default, high, medium, each group ordered interstitial, banner, reward.
    /// </summary>
    private static AdmobAdsNetwork Network(bool hfFirst, string inter = Default, string interHf = High, string interMf = Medium,
        string reward = IdsAndConstants.adMobRewardedId) =>
        new(inter, IdsAndConstants.adMobBannerId, reward, interHf, "", IdsAndConstants.adMobRewardedIdHf,
            interMf, "", IdsAndConstants.adMobRewardedIdMf, "", "", hfFirst);

    /// <summary>
    /// With hfFirst the country makes no difference. Without it "us" starts at high, "de" at
    /// medium, and no country goes straight to the default.
    /// </summary>
    [Theory]
    [InlineData(true, "", new[] { High, Medium, Default })]
    [InlineData(true, "de", new[] { High, Medium, Default })]
    [InlineData(false, "", new[] { Default })]
    [InlineData(false, "us", new[] { High, Default })]
    [InlineData(false, "de", new[] { Medium, Default })]
    public void Failed_loads_walk_down_the_floors_once_then_stop(bool hfFirst, string country, string[] expected)
    {
        using var bed = new AdsTestBed(country: country);
        foreach (var unit in new[] { High, Medium, Default }) bed.Sandbox.Unit(unit).Always(LoadScript.NoFill());
        var network = Network(hfFirst);
        network.LoadInterstitial();

        var requested = new List<string>();
        // Samples the counters after each 0.55 s advance. Five rounds leave time beyond the
        // longest walk of three, so a walk that started over would add entries and fail.
        for (int i = 0; i < 5; i++)
        {
            bed.Advance(0.55);
            foreach (var unit in new[] { High, Medium, Default })
                if (bed.LoadCount(unit) > requested.Count(u => u == unit)) requested.Add(unit);
        }
        Assert.Equal(expected, requested);
        // One failure is logged per request, so the count equals the length of the walk.
        Assert.Equal(expected.Length, bed.Log.Texts.Count(t => t == "aaa Admob inters OnAdailedToLoad_ 3 _ No fill."));

        // The dropped floors stay dropped: the next request goes straight to the default unit.
        network.LoadInterstitial();
        bed.Advance(2);
        // Only one request is added. After a full walk of three the total is 4, two of them for
        // the default unit.
        Assert.Equal(expected.Length + 1, new[] { High, Medium, Default }.Sum(bed.LoadCount));
        Assert.Equal(2, bed.LoadCount(Default));
        // The default unit is kept after failing, so a later load stays possible.
        Assert.True(network.IsInterstitialLoadable());
    }

    [Fact]
    public void Without_any_interstitial_unit_nothing_is_loadable_or_requested()
    {
        using var bed = new AdsTestBed();
        var network = Network(true, inter: "", interHf: "", interMf: "");
        Assert.False(network.IsInterstitialLoadable());
        network.LoadInterstitial();
        bed.Advance(1);
        Assert.Equal(0, bed.LoadCount(""));
        // A load with no unit to request must not leave the loading flag set, as no answer would
        // come to clear it.
        Assert.False(network.isLoadingInterstitial);
    }

    [Fact]
    public void A_failed_high_floor_reward_is_dropped_and_the_medium_floor_fills()
    {
        using var bed = new AdsTestBed();
        // Uses an error other than no fill, showing that the walk also moves on after other
        // failures.
        bed.Sandbox.Unit(IdsAndConstants.adMobRewardedIdHf).Always(LoadScript.Error(0, "Internal error."));
        var network = Network(true);
        network.LoadReward();
        Assert.True(bed.Host.RunUntil(() => network.IsRewardLoaded(), 3));
        // A floor is dropped by emptying its id field, so later loads skip it.
        Assert.Equal("", network.mRewardIdHf);
        Assert.Equal(1, bed.LoadCount(IdsAndConstants.adMobRewardedIdMf));
        Assert.Contains("aaaMobReward Hf failed", bed.Log.Texts);
        Assert.Contains("aaaMobReward failed to load_0_Internal error.", bed.Log.Texts);
        Assert.Contains("aaaMobReward loading", bed.Log.Texts);
        Assert.Contains(bed.Log.Texts, t => t.StartsWith("aaaMobReward loaded "));
    }

    [Fact]
    public void Initialisation_logs_the_adapters_and_hears_the_outcome()
    {
        using var bed = new AdsTestBed();
        var outcomes = new List<bool>();
        var network = new AdmobAdsNetwork(Default, "", "", initializeCallback: ok => outcomes.Add(ok));
        Assert.True(network.isInitializing);
        Assert.True(bed.Host.RunUntil(() => outcomes.Count > 0, 2));
        Assert.Equal(new[] { true }, outcomes);
        Assert.True(network.IsInitialized());
        Assert.False(network.isInitializing);
        // One adapter that is not ready does not stop initialisation from succeeding.
        Assert.Contains("aaa Adapter: " + AdsSandbox.AppLovinAdapterClassName + " not ready.", bed.Log.Texts);
        Assert.Contains("aaa Adapter: " + AdsSandbox.AdMobAdapterClassName + " is initialized.", bed.Log.Texts);
    }

    [Fact]
    public void Critical_memory_postpones_initialisation_until_a_later_call()
    {
        using var bed = new AdsTestBed();
        bed.Memory.Figures = AdsTestBed.CriticalMemory;
        // The state is read again after the figures change and before the network is built,
        // because the constructor is where initialisation would start.
        MemoryAdvisor.Instance.GetMemoryState(true);
        var outcomes = new List<bool>();
        var network = new AdmobAdsNetwork(Default, "", "", initializeCallback: ok => outcomes.Add(ok));
        Assert.False(network.isInitializing);
        bed.Advance(2.2);
        // The waiting caller is answered after 2 s whatever the outcome.
        Assert.Equal(new[] { true }, outcomes);
        // The callback has already received true although nothing is initialised, so that value
        // alone does not prove the network is ready; IsInitialized does.
        Assert.False(network.IsInitialized());
        Assert.False(AdsTestHooks.IsInitialized);

        bed.Memory.Figures = AdsTestBed.OkMemory;
        MemoryAdvisor.Instance.GetMemoryState(true);
        // An ordinary load request is what starts the postponed initialisation once memory has
        // recovered.
        network.LoadInterstitial();
        Assert.True(bed.Host.RunUntil(network.IsInitialized, 2));
    }

    [Fact]
    public void The_country_tier_is_read_once_when_the_network_is_made()
    {
        using var bed = new AdsTestBed(country: "gb");
        var network = Network(false);
        Assert.Equal(1, network.countryGroupId);
        // Changing the country affects only networks built afterwards: the first keeps tier 1 from
        // "gb", the new one gets tier 2 from "jp".
        Platform.PlatformSettings.Current = new Platform.PlatformSettings { Country = "jp" };
        Assert.Equal(1, network.countryGroupId);
        Assert.Equal(2, Network(false).countryGroupId);
    }
}
