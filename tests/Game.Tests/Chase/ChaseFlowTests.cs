/*
 * Plays through the chase game's screens by pointer and checks what each one shows, stores and
 * opens next. ChaseRun opens a scene, clicks buttons by name, waits for scene changes and records
 * analytics-style events in Events. The screens hand their state on through Preferences: score,
 * owned cars, the chosen vehicle and the level number. That is why the long test sets its starting
 * values before the first scene opens, and why its steps depend on each other and must keep their
 * order.
 */
using Content;
using Content.Vehicles;
using Engine;
using Engine.UI;

namespace Game.Tests.Chase;

/// <summary>The whole chain of screens driven by the pointer: main menu, garage, level selection, gameplay and back.</summary>
public sealed class ChaseFlowTests
{
    [Fact]
    public void Menu_garage_levels_and_gameplay_in_one_run()
    {
        using var run = new ChaseRun();
        int hatchPrice = VehicleCatalog.All[1].Price;
        int interceptorPrice = VehicleCatalog.All[2].Price;
        // Exactly the price of the second car, so the purchase in the garage must bring the score
        // down to 0. It is stored before the menu opens because the menu displays it.
        Preferences.SetInt("Score", hatchPrice);
        Preferences.SetInt("levelComplete", 3);

        run.Open(SceneCatalog.FirstScene);
        Assert.Equal("MainMenu", run.ActiveScene);
        Assert.Contains("MainMenu", run.Events);
        var menu = ChaseRun.The<Mainmenu>();
        Assert.Equal(hatchPrice.ToString(), menu.score!.Value);

        run.Click(run.Button("Play"));
        // The loading panel replaces the main panel at once, while the next scene only follows
        // later, which is why the test waits for it.
        Assert.True(menu.loadingpannel!.ActiveSelf);
        Assert.False(menu.Mainpannel!.ActiveSelf);
        run.WaitForScene("Grage");

        // The garage opens on the free car, owned from the first visit.
        var garage = ChaseRun.The<Grage>();
        Assert.Contains("VehicalSelection", run.Events);
        Assert.Equal(1, Preferences.GetInt("jeepunlock0"));
        Assert.True(garage.Playbutton!.ActiveSelf);
        Assert.False(garage.BuyButton!.ActiveSelf);

        // Exactly enough score buys the next car and leaves nothing.
        run.Click(run.Button("Next"));
        Assert.Equal(1, garage.counter);
        Assert.True(garage.vehiclelist[1]!.ActiveSelf);
        Assert.False(garage.vehiclelist[0]!.ActiveSelf);
        Assert.Equal(hatchPrice.ToString(), garage.vehicleprcie!.Value);
        // Buying takes the price off the score, stores the car as owned and opens the unlock
        // panel, all checked without a further wait.
        run.Click(run.Button("Buy Button"));
        Assert.True(garage.unlockpannel!.ActiveSelf);
        // The canvas is drawn over everything while the unlock panel is up, and goes back to the
        // camera mode once OK closes it.
        Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, garage.canvas!.GetComponent<Canvas>()!.RenderMode);
        Assert.Equal(0, Preferences.GetInt("Score"));
        Assert.Equal("0", garage.score!.Value);
        Assert.Equal(1, Preferences.GetInt("jeepunlock1"));
        run.Click(run.Button("OK"));
        Assert.False(garage.unlockpannel.ActiveSelf);
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, garage.canvas.GetComponent<Canvas>()!.RenderMode);
        Assert.True(garage.Playbutton.ActiveSelf);

        // One point too few is refused and changes nothing.
        run.Click(run.Button("Next"));
        // The purchase left the score at 0, so it is set directly to one point below the price to
        // test the limit from below.
        Preferences.SetInt("Score", interceptorPrice - 1);
        run.Click(run.Button("Buy Button"));
        Assert.True(garage.Insuffitientpannel!.ActiveSelf);
        Assert.False(garage.unlockpannel.ActiveSelf);
        Assert.Equal(interceptorPrice - 1, Preferences.GetInt("Score"));
        // The key must be missing altogether, not merely 0, so a refused purchase writes nothing
        // about the car.
        Assert.False(Preferences.HasKey("jeepunlock2"));
        Assert.True(garage.BuyButton.ActiveSelf);
        run.Click(run.Button("OK"));
        Assert.False(garage.Insuffitientpannel.ActiveSelf);

        // Back to the car just bought, and drive it.
        run.Click(run.Button("Previous"));
        run.Click(run.Button("Play Button"));
        // VehicleNo holds the car's index in the list, so the second car is stored as 1.
        Assert.Equal(1, Preferences.GetInt("VehicleNo"));
        Assert.True(garage.loadingpannel!.ActiveSelf);
        Assert.False(garage.mainpannel!.ActiveSelf);
        Assert.False(garage.vehiclelist[1]!.ActiveSelf);
        run.WaitForScene("LevelSelection");

        // Three levels done: 0..3 open, 0..2 marked, the rest locked and not pressable.
        var levels = ChaseRun.The<LevelSelection>();
        Assert.Contains("LevelSelection", run.Events);
        // With levelComplete at 3, child 1 is the lock, shown from index 4 on, and child 2 is the
        // mark, shown for 0 to 2. Index 3 has neither: it is the next level to play and can be
        // pressed.
        for (int i = 0; i < 8; i++)
        {
            var button = levels.level[i]!;
            Assert.Equal(i > 3, button.Transform.GetChild(1).SceneObject.ActiveSelf);
            Assert.Equal(i < 3, button.Transform.GetChild(2).SceneObject.ActiveSelf);
            Assert.Equal(i <= 3, button.GetComponent<Button>()!.IsInteractable());
        }
        // Taps the screen position of a locked level, so the press goes through the pointer and
        // must be turned down by the button itself.
        run.Tap(ChaseRun.Center(levels.level[5]!.GetComponent<RectTransform>()!));
        Assert.False(levels.loadingpannel!.ActiveSelf);
        Assert.False(Preferences.HasKey("levelnumber"));

        run.Click(levels.level[2]!.GetComponent<Button>()!);
        // The stored number counts from 0 while the event name counts from 1, so index 2 goes with
        // Level 3.
        Assert.Equal(2, Preferences.GetInt("levelnumber"));
        Assert.Contains("Level 3 Select", run.Events);
        Assert.True(levels.loadingpannel.ActiveSelf);
        Assert.False(levels.levelSelection!.ActiveSelf);
        run.WaitForScene("Gameplay");

        var play = ChaseRun.The<GamePlay>();
        // Gameplay picks its level by the stored index, so this proves that the choice survived
        // the scene change.
        Assert.Same(play.LevelList[2], play.currentlevel);
        Assert.True(play.currentlevel!.ActiveSelf);
        Assert.NotNull(play.currentvehicle);

        // Home from the pause panel goes back to the menu through the loading panel.
        play.Pausegame();
        run.Host.Step();
        play.Home();
        Assert.Equal("MainMenu", play.loadingpannel!.GetComponent<Loading>()!.NextScene);
        run.WaitForScene("MainMenu");
        // Once for the opening at the start and once for this return, so each visit to the menu
        // reports itself.
        Assert.Equal(2, run.Events.Count(e => e == "MainMenu"));
    }

    [Fact]
    public void Backward_steps_go_where_the_flow_says()
    {
        using var run = new ChaseRun();
        // Opened directly, without going through the menu and garage, since going back does not
        // depend on how the player got here.
        run.Open("LevelSelection");
        run.Click(run.Button("Back"));
        Assert.Equal("Grage", ChaseRun.The<LevelSelection>().loadingpannel!.GetComponent<Loading>()!.NextScene);
        // Through the loading panel: still here after a second.
        run.Host.AdvanceRealTime(1);
        Assert.Equal("LevelSelection", run.ActiveScene);
        run.WaitForScene("Grage");

        // The garage's Back needs no loading panel.
        run.Click(run.Button("Back"));
        // A single frame is enough for the change, unlike the step above, which is still in its
        // old scene after a second.
        run.Host.Step();
        Assert.Equal("MainMenu", run.ActiveScene);
    }
}
