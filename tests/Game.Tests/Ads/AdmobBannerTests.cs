/*
 * Tests one AdMob banner object, and the network's main banner, against a sandbox that scripts how
 * each ad unit answers. A test creates the AdsTestBed first, builds a banner with Banner, calls
 * InitializeBanner, and then advances time until loads have succeeded or failed. Results are read
 * from the banner's own state, from the sandbox's load and show counts per unit, and from the log.
 * Units without a script fill normally.
 */
using System.Numerics;
using Corvant.Ads.AdNetworks;
using Engine;
using Platform.Ads;

namespace Game.Tests.Ads;

public class AdmobBannerTests
{
    private const string High = IdsAndConstants.adMobBannerIdHf;
    private const string Medium = IdsAndConstants.adMobBannerIdMf;
    private const string Default = IdsAndConstants.adMobBannerId;

    /// <summary>
    /// Built with isInisialize false, so no view exists until the test calls InitializeBanner
    /// itself.
    /// </summary>
    private static AdmobBannerAd Banner(bool hfFirst = true, int tier = 0, string high = High, string medium = Medium,
        string def = Default, bool enabled = true) =>
        new(AdSize.SmartBanner, def, high, medium, hfFirst, isInisialize: false, enabled, tier, AdPosition.Top);

    /// <summary>
    /// With hfFirst the walk goes high, medium, default. Without it the tier picks at most one
    /// floor ahead of the default: 0 none, 1 high, 2 medium.
    /// </summary>
    public static TheoryData<bool, int, string, string[], string?> Walks => new()
    {
        // hfFirst, tier, units that fail, units requested in order, unit that ends up filled
        { true, 0, "hmd", new[] { High, Medium, Default }, null },
        { true, 0, "h", new[] { High, Medium }, Medium },
        { false, 0, "hmd", new[] { Default }, null },
        { false, 1, "hmd", new[] { High, Default }, null },
        { false, 2, "m", new[] { Medium, Default }, Default },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_failed_unit_hands_over_to_the_next_floor(bool hfFirst, int tier, string failing, string[] requested, string? filled)
    {
        using var bed = new AdsTestBed();
        if (failing.Contains('h')) bed.Sandbox.Unit(High).Always(LoadScript.NoFill());
        if (failing.Contains('m')) bed.Sandbox.Unit(Medium).Always(LoadScript.NoFill());
        if (failing.Contains('d')) bed.Sandbox.Unit(Default).Always(LoadScript.NoFill());
        var banner = Banner(hfFirst, tier);
        banner.InitializeBanner();

        // Rebuilds the request order from the load counters by sampling them before each 0.55 s
        // advance. A unit is added when its counter exceeds its entries so far, so a repeated
        // request would appear twice and fail the comparison. With tier 2 and a failing medium
        // unit, the list grows from Medium to Medium, Default.
        var order = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            foreach (var unit in new[] { High, Medium, Default })
                if (bed.LoadCount(unit) > order.Count(u => u == unit)) order.Add(unit);
            bed.Advance(0.55);
        }
        Assert.Equal(requested, order);
        // Only whether a unit filled is checked here; the requested order shows which one it was.
        Assert.Equal(filled != null, banner.IsBannerLoaded());
        // A floor logs its failure only if it was actually requested. With tier 1 and all units
        // failing, the high message appears and the medium one does not.
        Assert.Equal(failing.Contains('h') && requested.Contains(High), bed.Log.Texts.Contains("aaaMobBanner Hf fail"));
        Assert.Equal(failing.Contains('m') && requested.Contains(Medium), bed.Log.Texts.Contains("aaaMobBanner Mf fail"));
        // In each row at least one requested unit has no fill, so this message is expected in all
        // of them.
        Assert.Contains("aaaMobBanner failed to load_3_No fill._" + AdError.SdkDomain, bed.Log.Texts);
        // Loaded or not, a banner nobody asked to show stays off screen.
        Assert.Equal(0, new[] { High, Medium, Default }.Sum(bed.ShowCount));
    }

    [Fact]
    public void With_only_a_default_unit_it_is_requested_directly()
    {
        using var bed = new AdsTestBed();
        // Floors with an empty id are passed over, even though hfFirst would start at the high
        // one.
        var banner = Banner(hfFirst: true, high: "", medium: "");
        banner.InitializeBanner();
        Assert.True(bed.Host.RunUntil(() => banner.IsBannerLoaded(), 2));
        Assert.Equal(1, bed.LoadCount(Default));
    }

