using System.Numerics;
using Engine;

namespace Game.Tests.Level;

/// <summary>How a run ends: water or the clock fail it, three rams complete it, and whichever comes first is the only ending.</summary>
public sealed class LevelEndTests
{
    private static readonly Vector3 WaterAt = new(0, 1, -30);

    private static void DriveIntoWater(LevelRunRig rig)
    {
        LevelRunRig.Hold(rig.Police, WaterAt);
        rig.Host.Step(4);
        LevelRunRig.Hold(rig.Police, LevelRunRig.PoliceStart);
        rig.Host.Step(4);
    }

    [Theory]
    [InlineData(0, "Level 1 Fail")]
    [InlineData(7, "Level 8 Fail")]
    public void Water_fails_the_level(int level, string failEvent)
    {
        using var rig = new LevelRunRig(level);
        LevelRunRig.Box("Canal", ChaseTags.Water, WaterAt, new Vector3(20, 4, 10), trigger: true);
        rig.SkipIntro();
        Assert.True(rig.Engine.IsPlaying);

        DriveIntoWater(rig);
        Assert.True(rig.Run.failpannel!.ActiveSelf);
        Assert.False(rig.Run.ControllButtons!.ActiveSelf);
        Assert.False(rig.Engine.IsPlaying);
        Assert.Equal(GamePlay.FailedTimeScale, Time.Scale);
        Assert.Equal(new[] { failEvent }, rig.Events.Where(e => e.EndsWith(" Fail")));
        Assert.False(rig.Run.completepannel!.ActiveSelf);
    }

    /// <summary>
    /// A second ending after the first: more water, the clock at zero, or three rams. The loading
    /// panel puts the time scale back to 1 after a failure, so the run is played on at full speed
    /// to show that nothing of the failure (or a completion) comes again.
    /// </summary>
    [Theory]
    [InlineData("water", "water")]
    [InlineData("water", "clock")]
    [InlineData("clock", "water")]
    [InlineData("clock", "clock")]
    [InlineData("water", "rams")]
    public void A_run_fails_only_once(string first, string then)
    {
        using var rig = new LevelRunRig(levelTime: 12f);
        LevelRunRig.Box("Canal", ChaseTags.Water, WaterAt, new Vector3(20, 4, 10), trigger: true);
        rig.SkipIntro();
        if (first == "water") DriveIntoWater(rig);
        else rig.Seconds(4);
        Assert.Equal(1, rig.Count("Level 1 Fail"));
        Assert.Equal(GamePlay.FailedTimeScale, Time.Scale);
        int score = Preferences.GetInt(ProgressKeys.Score);
        string shown = rig.Run.timetext!.Value;
        float taken = Preferences.GetFloat(ProgressKeys.TimeTaken);

        Time.Scale = 1f;
        switch (then)
        {
            case "water": DriveIntoWater(rig); break;
            case "rams": rig.RamThreeTimes(); break;
        }
        rig.Seconds(GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds + 5);

        Assert.Equal(1, rig.Count("Level 1 Fail"));
        Assert.Equal(1f, Time.Scale);
        Assert.DoesNotContain("Level 1 Complete", rig.Events);
        Assert.False(rig.Run.completepannel!.ActiveSelf);
        Assert.Equal(score, Preferences.GetInt(ProgressKeys.Score));
        // The countdown stopped with the failure.
        Assert.Equal(shown, rig.Run.timetext.Value);
        Assert.Equal(taken, Preferences.GetFloat(ProgressKeys.TimeTaken));
    }

    [Fact]
    public void A_run_being_completed_cannot_run_out_of_time_or_drown()
    {
        // The third ram comes about 13 s into a 15-s level; the completion takes 6.5 s more.
        using var rig = new LevelRunRig(levelTime: 15f);
        LevelRunRig.Box("Canal", ChaseTags.Water, WaterAt, new Vector3(20, 4, 10), trigger: true);
        rig.SkipIntro();
        rig.RamThreeTimes();
        string shown = rig.Run.timetext!.Value;
        float taken = Preferences.GetFloat(ProgressKeys.TimeTaken);
        Assert.True(taken > 0, $"the ram came before the time ran out ({taken:0.00} s left)");

        LevelRunRig.Hold(rig.Police, WaterAt);
        rig.Seconds(GamePlay.BlasterSeconds + GamePlay.MissionCompleteSeconds + 5);

        Assert.DoesNotContain(rig.Events, e => e.EndsWith(" Fail"));
        Assert.False(rig.Run.failpannel!.ActiveSelf);
        Assert.True(rig.Run.completepannel!.ActiveSelf);
        Assert.Equal(1, rig.Count("Level 1 Complete"));
        Assert.Equal(1f, Time.Scale);
        // The countdown stopped at the third ram: the clock and the stored time left stay put.
        Assert.Equal(shown, rig.Run.timetext.Value);
        Assert.Equal(taken, Preferences.GetFloat(ProgressKeys.TimeTaken));
    }
}
