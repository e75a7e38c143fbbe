/*
 * Checks how AdsUtilties turns a country code into tier 1, tier 2 or 0 for no tier. Two delegates
 * supply the SIM and the network country; without them the device country setting is used. Each
 * test opens an AdsTestBed first, because the tier lists come from remote configuration and
 * failures go to its log.
 */
using Corvant.Ads;
using Corvant.RemoteData;

namespace Game.Tests.Ads;

public class CountryTierTests
{
    [Theory]
    [InlineData("US", "", null, null, 1)]
    [InlineData("gb", "fr", null, null, 1)]
    [InlineData("", "de", null, null, 2)]
    [InlineData(null, "DE", null, null, 2)]
    [InlineData("in", "", null, null, 0)]
    [InlineData("", "", null, null, 0)]
    [InlineData(null, null, null, null, 0)]
    [InlineData("us", "", "us,au", "de,us", 2)]
    [InlineData("us", "", "", null, 0)]
    [InlineData("au", "", "us, au", null, 0)]
    [InlineData("au", "", "US,AU", null, 0)]
    public void Country_maps_to_its_tier(string? sim, string? network, string? t1, string? t2, int tier)
    {
        using var bed = new AdsTestBed();
        // A null list keeps the default, while an empty one replaces it, so "us" drops to 0. List
        // entries must match exactly in lower case: "us, au" and "US,AU" both miss "au". A country
        // in both lists gets tier 2.
        if (t1 != null) bed.SetRemote(RemoteConfigParameterName.T1Countries, t1);
        if (t2 != null) bed.SetRemote(RemoteConfigParameterName.T2Countries, t2);
        var utilities = new AdsUtilties(() => sim, () => network);
        Assert.Equal(tier, utilities.GetContryGroup());
        // This prefix is logged when a query throws, so its absence shows that null and empty
        // codes are handled without an exception.
        Assert.DoesNotContain(bed.Log.Texts, t => t.StartsWith("aaaCountry_"));
    }

    [Fact]
    public void The_country_is_asked_once_and_the_network_country_only_without_a_SIM_country()
    {
        using var bed = new AdsTestBed();
        int simAsked = 0, networkAsked = 0;
        // The counters prove that the first answer is kept: three calls below ask the SIM once and
        // the network not at all.
        var utilities = new AdsUtilties(() => { simAsked++; return "JP"; }, () => { networkAsked++; return "us"; });
        Assert.Equal(2, utilities.GetContryGroup());
        Assert.Equal(2, utilities.GetContryGroup());
        Assert.Equal("jp", utilities.GetCountryCode());
        Assert.Equal((1, 0), (simAsked, networkAsked));
    }

    [Fact]
    public void A_failing_telephony_query_gives_tier_0_and_a_log_line()
    {
        using var bed = new AdsTestBed();
        // The network delegate would give tier 1, so a result of 0 shows that a throwing SIM query
        // is not followed by the network query.
        var utilities = new AdsUtilties(() => throw new InvalidOperationException("no activity"), () => "us");
        Assert.Equal(0, utilities.GetContryGroup());
        Assert.Contains("aaaCountry_no activity", bed.Log.Texts);
    }

    [Theory]
    [InlineData("us", 1)]
    [InlineData("be", 2)]
    [InlineData("", 0)]
    public void The_device_country_setting_reaches_the_tier(string country, int tier)
    {
        using var bed = new AdsTestBed(country: country);
        Assert.Equal(tier, new AdsUtilties().GetContryGroup());
    }
}
