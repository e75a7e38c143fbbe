/*
 * Checks the life of interstitial, rewarded and app open ads, from a loaded ad through showing,
 * countdown or reward, to closing. A test gets a loaded ad from AdsKit, attaches an EventLog,
 * calls Show and then moves real time or sends input, while AdsTestHooks.ShownAd tells which ad is
 * up and is null once it has closed. Event order is part of what is checked: "opened",
 * "impression" and "paid" come first, a reward comes before "closed". Refused shows are reported
 * as "failed" events, so these tests read the log after a Step.
 */
using Engine;
using Platform.Ads;

namespace Platform.Tests.Ads;

public class FullScreenAdTests
{
    /// <summary>
    /// Computes the layout from the host's current screen size, so taps aim at the centre of the
    /// Close, Cta and Continue areas without fixed coordinates.
    /// </summary>
    private static FullScreenLayout Layout(HeadlessHost host) =>
        FullScreenLayout.For(host.Runtime.ScreenInfo.Width, host.Runtime.ScreenInfo.Height);

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_grants_the_reward_then_closes_on_request()
    {
        using var host = AdsKit.Host();
        AdsSandbox.Current.Unit("r").RewardType = "coins";
        AdsSandbox.Current.Unit("r").RewardAmount = 25;
        var ad = AdsKit.Loaded(host, AdsKit.LoadRewarded("r"));
        var log = EventLog.Watch(ad);
        Reward? earned = null;
        Time.Scale = 0; // the game is stopped while the ad plays; ads run on real time
        // The reward callback writes into the same log as the ad's events, which lets the last
        // assertion check that the reward falls between "paid" and "closed".
        ad.Show(r => { earned = r; log.Add("reward"); });

        // The reward is due after 15 seconds. At 14.5 there is half a second left, which the label
        // rounds up to "Reward in 1 s"; the next 0.6 brings the total to 15.1 and grants it.
        host.AdvanceRealTime(14.5);
        Assert.Null(earned);
        Assert.Contains("Reward in 1 s", AdsKit.Texts(AdsKit.PaintFullScreen(host)));
        host.AdvanceRealTime(0.6);
        Assert.Equal("coins", earned!.Type);
        Assert.Equal(25, earned.Amount);
        Assert.True(AdsTestHooks.ShownAd!.RewardGranted);
        Assert.Contains("Reward granted", AdsKit.Texts(AdsKit.PaintFullScreen(host)));

        // Granting the reward does not close the ad. It stays up until the close button is tapped.
        host.Tap(Layout(host).Close.Center);
        Assert.Null(AdsTestHooks.ShownAd);
        Assert.Equal(new[] { "opened", "impression", "paid", "reward", "closed" }, log.Events);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("close button")]
    [InlineData("hook")]
    public void A_rewarded_ad_closed_early_grants_nothing_and_asks_nothing(string how)
    {
        using var host = AdsKit.Host();
        var ad = AdsKit.Loaded(host, AdsKit.LoadRewarded("r"));
        var log = EventLog.Watch(ad);
        bool earned = false;
        ad.Show(_ => earned = true);
        host.AdvanceRealTime(5);
        switch (how)
        {
            case "escape": host.PressKey(Key.Escape); break;
            case "close button": host.Tap(Layout(host).Close.Center); break;
            // The hook closes the ad outside the input path, and the Step after it gives the
            // "closed" event a frame in which to arrive.
            default: Assert.True(AdsTestHooks.CloseShownAd()); host.Step(); break;
        }
        Assert.Null(AdsTestHooks.ShownAd);
        // Goes well past the 15 seconds at which the reward would have been due, to show that the
        // countdown does not run on after the ad has closed.
        host.AdvanceRealTime(20);
        Assert.False(earned);
        Assert.Equal("closed", log.Events[^1]);
        Assert.DoesNotContain("reward", log.Events);
    }

    [Fact]
    public void Finishing_a_rewarded_ad_through_the_hook_grants_and_closes()
    {
        using var host = AdsKit.Host();
        var ad = AdsKit.Loaded(host, AdsKit.LoadRewarded("r"));
        var log = EventLog.Watch(ad);
        ad.Show(_ => log.Add("reward"));
        host.Step();
        // Finishing through the hook does both steps at once: the reward is granted first and the
        // ad closes after it, without waiting for the 15 seconds.
        Assert.True(AdsTestHooks.FinishShownAd());
        host.Step();
        Assert.Equal(new[] { "opened", "impression", "paid", "reward", "closed" }, log.Events);
    }

