using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformLayoutTests
{
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        // name, { anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY }, expected reference rect { x, y, w, h }
        { "stretch", new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0 }, new float[] { 0, 0, 1920, 1080 } },
        { "stretch with margins", new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 10, -20, -100, -200 }, new float[] { 60, 120, 1820, 880 } },
        { "top-left corner", new float[] { 0, 1, 0, 1, 0, 1, 40, -40, 200, 100 }, new float[] { 40, 40, 200, 100 } },
        { "bottom-right corner", new float[] { 1, 0, 1, 0, 1, 0, -40, 40, 300, 120 }, new float[] { 1580, 920, 300, 120 } },
        { "centre, centred pivot", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 400, 200 }, new float[] { 760, 440, 400, 200 } },
        { "centre, pivot lower-left", new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 400, 200 }, new float[] { 960, 340, 400, 200 } },
        { "top strip", new float[] { 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 130 }, new float[] { 0, 0, 1920, 130 } },
        { "left half, stretched anchors", new float[] { 0, 0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 0, 0 }, new float[] { 0, 0, 960, 1080 } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangles_land_on_the_expected_pixels_at_both_window_sizes(string name, float[] v, float[] expected)
    {
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
        {
            using var ui = new UiFixture(w, h);
            var rt = UiBuilder.Rect(ui.Root, name);
            rt.AnchorMin = new(v[0], v[1]);
            rt.AnchorMax = new(v[2], v[3]);
            rt.Pivot = new(v[4], v[5]);
            rt.AnchoredPosition = new(v[6], v[7]);
            rt.SizeDelta = new(v[8], v[9]);
            float s = w / 1920f;
            AssertRect(new Rect(expected[0] * s, expected[1] * s, expected[2] * s, expected[3] * s), rt.GetScreenRect());
        }
    }

    [Fact]
    public void Nested_rectangles_follow_their_parents()
    {
        using var ui = new UiFixture(1280, 720);
        var panel = UiBuilder.Rect(ui.Root, "panel").Place(new(0.5f, 0.5f), new(800, 600));
        var inner = UiBuilder.Rect(panel.Transform, "inner").Stretch(20, 20, 20, 20);
        var corner = UiBuilder.Rect(inner.Transform, "corner").Place(new(1, 1), new(100, 50), new(-10, -10));
        // Panel: (560, 240) 800 x 600 in reference units; inner 20 inside; corner at inner's top-right.
        float s = 2f / 3f;
        AssertRect(new Rect(560 * s, 240 * s, 800 * s, 600 * s), panel.GetScreenRect());
        AssertRect(new Rect(580 * s, 260 * s, 760 * s, 560 * s), inner.GetScreenRect());
        AssertRect(new Rect((1340 - 10 - 100) * s, (260 + 10) * s, 100 * s, 50 * s), corner.GetScreenRect());
        Assert.Equal(new Vector2(760, 560), inner.Size);
        Assert.Equal(new Rect(-380, -280, 760, 560), inner.Rect);
    }

    [Fact]
    public void Rotation_and_scale_apply_about_the_pivot()
    {
        using var ui = new UiFixture();
        var rt = UiBuilder.Rect(ui.Root, "r").Place(new(0.5f, 0.5f), new(200, 100));
        rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // A quarter turn counter-clockwise about the centre: 100 wide, 200 tall on screen.
        AssertRect(new Rect(910, 440, 100, 200), rt.GetScreenRect());
        var c = rt.GetScreenCorners();
        // The lower-left corner (-100, -50) turns to (50, -100) in y-up space: right of centre, below it.
        Assert.Equal(960 + 50, c[0].X, 2);
        Assert.Equal(540 + 100, c[0].Y, 2);

        rt.Transform.LocalRotation = Quaternion.Identity;
        rt.Pivot = new(0, 0);
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling about the lower-left pivot at the screen centre grows up and right.
        AssertRect(new Rect(960, 540 - 200, 400, 200), rt.GetScreenRect());
        Assert.True(rt.ContainsScreenPoint(new Vector2(1300, 400)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(950, 400)));
    }

    [Fact]
    public void Offsets_and_edge_insets_move_the_edges()
    {
        using var ui = new UiFixture();
        var rt = UiBuilder.Rect(ui.Root, "r").Stretch();
        rt.OffsetMin = new Vector2(100, 50);
        rt.OffsetMax = new Vector2(-20, -30);
        AssertRect(new Rect(100, 30, 1800, 1000), rt.GetScreenRect());
        Assert.Equal(new Vector2(100, 50), rt.OffsetMin);
        Assert.Equal(new Vector2(-20, -30), rt.OffsetMax);

        // Room for a top banner of height d: shrink by d and move down by d / 2.
        var stretched = UiBuilder.Rect(ui.Root, "panel").Stretch();
        const float d = 130;
        stretched.SizeDelta = new Vector2(stretched.SizeDelta.X, -d);
        stretched.AnchoredPosition = new Vector2(stretched.AnchoredPosition.X, -d / 2);
        AssertRect(new Rect(0, d, 1920, 1080 - d), stretched.GetScreenRect());

        var pinned = UiBuilder.Rect(ui.Root, "pinned").Stretch();
        pinned.SetInsetAndSizeFromParentEdge(RectEdge.Top, 130, 500);
        AssertRect(new Rect(0, 130, 1920, 500), pinned.GetScreenRect());
        pinned.SetInsetAndSizeFromParentEdge(RectEdge.Left, 40, 300);
        AssertRect(new Rect(40, 130, 300, 500), pinned.GetScreenRect());
    }

    [Fact]
    public void The_transform_follows_the_layout_and_moving_it_moves_the_anchored_position()
    {
        using var ui = new UiFixture(1280, 720);
        var wheel = UiBuilder.Rect(ui.Root, "wheel").Place(new(0.5f, 0.5f), new(600, 600));
        var piece = UiBuilder.Rect(wheel.Transform, "piece").Place(new(0.5f, 1f), new(100, 100), new(0, -50));
        // World positions are canvas units from the canvas centre, y up, whatever the window size.
        Assert.Equal(new Vector3(0, 250, 0), piece.Transform.LocalPosition);
        var corner = UiBuilder.Rect(ui.Root, "corner").Place(new(0, 0), new(10, 10), new(40, 40));
        Assert.Equal(new Vector3(-960 + 40, -540 + 40, 0), corner.Transform.Position);

        // Turning the wheel carries the piece round with it (what colliders on the pieces see).
        wheel.Transform.EulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(-250f, piece.Transform.Position.X, 3);
        Assert.Equal(0f, piece.Transform.Position.Y, 3);
        // Its pivot is its top edge, so its centre lies 50 units towards the wheel's centre.
        var r = piece.GetScreenRect();
        Assert.Equal(640 - 200 * 2f / 3f, r.Center.X, 2);
        Assert.Equal(360f, r.Center.Y, 2);

        // A script that slides an element by its local x moves the anchored position with it.
        var p = piece.Transform.LocalPosition;
        piece.Transform.LocalPosition = new Vector3(p.X + 30, p.Y, 0);
        Assert.Equal(new Vector2(30, -50), piece.AnchoredPosition);
        ui.Ui.ForceLayout();
        Assert.Equal(new Vector3(30, 250, 0), piece.Transform.LocalPosition);

        // Growing the parent moves a child anchored to its top edge on the next layout.
        wheel.SizeDelta = new Vector2(600, 800);
        ui.Ui.ForceLayout();
        Assert.Equal(new Vector3(30, 350, 0), piece.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 0.5f, 0.70711f)]
    public void Canvas_scale_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        using var ui = new UiFixture(w, h);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ComputeScale(new Vector2(w, h)), 4);
        var full = UiBuilder.Rect(ui.Root, "full").Stretch();
        AssertRect(new Rect(0, 0, w, h), full.GetScreenRect());
    }

    internal static void AssertRect(Rect expected, Rect actual, int precision = 2)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Math.Pow(10, -precision) * 5 &&
            MathF.Abs(expected.Y - actual.Y) < Math.Pow(10, -precision) * 5 &&
            MathF.Abs(expected.Width - actual.Width) < Math.Pow(10, -precision) * 5 &&
            MathF.Abs(expected.Height - actual.Height) < Math.Pow(10, -precision) * 5,
            $"expected {expected}, got {actual}");
    }
}
