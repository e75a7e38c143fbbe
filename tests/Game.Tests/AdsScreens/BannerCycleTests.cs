/*
 * Drives the ads controller's top banner on a simulated clock and checks when it comes up, is
 * renewed, is held back or is taken down. A test builds an AdsTestBed, sets any remote values, and
 * then calls StartWith, which completes the remote configuration and puts a BannerNetwork in the
 * AdMob slot. From there it calls ShowBanner on the controller, advances frames, and reads Shows
 * and BannerShowing on the network to see what the controller really asked for. The later tests
 * also open a rectangle banner through RectangleBanners, which needs the configuration loaded and
 * so comes after StartWith.
 */
using Corvant.Ads;
using Corvant.RemoteData;
using Engine;
using Game.Tests.Ads;

namespace Game.Tests.AdsScreens;

public class BannerCycleTests
{
    /// <summary>Runs frames until <paramref name="condition"/> holds and returns the real time it first held.</summary>
    private static float TimeWhen(AdsTestBed bed, Func<bool> condition, double maxSeconds)
    {
        // RunUntil gives false when the time runs out, so a change that never comes fails here
        // instead of returning a time that means nothing.
        Assert.True(bed.Host.RunUntil(condition, maxSeconds), "the expected banner change did not happen");
        return bed.Now;
    }