    [Theory]
    [InlineData(3.0)]
    [InlineData(5.0)]
    public void The_interstitial_close_button_works_only_after_its_countdown(double delay)
    {
        using var host = AdsKit.Host();
        AdsSandbox.Current.InterstitialCloseDelaySeconds = delay;
        var ad = AdsKit.Loaded(host, AdsKit.LoadInterstitial("i"));
        var log = EventLog.Watch(ad);
        ad.Show();
        // Stops 0.2 seconds before the end of the countdown, where the remaining time is rounded
        // up and shown as "1". With a delay of 3 that is at 2.8 seconds; the later 0.3 leads to
        // 3.1, when closing is allowed.
        host.AdvanceRealTime(delay - 0.2);
        var shown = AdsTestHooks.ShownAd!;
        Assert.False(shown.CanClose);
        Assert.Contains("1", AdsKit.Texts(AdsKit.PaintFullScreen(host)));

        // Tries each way out while the countdown runs: the button, Escape and Enter. None may
        // close the ad or leave a "closed" event behind.
        host.Tap(Layout(host).Close.Center);
        host.PressKey(Key.Escape);
        host.PressKey(Key.Enter);
        Assert.NotNull(AdsTestHooks.ShownAd);
        Assert.DoesNotContain("closed", log.Events);

        host.AdvanceRealTime(0.3);
        Assert.True(AdsTestHooks.ShownAd!.CanClose);
        host.Tap(Layout(host).Close.Center);
        Assert.Null(AdsTestHooks.ShownAd);
        Assert.Equal("closed", log.Events[^1]);
    }

