/*
 * Follows the loading panel from the moment it opens until the next scene is active, sampling its
 * text and bar after each frame. The first test opens it by the Play button and checks timing,
 * order and final text; the second gives it an unknown target and checks where it ends up.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Chase;

/// <summary>The loading panel: five seconds of scaled time whatever the load does, from any time scale it is opened at.</summary>
public sealed class LoadingTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)]
    public void Bar_fills_in_five_seconds_says_done_and_opens_the_garage(float scaleBefore)
    {
        using var run = new ChaseRun();
        run.Open("MainMenu");
        var loading = ChaseRun.The<Mainmenu>().loadingpannel!.GetComponent<Loading>()!;
        // A pause or a failed level leaves the game slowed down; the panel must undo that.
        Time.Scale = scaleBefore;

        run.Click(run.Button("Play"));
        // The click has already run two frames, so a time measured from here can come out slightly
        // under five seconds; the range below allows 4.9 to 5.0.
        double opened = run.Host.Clock.Now;
        Assert.Equal(1f, Time.Scale);

        var shown = new List<string>();
        double? doneAt = null;
        float lastFill = 0;
        // The eight-second limit stops the loop if the scene never changes, and the scene check
        // after it then fails.
        while (run.ActiveScene == "MainMenu" && run.Host.Clock.Now - opened < 8)
        {
            run.Host.Step();
            // Once the scene has changed, the panel belongs to the scene that was left, so its
            // text and bar are not read again.
            if (run.ActiveScene != "MainMenu") break;
            string text = loading.loadingpercent!.Value;
            shown.Add(text);
            float fill = loading.LoadingIMG!.FillAmount;
            // Using the last fill as the lower bound means the bar may stand still but not fall
            // back.
            Assert.InRange(fill, lastFill, 1f);
            lastFill = fill;
            // Only the first frame with the final text sets the time.
            if (text == Loading.DoneText) doneAt ??= run.Host.Clock.Now - opened;
        }

        Assert.Equal("Grage", run.ActiveScene);
        Assert.NotNull(doneAt);
        Assert.InRange(doneAt!.Value, 4.9, 5.0);
        var percentages = shown.Where(t => t != Loading.DoneText).Select(t =>
        {
            Assert.EndsWith("%", t);
            return int.Parse(t.TrimEnd('%'), CultureInfo.InvariantCulture);
        }).ToList();
        Assert.All(percentages, p => Assert.InRange(p, 0, 100));
        // Equality with the sorted copy proves that the numbers never go down; repeats are
        // allowed.
        Assert.Equal(percentages.OrderBy(p => p), percentages);
        Assert.Contains(50, percentages);
        Assert.Equal(Loading.DoneText, shown.Last());
    }

    [Fact]
    public void A_target_that_is_not_a_scene_goes_to_the_main_menu()
    {
        using var run = new ChaseRun();
        run.Open("LevelSelection");
        var selection = ChaseRun.The<LevelSelection>();
        // The target has to be replaced before Select opens the panel that uses it.
        selection.loadingpannel!.GetComponent<Loading>()!.NextScene = "NoSuchScene";
        selection.Select();
        run.WaitForScene("MainMenu");
        Assert.True(run.Host.LogCapture!.Contains("no scene named 'NoSuchScene'"));
    }
}
