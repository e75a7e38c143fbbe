/*
 * Checks how ad loads are answered: how long they take, how sandbox scripts decide the outcome and
 * when a request is refused. Each load goes through AdsKit, which returns a result object whose
 * Done, Ad, Error and AtTime are filled in when the callback runs, so a test has to advance the
 * host before reading them. Outcomes are scripted per unit id through AdsSandbox.Current, and
 * AdsTestHooks.LoadCount tells how many requests a unit has received. The refusal tests depend on
 * exact times of failure, so the amounts of time they advance belong together with the scripted
 * latencies.
 */
using Engine;
using Platform.Ads;

namespace Platform.Tests.Ads;

public class LoadTests
{
    [Fact]
    public void Every_unit_fills_within_a_second_by_default_and_never_at_once()
    {
        using var host = AdsKit.Host();
        var inter = AdsKit.LoadInterstitial("inter");
        var reward = AdsKit.LoadRewarded("reward");
        var open = AdsKit.LoadAppOpen("open");
        // One frame must not be enough: a load is never answered at once, even where it is bound
        // to fill.
        host.Step();
        Assert.False(inter.Done || reward.Done || open.Done);

        host.AdvanceRealTime(1.0);
        Assert.True(inter.Done && reward.Done && open.Done);
        Assert.All(new object?[] { inter.Ad, reward.Ad, open.Ad }, Assert.NotNull);
        Assert.Null(inter.Error);
        Assert.InRange(inter.AtTime, 0.1, 1.0);
        Assert.True(inter.Ad!.CanShowAd());
        Assert.Equal(ResponseInfo.HouseAdapterClassName, inter.Ad.GetResponseInfo().GetMediationAdapterClassName());
        Assert.Equal(1, AdsTestHooks.LoadCount("inter"));
        Assert.Equal(0, AdsTestHooks.LoadCount("other"));
    }