    [Fact]
    public void Interstitial_countdowns_take_three_to_five_seconds()
    {
        using var host = AdsKit.Host();
        var delays = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            var ad = AdsKit.Loaded(host, AdsKit.LoadInterstitial("i"));
            ad.Show();
            host.Step();
            delays.Add(AdsTestHooks.ShownAd!.CloseDelaySeconds);
            // Takes the ad down without waiting for its countdown. If it stayed up, the next Show
            // would be refused and the same delay would be read again.
            AdsTestHooks.CloseShownAd();
        }
        Assert.All(delays, d => Assert.InRange(d, 3, 5));
        // Four ads in a row must not all get the same delay. The test asks for at least two
        // different values, not for a particular sequence.
        Assert.True(delays.Distinct().Count() > 1);
    }

    [Fact]
    public void Tapping_the_call_to_action_reports_one_click()
    {
        using var host = AdsKit.Host();
        var ad = AdsKit.Loaded(host, AdsKit.LoadInterstitial("i"));
        var log = EventLog.Watch(ad);
        ad.Show();
        host.Step();
        host.Tap(Layout(host).Cta.Center);
        // The second tap on the same spot must not count as another click, and a click must leave
        // the ad open.
        host.Tap(Layout(host).Cta.Center);
        Assert.Single(log.Events, "clicked");
        Assert.NotNull(AdsTestHooks.ShownAd);
    }

    [Fact]
    public void The_app_open_card_closes_with_continue_to_app()
    {
        using var host = AdsKit.Host();
        var ad = AdsKit.Loaded(host, AdsKit.LoadAppOpen("o"));
        var log = EventLog.Watch(ad);
        ad.Show();
        host.Step();
        var layer = host.Runtime.GetSystem<AdsFullScreenLayer>()!;
        // The layer takes input while the card is up and has to release it once the card closes,
        // or the app beneath would stay blocked.
        Assert.True(layer.CapturesInput);
        Assert.Contains(AdsKit.Texts(AdsKit.PaintFullScreen(host)), t => t.StartsWith("Continue to app"));
        host.Tap(Layout(host).Continue.Center);
        Assert.False(layer.CapturesInput);
        Assert.Empty(AdsKit.PaintFullScreen(host).Commands);
        Assert.Equal(new[] { "opened", "impression", "paid", "closed" }, log.Events);
        Assert.Equal(1, AdsTestHooks.ShowCount("o"));
    }

    [Fact]
    public void An_ad_shows_once_and_a_second_ad_cannot_cover_the_first()
    {
        using var host = AdsKit.Host();
        var first = AdsKit.Loaded(host, AdsKit.LoadInterstitial("a"));
        var second = AdsKit.Loaded(host, AdsKit.LoadInterstitial("b"));
        var firstLog = EventLog.Watch(first);
        var secondLog = EventLog.Watch(second);
        first.Show();
        // Called before any frame has run, so the first ad must claim the screen inside its own
        // Show call. The refusal reaches the second ad as a "failed" event at the next Step.
        second.Show();
        host.Step();
        Assert.Equal($"failed {ShowErrorCode.NotReady} Another full-screen ad is already being shown.", secondLog.Events.Single());
        // Being refused does not use up an ad: the second one can still be shown later.
        Assert.True(second.CanShowAd());

        AdsTestHooks.FinishShownAd();
        // A shown ad is spent as soon as it has finished. Another Show gives AdReused instead of
        // NotReady, and the show count stays at 1.
        Assert.False(first.CanShowAd());
        first.Show();
        host.Step();
        Assert.Equal($"failed {ShowErrorCode.AdReused} The ad has already been shown.", firstLog.Events[^1]);
        Assert.Null(AdsTestHooks.ShownAd);
        Assert.Equal(1, AdsTestHooks.ShowCount("a"));
    }

    /// <summary>
    /// Interstitial and rewarded ads expire after one hour, app open ads after four. The ages lie
    /// one second on either side of the limit: 3599 and 3601 for one hour, 14399 and 14401 for
    /// four.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, 3599.0, true)]
    [InlineData(AdFormat.Interstitial, 3601.0, false)]
    [InlineData(AdFormat.Rewarded, 3601.0, false)]
    [InlineData(AdFormat.AppOpen, 3601.0, true)]
    [InlineData(AdFormat.AppOpen, 4 * 3600 - 1.0, true)]
    [InlineData(AdFormat.AppOpen, 4 * 3600 + 1.0, false)]
    public void Loaded_ads_expire(AdFormat format, double age, bool showable)
    {
        using var host = AdsKit.Host();
        FullScreenAd ad = format switch
        {
            AdFormat.Interstitial => AdsKit.Loaded(host, AdsKit.LoadInterstitial("u")),
            AdFormat.Rewarded => AdsKit.Loaded(host, AdsKit.LoadRewarded("u")),
            _ => AdsKit.Loaded(host, AdsKit.LoadAppOpen("u")),
        };
        var log = EventLog.Watch(ad);
        host.Clock.Advance(age);
        host.Step();
        Assert.Equal(showable, ad.CanShowAd());
        // Rewarded ads take a reward callback in Show and the other two take none, so the call is
        // made on the concrete type. The null callback is accepted.
        switch (ad)
        {
            case InterstitialAd i: i.Show(); break;
            case RewardedAd r: r.Show(null); break;
            case AppOpenAd o: o.Show(); break;
        }
        host.Step();
        if (showable) Assert.Equal("opened", log.Events[0]);
        else Assert.Equal($"failed {ShowErrorCode.NotReady} The ad has expired. Load a new ad.", log.Events.Single());
    }

    [Fact]
    public void A_destroyed_ad_cannot_be_shown()
    {
        using var host = AdsKit.Host();
        var ad = AdsKit.Loaded(host, AdsKit.LoadInterstitial("u"));
        var log = EventLog.Watch(ad);
        // Destroying a loaded ad makes CanShowAd false at once. A later Show does not throw but
        // reports NotReady through the event; the test checks the code and leaves the message text
        // open.
        ad.Destroy();
        Assert.False(ad.CanShowAd());
        ad.Show();
        host.Step();
        Assert.StartsWith($"failed {ShowErrorCode.NotReady}", log.Events.Single());
    }

    [Fact]
    public void A_rewarded_video_pauses_while_the_app_is_in_the_background()
    {
        using var host = AdsKit.Host();
        var ad = AdsKit.Loaded(host, AdsKit.LoadRewarded("r"));
        bool earned = false;
        ad.Show(_ => earned = true);
        host.AdvanceRealTime(10);
        host.Runtime.SetPaused(true);
        // If time in the background counted, the total would be 40 seconds and the reward would
        // already be granted. Instead 10 seconds before the pause and 5.5 after it make 15.5, just
        // past the 15 needed.
        host.AdvanceRealTime(30);
        Assert.False(earned);
        host.Runtime.SetPaused(false);
        host.AdvanceRealTime(5.5);
        Assert.True(earned);
    }
}
