/*
 * Checks the timer that shows an interstitial at intervals during play, with a countdown before
 * each one. Bed holds the ads test bed, a BannerNetwork with an interstitial ready and the
 * controller, and WithTimer adds the timer and notes its start time. Tests wait for the countdown
 * panel with WhenCountdownStarts, move to exact moments with At, and end the ad with
 * CloseInterstitial before expecting another. With the built-in timings the period is 80 s and the
 * countdown 3 s, and the expected times below are built from these two.
 */
using System.Numerics;
using Content.Ads;
using Corvant.Ads;
using Corvant.RemoteData;
using Engine;
using Game.Tests.Ads;

namespace Game.Tests.AdsScreens;

public class FrequentInterstitialTests
{
    private sealed class Bed : IDisposable
    {
        public readonly AdsTestBed Ads;
        /// <summary>
        /// An interstitial is ready from the start so that a check can lead to a countdown, and no
        /// banner is loaded, which keeps banners out of these tests.
        /// </summary>
        public readonly BannerNetwork Net = new() { InterstitialLoaded = true, BannerLoaded = false };
        public readonly AdsController Controller;
        public FrequentInterstitial Timer = null!;
        public float Started;

        public Bed(Action<AdsTestBed>? remote = null)
        {
            Ads = new AdsTestBed();
            // Remote values go in before StartWith, which completes the configuration that the
            // timer takes its timings from.
            remote?.Invoke(Ads);
            Controller = Ads.StartWith(Net);
        }

        /// <summary>
        /// Kept apart from the constructor so that a test can change the network, for example to
        /// have nothing loaded, before the timer exists.
        /// </summary>
        public Bed WithTimer()
        {
            Timer = AdCountdown.Build(new Vector2(0.5f, 0), Vector2.Zero);
            // Taken before the first frame, so times counted from Started include that frame.
            Started = Ads.Now;
            Ads.Step();
            return this;
        }

        public SceneObject Panel => Timer.panelToShow!;
        /// <summary>
        /// Null stands for a hidden text, which lets a test tell the blinking label's off phase
        /// from its wording.
        /// </summary>
        public string? Label => Timer.text!.SceneObject.ActiveSelf ? Timer.text.Value : null;

        public float WhenCountdownStarts(double maxSeconds)
        {
            Assert.True(Ads.Host.RunUntil(() => Panel.ActiveSelf, maxSeconds), "no countdown started");
            return Ads.Now;
        }

        /// <summary>Advances to <paramref name="seconds"/> after <paramref name="from"/>.</summary>
        public void At(float from, double seconds) => Ads.Advance(from + seconds - Ads.Now);

        /// <summary>The interstitial the timer asked for closes after being watched.</summary>
        public void CloseInterstitial()
        {
            // Fails when the timer has not asked for an interstitial since the last close, because
            // the callback is cleared below each time.
            Assert.NotNull(Net.InterstitialCallback);
            Net.InterstitialCallback!(AdsResult.Finished);
            Net.InterstitialCallback = null;
            // The network dropped this flag when it showed the ad. Without setting it again, the
            // next check would find nothing ready.
            Net.InterstitialLoaded = true;
        }

        public void Dispose() => Ads.Dispose();
    }

