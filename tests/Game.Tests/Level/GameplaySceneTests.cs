/*
 * Drives the real Gameplay scene from outside, with pointer clicks and keys, and checks the state
 * that results. OpenLevel stores a level index, loads the scene and hands back the run with its
 * GamePlay; the test then owns that run and disposes it at its end. Tests about the chase first
 * let the intro play out, and those about an ending shorten the clock or start the completion by
 * hand. A restart loads the scene again, so a GamePlay taken before it belongs to the old run and
 * must be fetched anew.
 */
using Content.Gameplay;
using Engine;
using Game.Tests.Chase;

namespace Game.Tests.Level;

/// <summary>The real gameplay scene: its weather and the buttons of its screen and panels, pressed with the pointer.</summary>
public sealed class GameplaySceneTests
{
    /// <summary>
    /// Adds up to 8.6 s: 5 s of scenery, 1.5 s of objective and 2 s on the robbers, plus a tenth so
    /// that the last step has surely run.
    /// </summary>
    private const double IntroSeconds = GamePlay.IntroScenerySeconds + GamePlay.InstructionSeconds + GamePlay.RobberCloseUpSeconds + 0.1;

    /// <summary>
    /// The level number has to be stored before the scene opens, because the run picks its level
    /// from it while starting. Indexes count from 0, so level 5 here is the one its events call
    /// Level 6.
    /// </summary>
    private static (ChaseRun Run, GamePlay Play) OpenLevel(int level)
    {
        var run = new ChaseRun();
        Preferences.SetInt(ProgressKeys.LevelNumber, level);
        run.Open("Gameplay");
        return (run, ChaseRun.The<GamePlay>());
    }