    [Fact]
    public void A_request_shows_the_banner_after_more_than_a_second_and_the_refresh_replaces_it_about_every_32_s()
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);

        float requested = bed.Now;
        ads.ShowBanner(true);
        bed.Advance(0.5);
        // A second request while one is pending keeps the first one's time.
        ads.ShowBanner(true);
        // This is 0.95 s after the first request but only 0.45 s after the second. Had the second
        // one restarted the wait, the banner would come at 1.5 s and miss the 0.2 s limit of the
        // next step, which ends at 1.15 s.
        bed.Advance(0.45);
        Assert.False(net.BannerShowing);
        Assert.Equal(0, net.Shows);

        float shown = TimeWhen(bed, () => net.BannerShowing, 0.2);
        Assert.InRange(shown - requested, 1.0f, 1.05f);
        Assert.True(ads.bannerToggled);
        Assert.Equal(1, ads.bannerPeriority);

        // The banner stays up 30 s, and with the gap of about 2.1 s measured below one cycle takes
        // about 32.1 s.
        float down = TimeWhen(bed, () => !net.BannerShowing, 31);
        Assert.InRange(down - shown, 30f, 30.1f);
        float back = TimeWhen(bed, () => net.BannerShowing, 3);
        // 1.1 s until the request is renewed, then the usual second before it is applied.
        Assert.InRange(back - down, 2.1f, 2.2f);
        Assert.Equal(2, net.Shows);
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.95)]
    public void A_request_withdrawn_within_a_second_never_shows_a_banner(double after)
    {
        // The later case, 0.95 s, withdraws just before the request would be applied. The 40 s
        // that follow outlast a whole cycle of about 32 s, so a refresh that revived the request
        // would show up in Shows.
        using var bed = new AdsTestBed();
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);

        ads.ShowBanner(true);
        bed.Advance(after);
        ads.ShowBanner(false);
        bed.Advance(40);
        Assert.Equal(0, net.Shows);
        Assert.False(ads.bannerToggled);
        Assert.False(ads.doesShowBanner);
    }

    [Fact]
    public void With_no_banner_loaded_the_request_counts_as_applied_and_the_next_attempt_comes_with_the_refresh()
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork { BannerLoaded = false };
        var ads = bed.StartWith(net);

        float requested = bed.Now;
        ads.ShowBanner(true);
        // Just past the one-second wait. BannerNetwork counts a ShowBanner call even with nothing
        // loaded, so a count of 0 proves that the controller asked IsBannerLoaded first and made
        // no call.
        bed.Advance(1.1);
        Assert.True(ads.bannerToggled);
        Assert.Equal(0, net.Shows);

        net.BannerLoaded = true;
        float shown = TimeWhen(bed, () => net.BannerShowing, 40);
        // About 1 s until the request is applied, 30 s until the refresh, 1.1 s until renewal and
        // 1 s more add up to roughly 33.1 s.
        Assert.InRange(shown - requested, 32f, 33.5f);
    }

    [Fact]
    public void Switching_advertising_off_takes_the_banner_down_and_keeps_it_down()
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);
        ads.ShowBanner(true);
        bed.Advance(1.1);
        Assert.True(net.BannerShowing);

        ads.MakeAdsFree();
        // A single frame is enough, so the banner does not wait for its refresh to go down.
        bed.Step();
        Assert.False(net.BannerShowing);
        ads.ShowBanner(true);
        // Long enough for the one-second wait and a full refresh cycle, so neither path may bring
        // the banner back.
        bed.Advance(40);
        Assert.False(net.BannerShowing);
    }

    [Fact]
    public void Memory_state_critical_keeps_the_banner_off()
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);
        // The figures change after the controller has started, so it goes on using its earlier
        // memory state until the next fail check.
        bed.Memory.Figures = AdsTestBed.CriticalMemory;
        // The fail check re-reads the memory state.
        bed.Advance(ads.adsFailCheckDelay + 0.5);
        Assert.Equal(Corvant.Quality.MemoryAdvisor.MemoryState.Critical, ads.memoryState);

        ads.ShowBanner(true);
        // Twice the usual wait. The network reports a loaded banner, so the memory state is what
        // keeps it away.
        bed.Advance(2);
        Assert.Equal(0, net.Shows);
    }

    [Fact]
    public void A_tap_that_opens_the_banner_page_counts_as_an_ad_on_screen()
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);
        ads.ShowBanner(true);
        bed.Advance(1.1);

        // The network stores this callback when its ShowBanner is called, so it is null until the
        // banner has come up.
        net.BannerCallback!(AdsResult.Finished);
        Assert.True(ads.WasDisplayingAd());
        // The page closed: the flag falls three seconds later.
        net.BannerCallback(AdsResult.Skipped);
        // 2.9 s and then 3.1 s after the page closed, one on each side of the three-second limit.
        bed.Advance(2.9);
        Assert.True(ads.WasDisplayingAd());
        bed.Advance(0.2);
        Assert.False(ads.WasDisplayingAd());
    }

    [Theory]
    [InlineData(-1L, false)]
    [InlineData(1L, true)]
    public void The_rectangle_banner_takes_the_top_banner_down_unless_ExtraBanners_lets_both_show(long extraBanners, bool topStaysUp)
    {
        using var bed = new AdsTestBed();
        // Set before StartWith, because that call completes the remote configuration. In the two
        // cases -1 lets the rectangle banner push the top one away and 1 leaves both up.
        bed.SetRemote(RemoteConfigParameterName.ExtraBanners, extraBanners);
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);
        ads.ShowBanner(true);
        bed.Advance(1.1);
        Assert.True(net.BannerShowing);

        var panel = RectangleBanners.OpenWithLoadedBanner(bed);
        Assert.True(ReactBanner.IsReactBannerVisible);
        bed.Advance(5);
        Assert.Equal(topStaysUp, net.BannerShowing);
        GC.KeepAlive(panel);
    }

    [Fact]
    public void While_the_rectangle_banner_holds_the_top_banner_back_a_request_waits_and_is_applied_the_frame_after_it_goes()
    {
        using var bed = new AdsTestBed();
        bed.SetRemote(RemoteConfigParameterName.ExtraBanners, -1L);
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);
        // The rectangle banner is up before the request is made, so the request is held back from
        // its first frame.
        var panel = RectangleBanners.OpenWithLoadedBanner(bed);

        float requested = bed.Now;
        ads.ShowBanner(true);
        bed.Advance(40);
        Assert.Equal(0, net.Shows);
        // An unchanged time shows that the request was neither dropped nor renewed by the refresh
        // during the 40 s.
        Assert.Equal(requested, ads.showBannerRequestTime);

        panel.SetActive(false);
        Assert.False(ReactBanner.IsReactBannerVisible);
        // The request is already 40 s old, far past the one-second wait, so the first frame
        // without the rectangle banner applies it.
        bed.Step();
        Assert.True(net.BannerShowing);
    }

    [Fact]
    public void A_top_banner_forced_off_by_the_rectangle_banner_comes_back_as_soon_as_it_goes_when_a_screen_asked_meanwhile()
    {
        using var bed = new AdsTestBed();
        bed.SetRemote(RemoteConfigParameterName.ExtraBanners, -1L);
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);
        ads.ShowBanner(true);
        bed.Advance(1.1);
        var panel = RectangleBanners.OpenWithLoadedBanner(bed);
        Assert.False(net.BannerShowing);
        // A request time of -1 means that nothing is pending, so the banner's return depends on
        // the new request made below.
        Assert.Equal(-1, ads.showBannerRequestTime);

        // Another screen asks for the banner while the rectangle banner is up: the request waits.
        ads.ShowBanner(true);
        // More than the one-second wait, so the request is due by the time the panel closes and
        // one frame is enough.
        bed.Advance(3);
        Assert.False(net.BannerShowing);
        panel.SetActive(false);
        bed.Step();
        Assert.True(net.BannerShowing);
    }

    [Fact]
    public void With_showBannerOnClose_off_the_top_banner_stays_down_until_a_screen_asks_for_it()
    {
        using var bed = new AdsTestBed();
        bed.SetRemote(RemoteConfigParameterName.ExtraBanners, -1L);
        var net = new BannerNetwork();
        var ads = bed.StartWith(net);
        ads.ShowBanner(true);
        bed.Advance(1.1);
        var panel = RectangleBanners.OpenWithLoadedBanner(bed, showBannerOnClose: false);

        panel.SetActive(false);
        // Outlasts a refresh cycle, which shows that no leftover timer brings the banner back.
        bed.Advance(40);
        Assert.False(net.BannerShowing);
        ads.ShowBanner(true);
        bed.Advance(1.1);
        Assert.True(net.BannerShowing);
    }
}
