using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The drawing order of the canvases is kept between frames; every change that moves a canvas in
/// it, adds one or takes one away must show in the next frame's order and hit tests.
/// </summary>
public class CanvasOrderTests
{
    public enum Change { SortOrderRaised, ModeToCamera, NewCanvas, Disabled, Deactivated, Destroyed, PutUnderOther, TakenOutAgain }

    [Theory]
    [InlineData(Change.SortOrderRaised, "Canvas,Top,Low", "Low")]
    [InlineData(Change.ModeToCamera, "Top,Canvas,Low", "Low")]
    [InlineData(Change.NewCanvas, "Canvas,Low,Top,New", "New")]
    [InlineData(Change.Disabled, "Canvas,Low", "Low")]
    [InlineData(Change.Deactivated, "Canvas,Low", "Low")]
    [InlineData(Change.Destroyed, "Canvas,Low", "Low")]
    [InlineData(Change.PutUnderOther, "Canvas,Low", "Top")]
    [InlineData(Change.TakenOutAgain, "Canvas,Low,Top,Nested", "Top")]
    public void A_change_after_idle_frames_shows_in_the_next_frames_order(Change change, string order, string hit)
    {
        using var ui = new UiFixture();
        var low = UiBuilder.Canvas("Low", sortOrder: 1);
        var top = UiBuilder.Canvas("Top", sortOrder: 2);
        Box(low, "Low");
        Box(top, "Top");
        // A canvas inside another canvas's tree is one of its elements, not a root.
        var nested = UiBuilder.Canvas("Nested", sortOrder: 9);
        nested.Transform.SetParent(low.Transform, keepWorldPose: false);
        nested.RectTransform.Stretch();
        Box(nested, "Nested", new Vector2(0.1f, 0.1f));
        ui.Step(3);
        Assert.Equal("Canvas,Low,Top", Names(ui.Ui.Canvases));
        Assert.Equal("Top", HitAtCentre(ui));

        switch (change)
        {
            case Change.SortOrderRaised: low.SortOrder = 3; break;
            case Change.ModeToCamera: top.RenderMode = CanvasRenderMode.ScreenSpaceCamera; break;
            case Change.NewCanvas: Box(UiBuilder.Canvas("New", sortOrder: 2), "New"); break;
            case Change.Disabled: top.Enabled = false; break;
            case Change.Deactivated: top.SceneObject.SetActive(false); break;
            case Change.Destroyed: SceneObject.Destroy(top.SceneObject); break;
            case Change.PutUnderOther: top.Transform.SetParent(low.Transform, keepWorldPose: false); break;
            case Change.TakenOutAgain: nested.Transform.SetParent(null, keepWorldPose: false); break;
        }
        // A destroy lands at the end of the frame.
        ui.Step(change == Change.Destroyed ? 2 : 1);

        Assert.Equal(order, Names(ui.Ui.Canvases));
        Assert.Equal(hit, HitAtCentre(ui));
    }

    private static Image Box(Canvas canvas, string name, Vector2? anchor = null)
    {
        var image = UiBuilder.Image(canvas.Transform, name + " box", null, Color.White);
        image.RectTransform.Place(anchor ?? new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        return image;
    }

    private static string Names(IReadOnlyList<Canvas> canvases) => string.Join(",", canvases.Select(c => c.SceneObject.Name));

    private static string? HitAtCentre(UiFixture ui) => ui.Ui.Raycast(new Vector2(960, 540))?.SceneObject.Name.Replace(" box", "");
}
