/*
 * Checks how the level screen turns the stored "levelComplete" count into locked, open and
 * completed buttons, and what choosing a level stores and reports. Tests set that count before
 * opening "LevelSelection", then click, press keys or call PlayLevel, and read Preferences, the
 * recorded events and the loading panel.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Chase;

/// <summary>The level buttons' marks and the selection event.</summary>
public sealed class LevelSelectionTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(7)]
    public void Lock_and_completed_marks_follow_the_levels_done(int? levelComplete)
    {
        using var run = new ChaseRun();
        if (levelComplete.HasValue) Preferences.SetInt("levelComplete", levelComplete.Value);
        run.Open("LevelSelection");
        // A missing count means none done. With c = 0, level 0 is open and 1 to 7 are locked; with
        // c = 7, levels 0 to 6 are completed, 7 is open and nothing is locked.
        int c = levelComplete ?? 0;
        var levels = ChaseRun.The<LevelSelection>();
        Assert.Equal(8, levels.level.Length);
        for (int i = 0; i < 8; i++)
        {
            var t = levels.level[i]!.Transform;
            Assert.Equal(i > c, t.GetChild(LevelSelection.LockMarkChild).SceneObject.ActiveSelf);
            Assert.Equal(i < c, t.GetChild(LevelSelection.CompletedMarkChild).SceneObject.ActiveSelf);
            Assert.Equal(i <= c, levels.level[i]!.GetComponent<Button>()!.IsInteractable());
        }
    }

    [Theory]
    [InlineData(0, "Level 1 Select")]
    [InlineData(2, "Level 3 Select")]
    [InlineData(7, "Level 8 Select")]
    public void Choosing_a_level_stores_its_index_and_reports_its_number(int index, string expectedEvent)
    {
        using var run = new ChaseRun();
        // Seven done opens all eight buttons, which the row with index 7 needs.
        Preferences.SetInt("levelComplete", 7);
        run.Open("LevelSelection");
        run.Click(ChaseRun.The<LevelSelection>().level[index]!.GetComponent<Button>()!);
        Assert.Equal(index, Preferences.GetInt("levelnumber"));
        // The stored index counts from 0 and the event from 1, so index 2 reports "Level 3
        // Select".
        Assert.Equal(expectedEvent, run.Events.Last());
    }

    [Fact]
    public void A_locked_level_cannot_be_chosen_by_code_either()
    {
        using var run = new ChaseRun();
        run.Open("LevelSelection");
        var levels = ChaseRun.The<LevelSelection>();
        // The direct call bypasses the disabled button, so PlayLevel must refuse index 1 itself.
        levels.PlayLevel(1);
        Assert.False(Preferences.HasKey("levelnumber"));
        Assert.False(levels.loadingpannel!.ActiveSelf);
        Assert.DoesNotContain("Level 2 Select", run.Events);
    }

    [Fact]
    public void Enter_opens_the_highest_unlocked_level_and_Escape_goes_back_to_the_garage()
    {
        using (var run = new ChaseRun())
        {
            Preferences.SetInt("levelComplete", 4);
            run.Open("LevelSelection");
            run.Key(Key.Enter);
            // With four done, indices 0 to 3 are completed and index 4 is the highest open one.
            Assert.Equal(4, Preferences.GetInt("levelnumber"));
            Assert.True(ChaseRun.The<LevelSelection>().loadingpannel!.ActiveSelf);
        }
        using (var run = new ChaseRun())
        {
            run.Open("LevelSelection");
            run.Key(Key.Escape);
            Assert.Equal("Grage", ChaseRun.The<LevelSelection>().loadingpannel!.GetComponent<Loading>()!.NextScene);
            // Going back also passes through the loading panel, so the five seconds it takes must
            // fit in the default limit of eight.
            run.WaitForScene("Grage");
        }
    }
}
