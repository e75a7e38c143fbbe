using Engine;
using Game.Tests.Chase;

namespace Game.Tests.Level;

/// <summary>
/// Leaving the window during a chase: it pauses exactly as the pause button does, and coming back
/// leaves it paused until the player presses Resume. The window host reports a focus loss as both
/// a focus change and a pause of the application, in that order.
/// </summary>
public sealed class FocusPauseTests
{
    private const double IntroSeconds = GamePlay.IntroScenerySeconds + GamePlay.InstructionSeconds + GamePlay.RobberCloseUpSeconds + 0.1;

    private static void LeaveWindow(ChaseRun run)
    {
        run.Host.Runtime.SetFocus(false);
        run.Host.Runtime.SetPaused(true);
        run.Host.Step(3);
    }

    private static void ComeBack(ChaseRun run)
    {
        run.Host.Runtime.SetFocus(true);
        run.Host.Runtime.SetPaused(false);
        run.Host.Step(3);
    }

    private static (ChaseRun Run, GamePlay Play) Chase(double seconds = IntroSeconds)
    {
        var run = new ChaseRun();
        Preferences.SetInt(ProgressKeys.LevelNumber, 1);
        run.Open("Gameplay");
        run.Host.AdvanceRealTime(seconds);
        return (run, ChaseRun.The<GamePlay>());
    }

    [Theory]
    [InlineData(IntroSeconds)]
    [InlineData(2.0)] // still in the intro
    public void Losing_focus_pauses_the_chase_and_regaining_it_does_not_resume(double after)
    {
        var (run, play) = Chase(after);
        using var _ = run;
        LeaveWindow(run);
        Assert.True(play.pausepannel!.ActiveSelf);
        Assert.Equal(GamePlay.PausedTimeScale, Time.Scale);
        Assert.False(play.currentvehicle!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Contains("GamePlay: the window lost focus; the chase is paused", run.Host.LogCapture!.Texts);

        ComeBack(run);
        run.Host.AdvanceRealTime(2);
        Assert.True(play.pausepannel.ActiveSelf);
        Assert.Equal(GamePlay.PausedTimeScale, Time.Scale);

        // A second trip away while paused changes nothing; Resume is what brings the chase back.
        LeaveWindow(run);
        ComeBack(run);
        run.Click(run.Button("Resume"));
        Assert.False(play.pausepannel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void After_the_level_ended_focus_changes_add_no_pause_panel()
    {
        var (run, play) = Chase();
        using var _ = run;
        play.timevalue = 0.2f;
        run.Host.Step(30);
        Assert.True(play.failpannel!.ActiveSelf);

        LeaveWindow(run);
        ComeBack(run);
        Assert.False(play.pausepannel!.ActiveSelf);
        Assert.True(play.failpannel.ActiveSelf);
        Assert.Equal(GamePlay.FailedTimeScale, Time.Scale);
    }

    [Fact]
    public void Leaving_the_window_on_the_way_home_does_not_hold_the_loading_back()
    {
        var (run, play) = Chase();
        using var _ = run;
        run.Click(run.Button("Pause"));
        run.Click(run.Button("Home"));
        Assert.True(play.loadingpannel!.ActiveSelf);

        LeaveWindow(run);
        Assert.Equal(1f, Time.Scale);
        ComeBack(run);
        run.WaitForScene("MainMenu", maxSeconds: Loading.FillSeconds + 1);
    }
}