    [Fact]
    public void A_show_asked_for_before_the_content_arrives_happens_when_it_arrives()
    {
        using var bed = new AdsTestBed();
        var banner = Banner();
        banner.InitializeBanner();
        banner.ShowBanner();
        // The early request is remembered in this flag, which stays set until the banner is really
        // shown.
        Assert.True(banner.isBannerNeedToShow);
        Assert.False(banner.IsBannerShowing());
        Assert.True(bed.Host.RunUntil(() => banner.IsBannerLoaded(), 2));
        bed.Step();
        Assert.True(banner.IsBannerShowing());
        Assert.False(banner.isBannerNeedToShow);
        Assert.Equal(1, bed.ShowCount(High));
    }

    [Fact]
    public void A_hide_withdraws_a_show_still_waiting_for_content()
    {
        using var bed = new AdsTestBed();
        var banner = Banner();
        banner.InitializeBanner();
        banner.ShowBanner();
        banner.HideBanner();
        Assert.True(bed.Host.RunUntil(() => banner.IsBannerLoaded(), 2));
        // The extra frames give a show that was wrongly kept pending time to appear.
        bed.Step(2);
        Assert.False(banner.IsBannerShowing());
        Assert.Equal(0, bed.ShowCount(High));
    }

    [Fact]
    public void A_disabled_banner_never_creates_a_view()
    {
        using var bed = new AdsTestBed();
        var banner = Banner(enabled: false);
        banner.InitializeBanner();
        banner.LoadBanner();
        banner.ShowBanner();
        bed.Advance(1);
        // All three calls are ignored when the banner is disabled, so callers must expect
        // mBannerAd to be null.
        Assert.Null(banner.mBannerAd);
        Assert.False(banner.IsBannerLoaded());
        Assert.Equal(0, bed.LoadCount(High));
    }

    [Fact]
    public void Creating_the_view_again_replaces_the_old_one_and_loads_the_new_one()
    {
        using var bed = new AdsTestBed();
        var banner = Banner();
        banner.InitializeBanner();
        Assert.True(bed.Host.RunUntil(() => banner.IsBannerLoaded(), 2));
        var first = banner.mBannerAd;

        banner.InitializeBanner();
        Assert.NotSame(first, banner.mBannerAd);
        // The loaded state belongs to the current view, so replacing the view resets it. The new
        // load is requested within the same call, which brings the count to 2.
        Assert.False(banner.IsBannerLoaded());
        Assert.Equal(2, bed.LoadCount(High));
        Assert.True(bed.Host.RunUntil(() => banner.IsBannerLoaded(), 2));
        banner.ShowBanner();
        bed.Step();
        // One show in total means the replaced view was not shown along with the new one.
        Assert.Equal(1, bed.ShowCount(High));
    }

    [Fact]
    public void Tapping_a_shown_banner_reports_Finished_once()
    {
        using var bed = new AdsTestBed();
        // At 160 dpi one density-independent pixel is one screen pixel, which gives the banner a
        // known size under the press at (900, 45).
        bed.Host.Runtime.ScreenInfo.Dpi = 160;
        var banner = Banner();
        banner.InitializeBanner();
        Assert.True(bed.Host.RunUntil(() => banner.IsBannerLoaded(), 2));
        var log = new ResultLog();
        banner.ShowBanner(log.Callback);
        bed.Step();

        var input = (ScriptedInput)bed.Host.Runtime.InputSource;
        input.PointerDown(new Vector2(900, 45));
        bed.Step();
        input.PointerUp();
        bed.Step(2);
        Assert.Equal(AdFormat.Banner, AdsTestHooks.ShownAd!.Format);
        Assert.Equal(AdsResult.Finished, log.Single());
        bed.CloseShownEarly();
        // Single fails on a second entry, so closing the opened ad must not report another result.
        Assert.Equal(AdsResult.Finished, log.Single());
    }

    [Fact]
    public void The_AdMob_main_banner_is_made_once_initialised_and_answers_Skipped_before()
    {
        using var bed = new AdsTestBed();
        var network = new AdmobAdsNetwork(IdsAndConstants.adMobInterstitialId, Default, IdsAndConstants.adMobRewardedId,
            bannerIdHf: High, bannerIdMf: Medium);
        var early = new ResultLog();
        // Before initialisation there is no banner object; the callback is answered within the
        // call and the request is not kept for later.
        network.ShowBanner(early.Callback);
        Assert.Equal(AdsResult.Skipped, early.Single());
        Assert.False(network.IsBannerLoaded());
        Assert.Null(network.smartBannerAd);

        Assert.True(bed.Host.RunUntil(network.IsInitialized, 2));
        Assert.False(network.IsBannerLoaded());
        Assert.NotNull(network.smartBannerAd);
        Assert.True(bed.Host.RunUntil(() => network.IsBannerLoaded(), 2));
        // The network loads its banner by itself but does not show it until asked.
        Assert.Equal(0, bed.ShowCount(High));
        network.ShowBanner(null);
        bed.Step();
        Assert.Equal(1, bed.ShowCount(High));
        network.HideBanner();
        Assert.False(network.smartBannerAd!.IsBannerShowing());
    }
}