    [Fact]
    public void The_countdown_reads_3_2_1_and_the_interstitial_follows_at_3_s()
    {
        using var bed = new Bed().WithTimer();
        Assert.False(bed.Panel.ActiveSelf);
        bed.Ads.Advance(79.9);
        Assert.False(bed.Panel.ActiveSelf);
        float start = bed.WhenCountdownStarts(0.5);
        Assert.InRange(start - bed.Started, 80f, 80.1f);

        var expected = new (double At, string? Label)[]
        {
            (0.05, "Showing Ad! in 3 seconds"), (0.65, "Showing Ad! in 3 seconds"), (0.8, null),
            (1.05, "Showing Ad! in 2 seconds"), (1.8, null),
            (2.05, "Showing Ad! in 1 seconds"), (2.9, "Showing Ad! in 1 seconds"),
        };
        // The label blinks off towards the end of each second, as at 0.8 and 1.8, but stays on
        // through the last one, as at 2.9. At moves to a time counted from the start of the
        // countdown, so frame rounding does not add up over the samples.
        foreach (var (at, label) in expected)
        {
            bed.At(start, at);
            Assert.True(bed.Panel.ActiveSelf, $"the panel closed before {at} s");
            Assert.Equal(label, bed.Label);
        }
        Assert.Equal(0, bed.Net.InterstitialShows);
        // The 0.2 s past the end of the countdown leave frames for the controller to pass the
        // request on to the network.
        bed.At(start, 3.2);
        Assert.False(bed.Panel.ActiveSelf);
        Assert.Equal(1, bed.Net.InterstitialShows);
        Assert.Equal(1, bed.Timer.shownInCurrentSession);
    }

    [Fact]
    public void After_the_second_attempt_the_period_doubles()
    {
        using var bed = new Bed().WithTimer();
        float first = bed.WhenCountdownStarts(81);
        bed.At(first, 3.2);
        bed.CloseInterstitial();
        Assert.Equal(80, bed.Timer.delayToShowFreq);

        float second = bed.WhenCountdownStarts(85);
        // 3 s of countdown and a period of 80 s make 83 s between two starts.
        Assert.InRange(second - first, 83f, 83.1f);
        bed.At(second, 3.2);
        bed.CloseInterstitial();
        Assert.Equal(2, bed.Timer.shownInCurrentSession);
        Assert.Equal(160, bed.Timer.delayToShowFreq);

        // The check after the second attempt still comes one old period later; with the doubled
        // period that interstitial is too recent, so the third waits one new period more.
        float third = bed.WhenCountdownStarts(245);
        // 3 s of countdown, the old period of 80 s and the new one of 160 s make 243 s.
        Assert.InRange(third - second, 243f, 243.1f);
        bed.At(third, 3.2);
        bed.CloseInterstitial();
        // It doubles only at that one count.
        Assert.Equal(160, bed.Timer.delayToShowFreq);
    }

    [Fact]
    public void A_one_second_countdown_shows_1_until_the_ad()
    {
        using var bed = new Bed(b => b.SetRemote(RemoteConfigParameterName.countDownTimeFreq, 1.0)).WithTimer();
        float start = bed.WhenCountdownStarts(81);
        // The only second is also the last one, so the label does not blink off here.
        bed.At(start, 0.9);
        Assert.Equal("Showing Ad! in 1 seconds", bed.Label);
        bed.At(start, 1.2);
        Assert.False(bed.Panel.ActiveSelf);
        Assert.Equal(1, bed.Net.InterstitialShows);
    }

    [Fact]
    public void An_interstitial_shown_30_s_before_a_check_skips_that_check()
    {
        using var bed = new Bed().WithTimer();
        bed.At(bed.Started, 50);
        // Comes from outside the timer at 50 s. At the 80 s check it is only 30 s old, less than
        // one period, so the next chance is at 160 s.
        bed.Controller.ShowInterstitial(null, true, AdsController.AdNetworkType.ShowAllAvailableNetworks);
        bed.Ads.Advance(0.2);
        bed.CloseInterstitial();

        bed.At(bed.Started, 159.9);
        Assert.False(bed.Panel.ActiveSelf);
        Assert.Equal(1, bed.Net.InterstitialShows);
        float start = bed.WhenCountdownStarts(0.5);
        Assert.InRange(start - bed.Started, 160f, 160.1f);
    }

