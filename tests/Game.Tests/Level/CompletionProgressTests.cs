/*
 * Plays levels to their completion through a test rig and reads back what was stored and shown.
 * Completion runs in two waits: after BlasterSeconds the points and the unlock are stored and the
 * mission text shows, and after MissionCompleteSeconds more the panel replaces the text. The tests
 * step past these waits in order, with 0.1 s to spare. Stored preferences carry the results from
 * one run to the next.
 */
using Engine;

namespace Game.Tests.Level;

/// <summary>What a completed level leaves behind: its points on the stored score, the next level unlocked, the completion panel's figures.</summary>
public sealed class CompletionProgressTests
{
    /// <summary>-1 for <paramref name="unlockedBefore"/>: the key was never written.</summary>
    [Theory]
    [InlineData(0, -1, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(3, 3, 4)]
    [InlineData(6, 6, 7)]
    [InlineData(1, 4, 4)] // an older level again: progress stays
    [InlineData(0, 7, 7)]
    [InlineData(7, 7, 7)] // the last level opens nothing further
    public void Completing_a_level_adds_its_points_and_unlocks_the_next_one(int level, int unlockedBefore, int unlockedAfter)
    {
        // The preferences are written before the level loads, so the run starts from them. The old
        // score of 1000 shows that points are added to it, not written over it.
        using var rig = new LevelRunRig(level, beforeLoad: () =>
        {
            Preferences.SetInt(ProgressKeys.Score, 1000);
            if (unlockedBefore >= 0) Preferences.SetInt(ProgressKeys.LevelComplete, unlockedBefore);
        });
        rig.SkipIntro();
        rig.RamThreeTimes();
        rig.Seconds(GamePlay.BlasterSeconds + 0.1);

        Assert.Equal(GamePlay.MissionCompleteText, rig.Run.missionComplete!.Value);
        Assert.Equal(1000 + LevelRunRig.ScoreOf(level), Preferences.GetInt(ProgressKeys.Score));
        // Progress only moves up: completing level 3 with 3 stored gives 4, while completing level
        // 1 with 4 stored leaves 4.
        Assert.Equal(unlockedAfter, Preferences.GetInt(ProgressKeys.LevelComplete));
        Assert.Equal(LevelRunRig.ScoreOf(level).ToString(), rig.Run.levelscore!.Value);
        Assert.Equal((level + 1).ToString(), rig.Run.levelnumber!.Value);
        Assert.True(rig.Run.endscene[level]!.ActiveSelf);
        Assert.True(rig.Run.dummyvehicle[0]!.ActiveSelf);
        Assert.True(rig.Run.yourarrested!.IsPlaying);
        // The event goes out with the panel, not with the points, so it must still be missing
        // here.
        Assert.DoesNotContain($"Level {level + 1} Complete", rig.Events);

        rig.Seconds(GamePlay.MissionCompleteSeconds);
        Assert.False(rig.Run.missionComplete.SceneObject.ActiveSelf);
        Assert.True(rig.Run.completepannel!.ActiveSelf);
        Assert.Equal(1, rig.Count($"Level {level + 1} Complete"));
        // Points are added once, not again while the panel shows.
        rig.Seconds(10);
        Assert.Equal(1000 + LevelRunRig.ScoreOf(level), Preferences.GetInt(ProgressKeys.Score));
        Assert.Equal(unlockedAfter, Preferences.GetInt(ProgressKeys.LevelComplete));
    }

    [Fact]
    public void Two_runs_of_the_same_level_each_pay_and_unlock_only_once()
    {
        using var rig = new LevelRunRig(3, beforeLoad: () => Preferences.SetInt(ProgressKeys.LevelComplete, 3));
        rig.SkipIntro();
        rig.RamThreeTimes();
        rig.Seconds(GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds + 0.1);
        Assert.Equal(4, Preferences.GetInt(ProgressKeys.LevelComplete));

        rig.Run.Restart();
        // The restarted level needs these steps before the rig can skip its intro.
        rig.Host.Step(2);
        rig.SkipIntro();
        rig.RamThreeTimes();
        rig.Seconds(GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds + 0.1);

        Assert.Equal(2 * LevelRunRig.ScoreOf(3), Preferences.GetInt(ProgressKeys.Score));
        Assert.Equal(4, Preferences.GetInt(ProgressKeys.LevelComplete));
        // The rig's event list spans the restart, so both runs are counted.
        Assert.Equal(2, rig.Count("Level 4 Complete"));
    }

    [Fact]
    public void The_completion_panel_shows_the_time_the_chase_took()
    {
        using var rig = new LevelRunRig(levelTime: 100f);
        rig.SkipIntro();
        rig.Seconds(30);
        rig.RamThreeTimes();
        double elapsed = Time.TimeSinceStart;
        // Despite its name, the key holds the time left, so the time used is 100 minus this value.
        float left = Preferences.GetFloat(ProgressKeys.TimeTaken);
        rig.Seconds(GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds + 0.1);

        Assert.InRange(100 - left, elapsed - 0.3, elapsed);
        // The fixed "00:" holds because the chase takes under a minute here.
        Assert.Equal($"00:{Math.Floor(100 - left):00}", rig.Run.totaltimeforlevelcomplete!.Value);
    }

    [Fact]
    public void With_58_3_seconds_left_of_100_the_panel_shows_41_seconds_used()
    {
        using var rig = new LevelRunRig(levelTime: 100f);
        rig.SkipIntro();
        // The next step takes a sixtieth of a second off, which leaves 58.3.
        rig.Run.timevalue = 58.3f + 1f / 60f;
        rig.Host.Step();
        Assert.Equal(58.3f, Preferences.GetFloat(ProgressKeys.TimeTaken), 3);
        // What the third counted ram starts.
        rig.Run.StartRoutine(rig.Run.LevelComplete());
        rig.Host.Step();
        // 100 - 58.3 is 41.7, and the panel cuts the fraction off; rounding would show 42.
        Assert.Equal("00:41", rig.Run.totaltimeforlevelcomplete!.Value);
    }
}
