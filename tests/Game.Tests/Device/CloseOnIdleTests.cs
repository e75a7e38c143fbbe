/*
 * Checks when the idle watcher asks the application to quit, using a host whose clock and input
 * the tests control. Watch adds the component, then each test advances real time, sends input or
 * pauses the runtime and reads QuitRequested. In the foreground, input moves the deadline on; on a
 * pause, the remaining time is handed to the Android watchdog. The limit is 360 s of real time.
 */
using Corvant;
using Engine;
using Platform.Android;
using TestSupport;

namespace Game.Tests.Device;

public class CloseOnIdleTests
{
    private static CloseOnIdle Watch(ServiceHost h)
    {
        var idle = new SceneObject("CloseOnIdle").AddComponent<CloseOnIdle>();
        // One step lets the new component run before the test starts to move the clock.
        h.Host.Step();
        return idle;
    }

    private static PlinthInitializer Watchdog => PlinthInitializer.GetInstance(ActivityHolder.CurrentActivity);

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Six_minutes_of_real_time_without_a_touch_close_the_application_whatever_the_time_scale(float scale)
    {
        using var h = new ServiceHost();
        Watch(h);
        Time.Scale = scale;
        h.Host.AdvanceRealTime(358, fps: 30);
        Assert.False(h.Host.Runtime.QuitRequested);
        // 358 s is just under the limit and 361 s just over it, so the two checks bracket the
        // deadline.
        h.Host.AdvanceRealTime(3, fps: 30);
        Assert.True(h.Host.Runtime.QuitRequested);
        h.Host.Step(5);
        // Single fails on no match and on several, so after five further steps the line must have
        // been logged exactly once.
        var line = h.Log.Lines.Single(l => l.Text == "aaaInteracted_Bef close");
        Assert.Equal(LogLevel.Error, line.Level);
    }

    [Fact]
    public void A_touch_every_five_minutes_keeps_the_application_open()
    {
        using var h = new ServiceHost();
        Watch(h);
        Time.Scale = 0.01f;
        // Five rounds and the final wait add up to 1800 s, but no gap between touches reaches 360
        // s.
        for (int i = 0; i < 5; i++)
        {
            h.Host.AdvanceRealTime(300, fps: 20);
            h.Input.PointerDown(new System.Numerics.Vector2(10, 10));
            h.Host.Step();
            h.Input.PointerUp();
        }
        h.Host.AdvanceRealTime(300, fps: 20);
        Assert.False(h.Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// Each row pairs a label for the failure message with an action that leaves an input held
    /// down.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>> DesktopInputs => new()
    {
        { "key held", i => i.PressKey(Key.Up) },
        { "gamepad button held", i => { i.IsGamepadConnected = true; i.PressButton(GamepadButton.RightShoulder); } },
        { "stick held", i => { i.IsGamepadConnected = true; i.SetAxis(GamepadAxis.LeftX, 0.8f); } },
        { "extra touch", i => i.ExtraTouches = 1 },
    };

    [Theory]
    [MemberData(nameof(DesktopInputs))]
    public void Steering_with_a_keyboard_or_gamepad_counts_as_a_touch(string what, Action<ScriptedInput> hold)
    {
        using var h = new ServiceHost();
        Watch(h);
        hold(h.Input);
        // 420 s is past the limit and nothing is released, so the held input must keep counting
        // throughout.
        h.Host.AdvanceRealTime(420, fps: 20);
        Assert.False(h.Host.Runtime.QuitRequested, what);
    }

    [Fact]
    public void Tapped_keys_restart_the_count()
    {
        using var h = new ServiceHost();
        Watch(h);
        h.Host.AdvanceRealTime(300, fps: 20);
        h.Input.TapKey(Key.Space);
        h.Host.Step();
        h.Host.AdvanceRealTime(300, fps: 20);
        Assert.False(h.Host.Runtime.QuitRequested);
        // The tap at 300 s restarted the count: 300 s after it the application is open, and 361 s
        // after it closed.
        h.Host.AdvanceRealTime(61, fps: 20);
        Assert.True(h.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Going_to_the_background_hands_the_remaining_idle_time_to_the_watchdog_and_coming_back_cancels_it()
    {
        using var h = new ServiceHost();
        var idle = Watch(h);
        h.Host.AdvanceRealTime(100);
        h.Host.Runtime.SetPaused(true);
        // 360 s minus the 100 s already idle leaves 260 s, passed on in milliseconds.
        Assert.Equal(260_000, Watchdog.PendingCloseDelayMs);

        h.Host.AdvanceRealTime(50);
        h.Host.Runtime.SetPaused(false);
        Assert.Null(Watchdog.PendingCloseDelayMs);
        // Despite its name, lastInteractionTime holds the deadline: the current time plus the idle
        // limit. Coming back therefore grants a full new period, and 355 s later the application
        // is still open.
        Assert.Equal(Time.RealTimeSinceStartup + CloseOnIdle.idleCloseTime, idle.lastInteractionTime, 3);
        h.Host.AdvanceRealTime(355);
        Assert.False(h.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Going_to_the_background_after_the_deadline_asks_for_one_second()
    {
        using var h = new ServiceHost();
        var idle = Watch(h);
        // Puts the deadline 5 s in the past; the negative remainder must become a delay of 1000
        // ms.
        idle.lastInteractionTime = Time.RealTimeSinceStartup - 5;
        h.Host.Runtime.SetPaused(true);
        Assert.Equal(1000, Watchdog.PendingCloseDelayMs);
    }

    [Fact]
    public void In_the_background_the_application_closes_when_the_idle_time_runs_out()
    {
        using var h = new ServiceHost();
        Watch(h);
        h.Host.AdvanceRealTime(100);
        h.Host.Runtime.SetPaused(true);
        // 100 s in front and 259 s behind make 359 s; two more seconds pass the limit while still
        // paused.
        h.Host.AdvanceRealTime(259);
        Assert.False(h.Host.Runtime.QuitRequested);
        h.Host.AdvanceRealTime(2);
        Assert.True(h.Host.Runtime.QuitRequested);
    }
}
