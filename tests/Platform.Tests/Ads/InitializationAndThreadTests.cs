/*
 * Checks when MobileAds.Initialize answers, what adapter states it reports and on which thread ad
 * callbacks run. With main thread events on, callbacks are queued and delivered by the host's
 * frames, so a test has to step the host before reading results. With them off, they run on a
 * worker thread, and WaitForWorkerEvents has to return before the test reads what the callbacks
 * stored. Threads are told apart by comparing managed thread ids with the id of the test's own
 * thread.
 */
using Engine;
using Platform.Ads;

namespace Platform.Tests.Ads;

public class InitializationAndThreadTests
{
    [Fact]
    public void Initialisation_completes_after_its_latency_with_the_adapter_states()
    {
        using var host = AdsKit.Host();
        InitializationStatus? status = null;
        int calls = 0;
        MobileAds.Initialize(s => { status = s; calls++; });
        // A second call without a callback is accepted while the first is still pending, and it
        // must not make the first callback run twice.
        MobileAds.Initialize(null);
        // Two steps of 0.2 seconds place the answer between 0.2 and 0.4 seconds after the call.
        host.AdvanceRealTime(0.2);
        Assert.Null(status);
        host.AdvanceRealTime(0.2);
        Assert.Equal(1, calls);
        Assert.True(AdsTestHooks.IsInitialized);
        var map = status!.GetAdapterStatusMap();
        Assert.Equal(AdapterState.Ready, map[AdsSandbox.AdMobAdapterClassName].InitializationState);
        Assert.Equal(AdapterState.NotReady, map[AdsSandbox.AppLovinAdapterClassName].InitializationState);

        // Asking again after completion answers again, through the same delivery.
        InitializationStatus? second = null;
        MobileAds.Initialize(s => second = s);
        Assert.Null(second);
        host.Step();
        Assert.NotNull(second!.GetAdapterStatusForClassName(AdsSandbox.AdMobAdapterClassName));
        Assert.Null(second.GetAdapterStatusForClassName("nope"));
    }

    [Fact]
    public void Sandbox_adapters_decide_the_reported_states()
    {
        using var host = AdsKit.Host();
        // This adapter is NotReady by default, as the test above shows, so a Ready result proves
        // that the sandbox entry is used.
        AdsSandbox.Current.Adapters[AdsSandbox.AppLovinAdapterClassName] = new AdapterStatus(AdapterState.Ready, "", 5);
        AdsSandbox.Current.InitializationSeconds = 2;
        InitializationStatus? status = null;
        MobileAds.Initialize(s => status = s);
        // With the latency set to 2 seconds, 1.9 is just too early and the 2.1 reached below is
        // just past it.
        host.AdvanceRealTime(1.9);
        Assert.Null(status);
        host.AdvanceRealTime(0.2);
        Assert.Equal(AdapterState.Ready, status!.GetAdapterStatusMap()[AdsSandbox.AppLovinAdapterClassName].InitializationState);
    }

    [Fact]
    public void Without_the_option_events_are_raised_on_the_worker_thread()
    {
        using var host = AdsKit.Host(mainThreadEvents: false);
        int main = Environment.CurrentManagedThreadId;
        int initThread = 0;
        MobileAds.Initialize(_ => initThread = Environment.CurrentManagedThreadId);
        var load = AdsKit.LoadInterstitial("u");
        host.AdvanceRealTime(1);
        // Callbacks run in parallel with the test here, so their results are read after the worker
        // has delivered them.
        Assert.True(AdsTestHooks.WaitForWorkerEvents());
        Assert.True(load.Done);
        // Zero is the starting value, so this rules out a callback that never ran, which the
        // comparison with the main thread alone would let through.
        Assert.NotEqual(0, initThread);
        Assert.NotEqual(main, initThread);
        Assert.NotEqual(main, load.ThreadId);

        var events = new List<int>();
        // The handler runs on another thread than the test, so the list is locked while it is
        // changed.
        load.Ad!.OnAdFullScreenContentOpened += () => { lock (events) events.Add(Environment.CurrentManagedThreadId); };
        load.Ad.Show();
        // No Step comes between Show and this wait: with the option off, delivery does not depend
        // on the frame loop.
        Assert.True(AdsTestHooks.WaitForWorkerEvents());
        Assert.Single(events);
        Assert.NotEqual(main, events[0]);
    }

    [Fact]
    public void With_the_option_events_wait_for_the_frame_loop_and_run_on_the_main_thread()
    {
        using var host = AdsKit.Host(mainThreadEvents: true);
        int main = Environment.CurrentManagedThreadId;
        var load = AdsKit.LoadInterstitial("u");
        var ad = AdsKit.Loaded(host, load);
        Assert.Equal(main, load.ThreadId);

        var log = EventLog.Watch(ad);
        int openedOn = 0;
        ad.OnAdFullScreenContentOpened += () => openedOn = Environment.CurrentManagedThreadId;
        ad.Show();
        Assert.Empty(log.Events); // never raised inside the call
        host.Step();
        Assert.Equal(new[] { "opened", "impression", "paid" }, log.Events);
        Assert.Equal(main, openedOn);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_later_events_still_arrive()
    {
        using var host = AdsKit.Host();
        var ad = AdsKit.Loaded(host, AdsKit.LoadInterstitial("u"));
        bool impression = false;
        // The throwing handler sits on the opened event, which is raised before the impression.
        // The test passes if the exception does not escape from Step, the later event still
        // reaches its handler and the message is logged as an error.
        ad.OnAdFullScreenContentOpened += () => throw new InvalidOperationException("boom");
        ad.OnAdImpressionRecorded += () => impression = true;
        ad.Show();
        host.Step();
        Assert.True(impression);
        Assert.True(host.LogCapture!.Contains("boom", LogLevel.Error));
    }
}
