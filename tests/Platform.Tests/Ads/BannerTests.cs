/*
 * Checks banner ads from load to tap by running them in a headless host and reading back what was
 * drawn and which events were raised. A test creates a BannerView, attaches an EventLog before
 * loading, lets host time pass so that the load completes, then paints the banners at a chosen
 * screen size and compares bounds or events. Geometry depends on the host's Dpi, so tests that
 * expect exact pixels set it before loading or painting. Unit "b" ties a banner to its sandbox
 * script and to the load and show counters in AdsTestHooks.
 */
using Engine;
using Platform.Ads;

namespace Platform.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// Returns once "loaded" is in the log, running the host for at most 2 seconds and failing the
    /// test otherwise. The log is attached before LoadAd, so callers can rely on "loaded" being its
    /// first entry when they check later events by position.
    /// </summary>
    private static BannerView LoadedBanner(HeadlessHost host, AdSize size, AdPosition position, out EventLog log)
    {
        var banner = new BannerView("b", size, position);
        log = EventLog.Watch(banner);
        banner.LoadAd(new AdRequest());
        // A lambda cannot capture an out parameter, so the wait below reads the log through this
        // local.
        var events = log;
        Assert.True(host.RunUntil(() => events.Events.Contains("loaded"), 2));
        return banner;
    }

    /// <summary>
    /// Pixel height is the dp height times dpi / 160, and the dp height follows from the screen
    /// height in dp. At 320 dpi the scale is 2, so 720 pixels are 360 dp, which gives 32 dp or 64
    /// pixels. At 96 dpi the scale is 0.6, so 720 pixels are 1200 dp, which gives 90 dp or 54
    /// pixels. A dpi of 0 gives the same result as 160.
    /// </summary>
    [Theory]
    // screen width, height, dpi -> banner height in pixels (32 / 50 / 90 dp by screen height in dp)
    [InlineData(1920, 1080, 160f, 90f)]
    [InlineData(1280, 720, 160f, 50f)]
    [InlineData(1920, 1080, 96f, 54f)]
    [InlineData(1280, 720, 96f, 54f)]
    [InlineData(1280, 720, 320f, 64f)]
    [InlineData(1280, 720, 0f, 50f)]
    [InlineData(800, 400, 160f, 32f)]
    public void The_smart_banner_spans_the_top_at_the_adaptive_height(int width, int height, float dpi, float expectedHeight)
    {
        using var host = AdsKit.Host();
        host.Runtime.ScreenInfo.Dpi = dpi;
        LoadedBanner(host, AdSize.SmartBanner, AdPosition.Top, out _);
        var list = AdsKit.PaintBanners(host, width, height);
        Assert.Equal(new Rect(0, 0, width, expectedHeight), AdsKit.Bounds(list));
        Assert.Equal(new Rect(0, 0, width, expectedHeight), list.Commands.First(c => c.Kind == DrawCommandKind.PushClip).Clip);
        Assert.NotEmpty(AdsKit.Texts(list));
    }

    /// <summary>
    /// The size scales with dpi / 160 before the anchor is applied. At 320 dpi the rectangle is 600
    /// by 500, so centring on 1280 by 720 gives x = (1280 - 600) / 2 = 340 and y = (720 - 500) / 2
    /// = 110. Bottom right at 160 dpi gives 1920 - 300 = 1620 and 1080 - 250 = 830.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, AdPosition.Center, 160f, 810f, 415f, 300f, 250f)]
    [InlineData(1280, 720, AdPosition.Center, 320f, 340f, 110f, 600f, 500f)]
    [InlineData(1920, 1080, AdPosition.BottomRight, 160f, 1620f, 830f, 300f, 250f)]
    [InlineData(1280, 720, AdPosition.TopLeft, 96f, 0f, 0f, 180f, 150f)]
    public void The_medium_rectangle_is_300_by_250_dp_at_its_anchor(int width, int height, AdPosition position, float dpi, float x, float y, float w, float h)
    {
        using var host = AdsKit.Host();
        host.Runtime.ScreenInfo.Dpi = dpi;
        LoadedBanner(host, AdSize.MediumRectangle, position, out _);
        Assert.Equal(new Rect(x, y, w, h), AdsKit.Bounds(AdsKit.PaintBanners(host, width, height)));
    }

    [Fact]
    public void A_banner_at_a_pixel_position_and_at_the_bottom_edge()
    {
        using var host = AdsKit.Host();
        host.Runtime.ScreenInfo.Dpi = 160;
        var custom = new BannerView("c", AdSize.MediumRectangle, 100, 200);
        custom.LoadAd(new AdRequest());
        host.AdvanceRealTime(1);
        Assert.Equal(new Rect(100, 200, 300, 250), AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080)));

        // An anchor replaces the pixel position of a banner that is already loaded, with no new
        // load: x becomes (1920 - 300) / 2 = 810 and y becomes 1080 - 250 = 830.
        custom.SetPosition(AdPosition.Bottom);
        Assert.Equal(new Rect(810, 830, 300, 250), AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080)));
    }

    [Fact]
    public void Show_hide_and_destroy_decide_what_is_drawn()
    {
        using var host = AdsKit.Host();
        var banner = new BannerView("b", AdSize.SmartBanner, AdPosition.Top);
        var log = EventLog.Watch(banner);
        Assert.Null(AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080))); // nothing before content arrives

        // Hiding before the load does not stop the load. The content arrives and "loaded" is
        // raised, while the impression waits until the banner is visible.
        banner.Hide();
        banner.LoadAd(new AdRequest());
        host.AdvanceRealTime(1);
        Assert.Equal(new[] { "loaded" }, log.Events); // hidden: no impression yet
        Assert.Null(AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080)));

        banner.Show();
        host.Step();
        Assert.NotNull(AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080)));
        Assert.Equal(new[] { "loaded", "impression", "paid" }, log.Events);
        Assert.Equal(1, AdsTestHooks.ShowCount("b"));

        banner.Hide();
        Assert.Null(AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080)));
        banner.Show();
        host.Step();
        Assert.Equal(1, AdsTestHooks.ShowCount("b")); // same content, one impression

        // Destroy is final: the Show and LoadAd that follow have no effect, so nothing is drawn
        // and the load count stays at 1.
        banner.Destroy();
        banner.Show();
        banner.LoadAd(new AdRequest());
        host.AdvanceRealTime(1);
        Assert.Null(AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080)));
        Assert.Equal(1, AdsTestHooks.LoadCount("b"));
    }

    [Fact]
    public void A_visible_banner_shows_as_soon_as_it_loads()
    {
        using var host = AdsKit.Host();
        LoadedBanner(host, AdSize.SmartBanner, AdPosition.Top, out var log);
        host.Step();
        Assert.Equal(new[] { "loaded", "impression", "paid" }, log.Events);
        Assert.NotNull(AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080)));
    }

    [Fact]
    public void A_failed_reload_keeps_the_banner_that_is_up()
    {
        using var host = AdsKit.Host();
        var banner = LoadedBanner(host, AdSize.SmartBanner, AdPosition.Top, out var log);
        // Set after the first load has filled, so this script applies to the reload and the first
        // content is still there to be kept.
        AdsSandbox.Current.Unit("b").Always(LoadScript.NoFill());
        banner.LoadAd(new AdRequest());
        host.AdvanceRealTime(1);
        Assert.Equal($"load failed {LoadErrorCode.NoFill}", log.Events[^1]);
        Assert.NotNull(AdsKit.Bounds(AdsKit.PaintBanners(host, 1920, 1080)));
    }

    [Fact]
    public void Tapping_a_banner_opens_its_page_and_closing_it_reports_the_close()
    {
        using var host = AdsKit.Host();
        // Fixes the scale at 1, where the banner is 90 pixels high at most. A tap at y 300
        // therefore misses it, while y 45 hits a banner of 50 or 90 pixels.
        host.Runtime.ScreenInfo.Dpi = 160;
        LoadedBanner(host, AdSize.SmartBanner, AdPosition.Top, out var log);
        host.Step();

        host.Tap(new System.Numerics.Vector2(900, 300)); // below the banner: nothing
        Assert.Null(AdsTestHooks.ShownAd);
        host.Tap(new System.Numerics.Vector2(900, 45));
        Assert.Equal(AdFormat.Banner, AdsTestHooks.ShownAd!.Format);
        Assert.True(host.Runtime.GetSystem<AdsFullScreenLayer>()!.CapturesInput);
        // Skips "loaded", "impression" and "paid", which the load and the first frame have already
        // logged.
        Assert.Equal(new[] { "clicked", "opened" }, log.Events.Skip(3));

        host.PressKey(Key.Escape);
        Assert.Null(AdsTestHooks.ShownAd);
        Assert.Equal("closed", log.Events[^1]);
    }

    [Fact]
    public void A_hidden_banner_cannot_be_tapped()
    {
        using var host = AdsKit.Host();
        var banner = LoadedBanner(host, AdSize.SmartBanner, AdPosition.Top, out _);
        banner.Hide();
        host.Tap(new System.Numerics.Vector2(900, 20));
        Assert.Null(AdsTestHooks.ShownAd);
    }
}
