using Engine;
using Platform.Vehicles;

namespace Game.Tests.Level;

/// <summary>The start of a run: the stored driving controls, and the intro's three steps before the chase is handed over.</summary>
public sealed class IntroTests
{
    [Theory]
    [InlineData(0, MobileInputMode.TouchButtons, true, false)]
    [InlineData(1, MobileInputMode.SteeringWheel, false, true)]
    [InlineData(2, MobileInputMode.Tilt, true, true)] // both as the scene has them
    [InlineData(9, MobileInputMode.SteeringWheel, true, true)] // unknown: nothing changes
    public void The_stored_controller_chooses_the_input_mode_and_its_buttons(int controller, MobileInputMode mode, bool wheel, bool arrows)
    {
        using var rig = new LevelRunRig(beforeLoad: () =>
        {
            Preferences.SetInt(ProgressKeys.Controller, controller);
            VehicleInput.MobileMode = MobileInputMode.SteeringWheel;
        });
        Assert.Equal(mode, VehicleInput.MobileMode);
        Assert.Equal(wheel, rig.Run.sterrinwheel!.ActiveSelf);
        Assert.Equal(arrows, rig.Run.Arrows!.ActiveSelf);
        Assert.Equal(controller, Preferences.GetInt(ProgressKeys.Controller));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, true, false)]
    [InlineData(5, true, true)]
    public void The_intro_shows_the_scenery_then_the_robbers_then_hands_over_the_chase(int level, bool robbersMove, bool chaseStartOn)
    {
        using var rig = new LevelRunRig(level);
        var run = rig.Run;
        var robbersBody = rig.Robbers.GetComponent<Rigidbody>()!;
        var chaseStart = rig.Robbers.Transform.GetChild(0).SceneObject;

        // Step 1: the level's scenery; the robbers held, unless this level has them on the move.
        Assert.True(run.cutscene[level]!.ActiveSelf);
        Assert.False(run.Tpvcamera!.ActiveSelf);
        Assert.False(run.ControllButtons!.ActiveSelf);
        Assert.Equal(!robbersMove, robbersBody.IsKinematic);
        Assert.Equal(chaseStartOn, chaseStart.ActiveSelf);
        Assert.Same(rig.Police.Transform, run.TraficSpanner!.Transform.Parent);
        Assert.True(run.TraficSpanner.ActiveSelf);
        Assert.Equal(LevelRunRig.PoliceStart, rig.Police.Transform.Position);

        // Step 2, at 5 s: the camera on the robbers and the objective.
        rig.Seconds(GamePlay.IntroScenerySeconds);
        Assert.False(run.cutscene[level]!.ActiveSelf);
        Assert.True(chaseStart.ActiveSelf);
        Assert.False(robbersBody.IsKinematic);
        Assert.True(run.lookatcamera!.ActiveSelf);
        Assert.Same(rig.Robbers.Transform, run.lookatcamera.Transform.Parent);
        Assert.True(run.instructionpannel!.ActiveSelf);
        Assert.Equal($"Catch the robbers of level {level + 1}", run.objective!.Value);
        Assert.Same(rig.Robbers.Transform, run.EndP!.Transform.Parent);

        // Step 3, at 6.5 s: the objective goes; at 8.5 s the chase is the player's.
        rig.Seconds(GamePlay.InstructionSeconds);
        Assert.False(run.instructionpannel.ActiveSelf);
        Assert.True(run.lookatcamera.ActiveSelf);
        Assert.False(run.ControllButtons.ActiveSelf);
        rig.Seconds(GamePlay.RobberCloseUpSeconds);
        Assert.False(run.lookatcamera.ActiveSelf);
        Assert.True(run.Tpvcamera.ActiveSelf);
        Assert.True(run.ControllButtons.ActiveSelf);
        Assert.True(run.minimaproute!.ActiveSelf);
        Assert.True(rig.Engine.IsPlaying);
        Assert.True(run.horn!.IsPlaying);
    }

    [Fact]
    public void The_minimap_route_is_woken_while_the_level_loads_so_switching_it_on_at_the_chase_allocates_nothing()
    {
        using var rig = new LevelRunRig();
        var route = rig.Run.minimaproute!;
        Assert.False(route.ActiveSelf);
        var line = Assert.Single(route.Transform.Children).SceneObject; // made by its wake, switched off with it
        Assert.False(line.ActiveInHierarchy);

        // The renderers' list first holds one more, as a level's earlier renderers would have grown it.
        var twin = new SceneObject("Twin").AddComponent<MeshRenderer>();
        rig.Host.Step(1);
        SceneObject.Destroy(twin.SceneObject);
        rig.Host.Step(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        route.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(line.ActiveInHierarchy);
    }
}