    private static AudioSource EngineOf(GamePlay play) => play.currentvehicle!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Particles, sound and the city's look are compared with the same flag, so a dry level fails
    /// too if just one of them rains.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void Levels_1_4_and_7_have_rain_falling_and_its_sound_looping(int level, bool rain)
    {
        var (run, play) = OpenLevel(level);
        using var _ = run;
        run.Host.Step(10);

        var drops = play.currentvehicle!.GetComponent<Detection>()!.rainparticle!;
        Assert.Equal(rain, drops.ActiveInHierarchy);
        Assert.Equal(rain, drops.GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.Equal(rain, play.rainSound!.Loop);
        Assert.Equal(rain, play.rainSound.IsPlaying);
        Assert.Equal(rain, DistrictStage.Current!.Look == Content.City.CityLook.Rain);
    }

    [Fact]
    public void Pause_slows_the_chase_to_a_hundredth_and_resume_brings_it_back()
    {
        var (run, play) = OpenLevel(2);
        using var _ = run;
        run.Host.AdvanceRealTime(IntroSeconds);
        Assert.True(EngineOf(play).IsPlaying);

        run.Click(run.Button("Pause"));
        Assert.True(play.pausepannel!.ActiveSelf);
        Assert.Equal(GamePlay.PausedTimeScale, Time.Scale);
        Assert.False(EngineOf(play).IsPlaying);
        // Paused time still creeps: 20 real seconds at a scale of 0.01 take 0.2 s off the clock,
        // compared here to one decimal.
        float left = play.timevalue;
        run.Host.AdvanceRealTime(20);
        Assert.Equal(left - 0.2f, play.timevalue, 1);

        run.Click(run.Button("Resume"));
        Assert.False(play.pausepannel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.True(EngineOf(play).IsPlaying);
    }

    [Fact]
    public void The_pause_key_pauses_and_resumes_too()
    {
        var (run, play) = OpenLevel(0);
        using var _ = run;
        run.Host.AdvanceRealTime(IntroSeconds);

        // Escape opens the panel and P closes it, which shows that both keys work the same toggle.
        run.Key(Key.Escape);
        Assert.True(play.pausepannel!.ActiveSelf);
        Assert.Equal(GamePlay.PausedTimeScale, Time.Scale);
        run.Key(Key.P);
        Assert.False(play.pausepannel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        // Enter presses the open panel's first button: Resume on the pause panel.
        run.Key(Key.P);
        Assert.True(play.pausepannel.ActiveSelf);
        run.Key(Key.Enter);
        Assert.False(play.pausepannel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        // The siren already sounds because the intro is over and the chase has resumed; H then
        // flips it off and on.
        Assert.True(play.horn!.IsPlaying);
        run.Key(Key.H);
        Assert.False(play.horn.IsPlaying);
        run.Key(Key.H);
        Assert.True(play.horn.IsPlaying);
    }

    [Fact]
    public void After_a_failure_Enter_tries_again_and_the_pause_key_does_nothing()
    {
        var (run, play) = OpenLevel(0);
        using var _ = run;
        run.Host.AdvanceRealTime(IntroSeconds);
        // Leaves 0.2 s on the clock, so the half second that follows runs it out and fails the
        // level without a long wait.
        play.timevalue = 0.2f;
        run.Host.AdvanceRealTime(0.5);
        Assert.True(play.failpannel!.ActiveSelf);

        // With the fail panel open, the key must neither add a pause panel nor replace the
        // failure's time scale.
        run.Key(Key.Escape);
        Assert.False(play.pausepannel!.ActiveSelf);
        Assert.Equal(GamePlay.FailedTimeScale, Time.Scale);
        run.Key(Key.Enter);
        // Two steps let the scene load again before the new instance is compared with the old one.
        run.Host.Step(2);
        Assert.NotSame(play, GamePlay.instance);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Restart_plays_the_same_level_again_at_full_speed()
    {
        var (run, play) = OpenLevel(3);
        using var _ = run;
        // Uses up time on the clock first, so that the check for a full clock below can tell a new
        // run from the old one.
        run.Host.AdvanceRealTime(IntroSeconds + 5);
        run.Click(run.Button("Pause"));
        run.Click(run.Button("Restart"));
        run.Host.Step(2);

        var again = ChaseRun.The<GamePlay>();
        Assert.NotSame(play, again);
        Assert.Same(again, GamePlay.instance);
        Assert.Equal(1f, Time.Scale);
        Assert.Same(again.LevelList[3], again.currentlevel);
        Assert.False(again.pausepannel!.ActiveSelf);
        // A new run: the whole level's time and a fresh count of hits.
        Assert.True(again.timevalue > again.CurrentLevelData!.leveltime - 0.5f);
        Assert.Equal(0, again.currentvehicle!.GetComponent<Detection>()!.counter);
        // The event list outlives the reload, so it holds one GamePlay event from the first start
        // and one from the restart.
        Assert.Equal(2, run.Events.Count(e => e == "GamePlay"));
    }

    [Fact]
    public void Home_leaves_for_the_main_menu_through_the_loading_panel()
    {
        var (run, play) = OpenLevel(0);
        using var _ = run;
        run.Host.AdvanceRealTime(IntroSeconds);
        run.Click(run.Button("Pause"));
        run.Click(run.Button("Home"));

        Assert.True(play.loadingpannel!.ActiveSelf);
        Assert.Equal("MainMenu", play.loadingpannel.GetComponent<Loading>()!.NextScene);
        // The pause's time scale has to be gone by now, since the loading goes on from here.
        Assert.Equal(1f, Time.Scale);
        run.WaitForScene("MainMenu");
    }

    [Fact]
    public void A_failed_level_offers_a_fresh_try()
    {
        var (run, play) = OpenLevel(5);
        using var _ = run;
        run.Host.AdvanceRealTime(IntroSeconds);
        play.timevalue = 0.5f;
        run.Host.AdvanceRealTime(1);

        Assert.True(play.failpannel!.ActiveSelf);
        Assert.Equal(GamePlay.FailedTimeScale, Time.Scale);
        // Level index 5 is reported as level 6, and just once, although the failed run goes on for
        // the rest of the second.
        Assert.Equal(1, run.Events.Count(e => e == "Level 6 Fail"));
        run.Click(run.Button("Restart"));
        run.Host.Step(2);
        Assert.NotSame(play, GamePlay.instance);
        Assert.Equal(1f, Time.Scale);
        Assert.False(GamePlay.instance!.failpannel!.ActiveSelf);
    }

    [Fact]
    public void Next_after_a_completed_level_goes_to_the_level_map_and_leaves_the_level_number()
    {
        var (run, play) = OpenLevel(2);
        using var _ = run;
        // Stored progress equals the level being played, so completing it must raise the value
        // from 2 to 3.
        Preferences.SetInt(ProgressKeys.LevelComplete, 2);
        run.Host.AdvanceRealTime(IntroSeconds);
        // What the third counted ram starts.
        play.currentvehicle!.GetComponent<Detection>()!.StartRoutine(play.LevelComplete());
        // Both waits inside the completion, 6.5 s together, have to pass before the complete panel
        // opens.
        run.Host.AdvanceRealTime(GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds + 0.2);

        Assert.True(play.completepannel!.ActiveSelf);
        Assert.Equal("3", play.levelnumber!.Value);
        Assert.Equal(play.CurrentLevelData!.Levelscore.ToString(), play.levelscore!.Value);
        Assert.Equal(3, Preferences.GetInt(ProgressKeys.LevelComplete));
        run.Click(run.Button("Next"));
        Assert.True(play.loadingpannel!.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        run.WaitForScene("LevelSelection");
        // The progress moved on, but the chosen level is still 2 when the map opens.
        Assert.Equal(2, Preferences.GetInt(ProgressKeys.LevelNumber));
    }

    [Fact]
    public void The_siren_comes_on_after_the_intro_and_its_button_silences_and_restarts_it()
    {
        var (run, play) = OpenLevel(0);
        using var _ = run;
        // Silent straight after the load, so the sound heard later was started by the end of the
        // intro and not by the scene itself.
        Assert.False(play.horn!.IsPlaying);
        run.Host.AdvanceRealTime(IntroSeconds);
        Assert.True(play.horn.IsPlaying);

        run.Click(run.Button("Siren"));
        Assert.False(play.horn.IsPlaying);
        run.Click(run.Button("Siren"));
        Assert.True(play.horn.IsPlaying);
    }
}
