using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A pointer that does not move keeps what it hit until something a hit test reads changes; each
/// such change must move the hover on the next frame, with the pointer still where it was.
/// </summary>
public class StillPointerHitTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 ScreenCentre = new(960, 540);

    public enum Change
    {
        RaycastTargetOff, GraphicDisabled, ObjectDeactivated, Destroyed, GroupStopsBlocking, NonBlockingGroupDisabled,
        MaskSwitchedOn, NewGraphicOnTop, MovedAway, CanvasAbove, CanvasDisabled, ScreenResized,
    }

    [Theory]
    [InlineData(Change.RaycastTargetOff, "under")]
    [InlineData(Change.GraphicDisabled, "under")]
    [InlineData(Change.ObjectDeactivated, "under")]
    [InlineData(Change.Destroyed, "under")]
    [InlineData(Change.GroupStopsBlocking, "under")]
    [InlineData(Change.NonBlockingGroupDisabled, "top")]
    [InlineData(Change.MaskSwitchedOn, "under")]
    [InlineData(Change.NewGraphicOnTop, "new")]
    [InlineData(Change.MovedAway, "under")]
    [InlineData(Change.CanvasAbove, "above")]
    [InlineData(Change.CanvasDisabled, null)]
    [InlineData(Change.ScreenResized, null)]
    public void A_change_under_a_still_pointer_moves_the_hover_in_the_next_frame(Change change, string? hit)
    {
        using var ui = new UiFixture();
        var under = ui.Box("under", Centre, new(800, 600));
        // The mask, off at first, shows only a strip at the left that the pointer is not over.
        var clip = ui.Box("clip", new Vector2(0f, 0.5f), new(200, 1080), parent: under.Transform);
        clip.RaycastTarget = false;
        clip.RectTransform.Stretch(right: 600);
        var mask = clip.SceneObject.AddComponent<RectMask>(m => m.Enabled = false);
        var top = ui.Box("top", Centre, new(200, 100), parent: clip.Transform);
        top.RectTransform.AnchorMin = top.RectTransform.AnchorMax = new Vector2(2f, 0.5f);
        var group = top.SceneObject.AddComponent<CanvasGroup>();
        if (change == Change.NonBlockingGroupDisabled) group.BlocksRaycasts = false;
        ui.Input.PointerPosition = ScreenCentre;
        ui.Step(3);
        Assert.Equal(change == Change.NonBlockingGroupDisabled ? "under" : "top", ui.Ui.PointerOver?.SceneObject.Name);

        switch (change)
        {
            case Change.RaycastTargetOff: top.RaycastTarget = false; break;
            case Change.GraphicDisabled: top.Enabled = false; break;
            case Change.ObjectDeactivated: top.SceneObject.SetActive(false); break;
            case Change.Destroyed: SceneObject.Destroy(top.SceneObject); break;
            case Change.GroupStopsBlocking: group.BlocksRaycasts = false; break;
            case Change.NonBlockingGroupDisabled: group.Enabled = false; break;
            case Change.MaskSwitchedOn: mask.Enabled = true; break;
            case Change.NewGraphicOnTop: ui.Box("new", Centre, new(50, 50)); break;
            case Change.MovedAway: top.RectTransform.AnchoredPosition = new Vector2(0, 400); break;
            case Change.CanvasAbove:
                var above = UiBuilder.Canvas("Above", sortOrder: 5);
                ui.Box("above", Centre, new(50, 50), parent: above.Transform);
                break;
            case Change.CanvasDisabled: ui.Canvas.Enabled = false; break;
            // Smaller, the screen's centre and the boxes move away from the pointer.
            case Change.ScreenResized:
                ui.Host.Runtime.ScreenInfo.Width = 1280;
                ui.Host.Runtime.ScreenInfo.Height = 720;
                break;
        }
        // A destroy lands at the end of the frame.
        ui.Step(change == Change.Destroyed ? 2 : 1);

        Assert.Equal(hit, ui.Ui.PointerOver?.SceneObject.Name);
    }

    [Fact]
    public void A_click_after_still_frames_reaches_the_control_under_the_pointer()
    {
        using var ui = new UiFixture();
        var button = ui.Button("button", Centre, new(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Input.PointerPosition = ScreenCentre;
        ui.Step(5);
        Assert.True(button.IsHovered);

        ui.Click(ScreenCentre);
        Assert.Equal(1, clicks);
        // Moved aside under the still pointer, the button no longer gets the click.
        button.RectTransform.AnchoredPosition = new Vector2(500, 0);
        ui.Step();
        Assert.False(button.IsHovered);
        ui.Click(ScreenCentre);
        Assert.Equal(1, clicks);
    }
}
