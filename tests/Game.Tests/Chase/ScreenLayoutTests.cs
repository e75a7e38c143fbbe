/*
 * Opens the built scenes and measures them against a 1920 by 1080 reference layout. One test
 * checks size and edge distance of the buttons in four scenes, the other checks how the main
 * menu's canvas adapts to different window shapes.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Chase;

/// <summary>Rules of the shared look that every screen must keep, checked on the built scenes.</summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Grage")]
    [InlineData("LevelSelection")]
    [InlineData("Gameplay")]
    public void Every_button_is_big_enough_for_a_thumb_and_inside_the_safe_area(string scene)
    {
        using var run = new ChaseRun();
        run.Open(scene);
        // Inactive buttons are included so that those in closed popups are measured for size too.
        var buttons = SceneObject.FindComponents<Button>(includeInactive: true);
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var size = button.RectTransform.Size;
            Assert.True(size.Y >= 96f, $"'{button.Name}' is {size.Y} high");
            Assert.True(size.X >= 96f, $"'{button.Name}' is {size.X} wide");
        }
        UiSystem.Current.ForceLayout();
        // Only shown buttons are checked for position. The margin is 40 on each side, so a right
        // edge may reach 1880 and a bottom edge 1040.
        foreach (var button in SceneObject.FindComponents<Button>())
        {
            var r = button.RectTransform.GetScreenRect();
            Assert.True(r.X >= 40 && r.Y >= 40 && r.XMax <= 1920 - 40 && r.YMax <= 1080 - 40, $"'{button.Name}' at {r} is too near an edge");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_reference_layout_fits_any_window_shape(int width, int height)
    {
        using var run = new ChaseRun();
        // The window size is set before the scene opens, so the canvas is built for that shape.
        run.Host.Runtime.ScreenInfo.Width = width;
        run.Host.Runtime.ScreenInfo.Height = height;
        run.Open("MainMenu");
        var canvas = ChaseRun.The<Mainmenu>().Mainpannel!.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        var size = canvas.Size;
        Assert.True(size.X >= 1920 - 0.5f && size.Y >= 1080 - 0.5f, $"canvas {size} at {width}x{height}");
        // Together the two checks demand that one side matches the reference and the other is at
        // least as long. A 1024 by 768 window gives 1920 by 1440, and 2560 by 1080 stays as it is.
        Assert.True(MathF.Abs(size.X - 1920) < 0.5f || MathF.Abs(size.Y - 1080) < 0.5f, $"canvas {size} is larger than needed");
    }
}