    /// <summary>
    /// Each row holds a script, the expected code and the expected message. A script without its
    /// own message gets the standard text for its code, while a given message passes through
    /// unchanged, as does a code such as 17.
    /// </summary>
    public static TheoryData<LoadScript, int, string> FailedLoads => new()
    {
        { LoadScript.NoFill(), LoadErrorCode.NoFill, "No fill." },
        { LoadScript.Error(LoadErrorCode.NetworkError), LoadErrorCode.NetworkError, "Network error." },
        { LoadScript.Error(LoadErrorCode.InternalError, "Server exploded"), LoadErrorCode.InternalError, "Server exploded" },
        { LoadScript.Error(17, "Odd failure"), 17, "Odd failure" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void Scripted_failures_reach_the_callback_with_code_message_and_domain(LoadScript script, int code, string message)
    {
        using var host = AdsKit.Host();
        AdsSandbox.Current.Unit("u").Always(script);
        var r = AdsKit.LoadRewarded("u");
        Assert.True(host.RunUntil(() => r.Done, 2));
        Assert.Null(r.Ad);
        Assert.Equal(code, r.Error!.GetCode());
        Assert.Equal(message, r.Error.GetMessage());
        Assert.Equal(AdError.SdkDomain, r.Error.GetDomain());
        Assert.Contains(message, r.Error.ToString());
        // A failed load names no adapter, because none filled it; the successful load above names
        // the house adapter.
        Assert.Null(r.Error.GetResponseInfo().GetMediationAdapterClassName());
    }

    [Fact]
    public void One_off_scripts_come_first_then_the_default_and_their_latency_is_kept()
    {
        using var host = AdsKit.Host();
        // Then queues scripts that are used up one request at a time, and Always sets what applies
        // once the queue is empty. Here the requests get no fill after 2.5 seconds, then error 2,
        // then a fill.
        AdsSandbox.Current.Unit("u").Then(LoadScript.NoFill(latencySeconds: 2.5), LoadScript.Error(2)).Always(LoadScript.Fill(0.1));
        var first = AdsKit.LoadInterstitial("u");
        host.AdvanceRealTime(2.4);
        Assert.False(first.Done);
        host.AdvanceRealTime(0.2);
        Assert.Equal(LoadErrorCode.NoFill, first.Error!.GetCode());

        var second = AdsKit.LoadInterstitial("u");
        // Started before the second load has answered, so this also shows that a script is taken
        // per request: the second takes the queued error and the third falls through to the fill.
        var third = AdsKit.LoadInterstitial("u");
        host.AdvanceRealTime(1);
        Assert.Equal(2, second.Error!.GetCode());
        Assert.NotNull(third.Ad);
        Assert.Equal(3, AdsTestHooks.LoadCount("u"));
    }

    [Fact]
    public void A_unit_that_failed_three_times_in_fifteen_seconds_is_refused_until_the_window_passes()
    {
        using var host = AdsKit.Host();
        AdsSandbox.Current.Unit("bad").Always(LoadScript.NoFill(latencySeconds: 0.2));
        // Each round advances one second, so the three failures are answered at about 0.2, 1.2 and
        // 2.2 seconds, all within one 15 second window.
        for (int i = 0; i < 3; i++)
        {
            var r = AdsKit.LoadInterstitial("bad");
            host.AdvanceRealTime(1);
            Assert.Equal(LoadErrorCode.NoFill, r.Error!.GetCode());
        }
        // The fourth request is refused without a request, at the next frame.
        var refused = AdsKit.LoadInterstitial("bad");
        host.Step();
        Assert.Equal(LoadErrorCode.InvalidRequest, refused.Error!.GetCode());
        Assert.StartsWith("Too many recently failed requests for ad unit ID: bad", refused.Error.GetMessage());

        // Another unit is not affected; a unit that now fills is still refused inside the window.
        var other = AdsKit.LoadInterstitial("good");
        AdsSandbox.Current.Unit("bad").Always(LoadScript.Fill(0.2));
        var stillRefused = AdsKit.LoadInterstitial("bad");
        host.AdvanceRealTime(1);
        Assert.NotNull(other.Ad);
        Assert.Equal(LoadErrorCode.InvalidRequest, stillRefused.Error!.GetCode());

        // The refusal ends 15 s after the first failure (answered at 0.2 s); refusals did not extend it.
        host.AdvanceRealTime(15.0 - Time.RealTimeSinceStartupAsDouble);
        // At 15.0 seconds the first failure, from about 0.2, is still inside the window, so the
        // count is still three.
        var late = AdsKit.LoadInterstitial("bad");
        host.Step();
        Assert.Equal(LoadErrorCode.InvalidRequest, late.Error!.GetCode());
        // The argument is a duration, so the current time is subtracted to land on 15.25. By then
        // the first failure has left the window and the two from about 1.2 and 2.2 remain, one
        // short of the limit, so the next load goes through and gets the fill.
        host.AdvanceRealTime(15.25 - Time.RealTimeSinceStartupAsDouble);
        var again = AdsKit.LoadInterstitial("bad");
        host.AdvanceRealTime(1);
        Assert.NotNull(again.Ad);
    }

    [Fact]
    public void Failures_spread_wider_than_the_window_are_never_refused()
    {
        using var host = AdsKit.Host();
        AdsSandbox.Current.Unit("u").Always(LoadScript.NoFill(0.1));
        // Failures come 8 seconds apart, at about 0.1, 8.1 and 16.1, so a 15 second window holds
        // two at most and the limit of three is not reached, however long the series runs.
        for (int i = 0; i < 6; i++)
        {
            var r = AdsKit.LoadRewarded("u");
            host.AdvanceRealTime(8);
            Assert.Equal(LoadErrorCode.NoFill, r.Error!.GetCode());
        }
    }

    [Fact]
    public void Missing_unit_id_and_no_internet_fail_with_their_codes()
    {
        using var host = AdsKit.Host();
        // Requested before the internet is switched off, which keeps the two causes apart: an
        // empty id gives InvalidRequest, a lost connection gives NetworkError.
        var empty = AdsKit.LoadInterstitial("");
        ((FixedReachability)host.Runtime.Reachability).IsInternetReachable = false;
        var offline = AdsKit.LoadInterstitial("u");
        host.AdvanceRealTime(1);
        Assert.Equal(LoadErrorCode.InvalidRequest, empty.Error!.GetCode());
        Assert.Equal(LoadErrorCode.NetworkError, offline.Error!.GetCode());
    }

    [Fact]
    public void A_load_without_callback_is_logged_and_ignored()
    {
        using var host = AdsKit.Host();
        // With no callback there is nobody to answer, so the call must not throw. It is logged and
        // dropped before it counts as a request, which is why the load count stays at 0.
        InterstitialAd.Load("u", new AdRequest(), null!);
        host.AdvanceRealTime(1);
        Assert.True(host.LogCapture!.Contains("has no callback"));
        Assert.Equal(0, AdsTestHooks.LoadCount("u"));
    }
}
