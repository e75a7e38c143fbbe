/*
 * Exercises the close watchdog on a headless host whose paused flag and real time the tests set by
 * hand. A request made while paused sets QuitRequested once its delay has run, and a cancel or an
 * unpause before that drops it. Each test creates the host before it fetches the activity and the
 * watchdog from their static members.
 */
using Engine;
using Platform.Android;

namespace Platform.Tests.Android;

public class PlinthInitializerTests
{
    [Fact]
    public void A_close_request_closes_the_application_after_its_delay_in_the_background()
    {
        using var host = new HeadlessHost();
        var watchdog = PlinthInitializer.GetInstance(ActivityHolder.CurrentActivity);
        host.Step();
        host.Runtime.SetPaused(true);
        watchdog.ReadyToClose(ActivityHolder.CurrentActivity, 2000);
        // 1.9 s falls short of the 2000 ms delay; the further 0.2 s makes 2.1 s and passes it.
        host.AdvanceRealTime(1.9);
        Assert.False(host.Runtime.QuitRequested);
        host.AdvanceRealTime(0.2);
        Assert.True(host.Runtime.QuitRequested);
        Assert.True(watchdog.ClosedTheApplication);
    }

    [Fact]
    public void A_cancelled_request_or_a_return_to_the_foreground_keeps_the_application_open()
    {
        using var host = new HeadlessHost();
        var activity = ActivityHolder.CurrentActivity;
        var watchdog = PlinthInitializer.GetInstance(activity);
        host.Runtime.SetPaused(true);
        watchdog.ReadyToClose(activity, 1000);
        watchdog.CancelToClose(activity);
        host.AdvanceRealTime(2);
        Assert.False(host.Runtime.QuitRequested);

        watchdog.ReadyToClose(activity, 1000);
        // The pause ends while the request is still waiting. Two seconds is twice its delay, and
        // the null pending delay shows that it was dropped and is not merely late.
        host.Runtime.SetPaused(false);
        host.AdvanceRealTime(2);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Null(watchdog.PendingCloseDelayMs);
    }

    [Fact]
    public void The_watchdog_keeps_what_it_is_told()
    {
        using var host = new HeadlessHost();
        var activity = ActivityHolder.CurrentActivity;
        var watchdog = PlinthInitializer.GetInstance(activity);
        watchdog.CurrentLoadedScene(activity, "MainMenu", "-2", "-2");
        watchdog.SetHandler(activity);
        watchdog.UpdateWaitTime(2000);
        Assert.Equal("MainMenu", watchdog.LastScene);
        Assert.Same(activity, watchdog.Handler);
        Assert.Equal(2000, watchdog.WaitTimeMs);
        Assert.Contains("\"lastScene\":\"MainMenu\"", watchdog.GetStatistics());
    }
}
