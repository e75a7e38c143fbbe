using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A panel's soft shadow leaves out its middle only where the panel's own image paints it over opaque.</summary>
public class ShadowUnderPanelTests
{
    private static int ShadowQuads(DrawList2D list)
    {
        int quads = 0;
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Triangles && c.Texture?.Name == "soft shadow") quads += c.Count / 6;
        return quads;
    }

    public enum Cover { Opaque, SeeThrough, Outline, ImageOff, ShadowFarOff, FadedGroup, CoveredByPicture }

    [Theory]
    [InlineData(Cover.Opaque, 8)]
    [InlineData(Cover.SeeThrough, 9)]
    [InlineData(Cover.Outline, 9)]        // a frame with a hollow middle hides nothing
    [InlineData(Cover.ImageOff, 9)]
    [InlineData(Cover.ShadowFarOff, 9)]   // the shadow's middle pokes out from under the panel
    [InlineData(Cover.FadedGroup, 9)]     // the whole panel faded by its group: the image no longer opaque
    [InlineData(Cover.CoveredByPicture, 8)] // a frame without a middle round an opaque picture that hides the shadow's middle too
    public void The_shadow_middle_is_left_out_only_under_an_opaque_panel(Cover cover, int quads)
    {
        using var ui = new UiFixture();
        var panel = UiBuilder.Panel(ui.Root, "Panel", cover == Cover.SeeThrough ? new Color(0.1f, 0.2f, 0.4f, 0.85f) : new Color(0.1f, 0.2f, 0.4f));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300), Vector2.Zero);
        switch (cover)
        {
            case Cover.Outline: panel.Sprite = SpriteFactory.RoundedOutline(UiTheme.CornerRadius, 4); break;
            case Cover.ImageOff: panel.Enabled = false; break;
            case Cover.ShadowFarOff: panel.SceneObject.GetComponent<DropShadow>()!.Offset = new Vector2(0, -60); break;
            case Cover.FadedGroup: panel.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.9f); break;
            case Cover.CoveredByPicture:
                panel.FillCenter = false;
                panel.SceneObject.GetComponent<DropShadow>()!.MiddleCovered = true;
                break;
        }
        ui.Step();

        Assert.Equal(quads, ShadowQuads(ui.Paint()));
    }

    [Fact]
    public void Only_a_shadow_painted_before_a_plain_opaque_box_loses_its_middle()
    {
        using var ui = new UiFixture();
        var box = ui.Box("Box", new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        // The shadow comes first, so the box paints over it.
        var obj = box.SceneObject;
        obj.AddComponent<DropShadow>();
        ui.Step();
        // A shadow added after the image is painted over it: it must keep its middle.
        Assert.Equal(9, ShadowQuads(ui.Paint()));

        using var ui2 = new UiFixture();
        var rt = UiBuilder.Rect(ui2.Root, "Boxed");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300), Vector2.Zero);
        rt.SceneObject.AddComponent<DropShadow>();
        rt.SceneObject.AddComponent<Image>(i => i.Color = Color.White);
        ui2.Step();
        Assert.Equal(8, ShadowQuads(ui2.Paint()));
    }
}
