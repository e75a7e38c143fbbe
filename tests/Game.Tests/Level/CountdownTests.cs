using Engine;

namespace Game.Tests.Level;

/// <summary>The level's countdown: minutes and seconds, run from the first frame, down to a failure at zero.</summary>
public sealed class CountdownTests
{
    [Theory]
    [InlineData(100f, "01:40")]
    [InlineData(99.99f, "01:39")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61.5f, "01:01")]
    [InlineData(600f, "10:00")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_clock_shows_whole_minutes_and_seconds(float seconds, string shown)
    {
        using var rig = new LevelRunRig();
        rig.Run.DisplayTime(seconds);
        Assert.Equal(shown, rig.Run.timetext!.Value);
    }

    [Fact]
    public void A_100_second_level_counts_down_through_the_intro_and_fails_at_zero()
    {
        using var rig = new LevelRunRig(levelTime: 100f);
        // The first frame already takes its time step off.
        Assert.Equal("01:39", rig.Run.timetext!.Value);
        Assert.Equal(100f - 1f / 60f, Preferences.GetFloat(ProgressKeys.TimeTaken), 3);

        rig.SkipIntro();
        Assert.Equal("01:31", rig.Run.timetext.Value);
        Assert.Equal(100f - (float)Time.TimeSinceStart, rig.Run.timevalue, 2);

        rig.Seconds(98.5 - Time.TimeSinceStart);
        Assert.Equal("00:01", rig.Run.timetext.Value);
        Assert.False(rig.Run.failpannel!.ActiveSelf);

        rig.Seconds(1.6);
        Assert.Equal("00:00", rig.Run.timetext.Value);
        Assert.Equal(0f, rig.Run.timevalue);
        Assert.True(rig.Run.failpannel.ActiveSelf);
        Assert.Equal(new[] { "GamePlay", "Level 1 Fail" }, rig.Events);
    }

    /// <summary>
    /// The time left is stored at each new second shown, not every step: wherever it is read back
    /// (at a pause, at the completion) it must still be that of the last step.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("completion")]
    [InlineData("scene closed")]
    public void The_stored_time_left_is_the_last_steps_wherever_it_is_read(string when)
    {
        using var rig = new LevelRunRig(levelTime: 100f);
        rig.SkipIntro();
        // Just past a change of the clock, then steps that do not change it.
        string shown = rig.Run.timetext!.Value;
        while (rig.Run.timetext.Value == shown) rig.Host.Step();
        rig.Host.Step(10);
        float left = rig.Run.timevalue;
        Assert.NotEqual(left, Preferences.GetFloat(ProgressKeys.TimeTaken));

        switch (when)
        {
            case "pause": rig.Run.Pausegame(); break;
            case "completion": rig.Run.StartRoutine(rig.Run.LevelComplete()); break;
            case "scene closed": rig.Run.SceneObject.SetActive(false); break;
        }
        Assert.Equal(left, Preferences.GetFloat(ProgressKeys.TimeTaken));
        if (when == "completion")
        {
            rig.Seconds(GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds + 0.1);
            Assert.Equal($"00:{MathF.Floor(100f - left):00}", rig.Run.totaltimeforlevelcomplete!.Value);
        }
    }

    [Fact]
    public void Paused_the_clock_runs_a_hundred_times_slower()
    {
        using var rig = new LevelRunRig(levelTime: 100f);
        rig.SkipIntro();
        float before = rig.Run.timevalue;
        rig.Run.Pausegame();
        rig.Seconds(50);
        Assert.Equal(before - 0.5f, rig.Run.timevalue, 1);
        Assert.False(rig.Run.failpannel!.ActiveSelf);
    }

    /// <summary>Where the pause comes: the engine is started by the intro's end and stopped by the level's end.</summary>
    [Theory]
    [InlineData("intro", false)]
    [InlineData("chase", true)]
    [InlineData("completion", false)]
    [InlineData("chase, then the time runs out", false)]
    public void Resume_starts_the_engine_again_only_if_the_pause_stopped_it(string when, bool engineAfter)
    {
        using var rig = new LevelRunRig();
        if (when != "intro") rig.SkipIntro();
        if (when == "completion") rig.RamThreeTimes();
        rig.Run.Pausegame();
        if (when.EndsWith("runs out")) rig.Run.timevalue = 0.001f;
        rig.Seconds(1);
        Assert.False(rig.Engine.IsPlaying);
        Assert.Equal(when.EndsWith("runs out"), rig.Run.failpannel!.ActiveSelf);

        rig.Run.Resume();
        rig.Host.Step();
        Assert.Equal(engineAfter, rig.Engine.IsPlaying);
        Assert.Equal(1f, Time.Scale);
    }
}