    [Fact]
    public void With_nothing_ready_it_asks_for_one_load_and_checks_every_15_s()
    {
        using var bed = new Bed();
        bed.Net.InterstitialLoaded = false;
        bed.WithTimer();
        // The controller may have asked for loads before the timer ran, so only the difference is
        // checked.
        int loadsBefore = bed.Net.InterstitialLoads;

        bed.At(bed.Started, 80.1);
        Assert.Equal(loadsBefore + 1, bed.Net.InterstitialLoads);
        // Takes in the checks at 95, 110 and 125 s, none of which may ask for a second load while
        // the first is outstanding.
        bed.At(bed.Started, 80.1 + 45);
        Assert.Equal(loadsBefore + 1, bed.Net.InterstitialLoads);
        Assert.False(bed.Panel.ActiveSelf);

        bed.Net.InterstitialLoaded = true;
        float start = bed.WhenCountdownStarts(15.1);
        // Checks fall at 80, 95, 110, 125, 140 s.
        Assert.InRange(start - bed.Started, 140f, 140.1f);
    }

    [Fact]
    public void Leaving_the_screen_during_the_countdown_calls_the_ad_off()
    {
        using var bed = new Bed().WithTimer();
        float start = bed.WhenCountdownStarts(81);
        // Halfway through the countdown, so the timer is destroyed with its ad still to come. The
        // wait until 5 s then goes well past the 3 s at which the ad was due.
        bed.At(start, 1.5);
        SceneObject.Destroy(bed.Timer.SceneObject);
        bed.At(start, 5);
        Assert.Equal(0, bed.Net.InterstitialShows);
        // Catches an error that was written to the log without failing the test by itself.
        Assert.DoesNotContain(bed.Ads.Log.Texts, t => t.Contains("Exception"));
    }

    [Fact]
    public void Time_in_the_background_does_not_count()
    {
        using var bed = new Bed().WithTimer();
        bed.At(bed.Started, 70);
        bed.Ads.Host.Runtime.SetPaused(true);
        // The 70 s before the pause and these 30 s would together pass the period of 80 s.
        bed.Ads.Advance(30);
        bed.Ads.Host.Runtime.SetPaused(false);
        float back = bed.Ads.Now;
        float start = bed.WhenCountdownStarts(81);
        // A full period runs from the return, so the 70 s already waited before the pause do not
        // count either.
        Assert.InRange(start - back, 80f, 80.1f);
    }

    /// <summary>
    /// The first two rows have an unusable period, negative or not a number, and the third has a
    /// countdown far too long. The other value in each row is a usable one.
    /// </summary>
    [Theory]
    [InlineData(-5.0, 3.0)]
    [InlineData(double.NaN, 3.0)]
    [InlineData(80.0, 1e9)]
    public void Unusable_remote_timings_keep_the_built_in_ones(double period, double countdown)
    {
        using var bed = new Bed(b =>
        {
            b.SetRemote(RemoteConfigParameterName.delayToShowFreq, period);
            b.SetRemote(RemoteConfigParameterName.countDownTimeFreq, countdown);
        }).WithTimer();
        Assert.Equal(FrequentInterstitial.DelayToShowAd, bed.Timer.delayToShowFreq);
        Assert.Equal(FrequentInterstitial.CountDownBefShow, bed.Timer.countDownTimeFreq);
        Assert.Contains(bed.Ads.Log.Texts, t => t.StartsWith("FrequentInterstitial: remote", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1L, AdsController.AdNetworkType.Admob)]
    [InlineData(2L, AdsController.AdNetworkType.AppLovin)]
    [InlineData(0L, AdsController.AdNetworkType.ShowAllAvailableNetworks)]
    public void The_remote_FreqIntersti_picks_the_network(long value, AdsController.AdNetworkType network)
    {
        // In these cases 1 and 2 pick a single network, while 0 lets the timer use whichever
        // network has an ad.
        using var bed = new Bed(b => b.SetRemote(RemoteConfigParameterName.FreqIntersti, value)).WithTimer();
        Assert.Equal(network, bed.Timer.adNetwork);
        Assert.Equal(value, bed.Timer.freqIntersti);
    }
}
