/*
 * Checks the draw list that a painted canvas produces: triangle positions, texture coordinates,
 * colours, clips and the order of commands. Each test places boxes at known spots on a 1920 x 1080
 * screen, calls Paint and measures the vertices, which come in threes, one triangle after another.
 * Bounds, Area and Turn reduce those vertices to numbers that can be worked out by hand, so the
 * tests do not depend on how a shape is cut into triangles. Screen y grows downwards, while the
 * offsets and angles given to elements count upwards and counter-clockwise.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PaintTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Smallest box round all the vertices. With no vertices the start values come back, the
    /// minimum above the maximum, so a shape that was not drawn cannot match an expected box.
    /// </summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) Bounds(ReadOnlySpan<Vertex2D> v)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in v)
        {
            minX = MathF.Min(minX, p.Position.X); maxX = MathF.Max(maxX, p.Position.X);
            minY = MathF.Min(minY, p.Position.Y); maxY = MathF.Max(maxY, p.Position.Y);
        }
        return (minX, maxX, minY, maxY);
    }

    /// <summary>
    /// Adds half the cross product of two sides for each triangle; (0,0), (10,0), (0,10) gives 100
    /// / 2 = 50. The absolute value makes the winding irrelevant, and triangles that overlap would
    /// be counted twice.
    /// </summary>
    private static float Area(ReadOnlySpan<Vertex2D> v)
    {
        float area = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    /// <summary>
    /// A 400 x 200 image in the middle of the screen. What the origin number means depends on the
    /// fill method, so the two must be passed as a pair. The caller disposes the fixture.
    /// </summary>
    private static (UiFixture Ui, Image Image) FilledImage(FillMethod method, int origin, float amount)
    {
        var ui = new UiFixture();
        var texture = new Texture(4, 4);
        var image = ui.Box("bar", Centre, new(400, 200));
        image.Sprite = new Sprite(texture);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return (ui, image);
    }

    [Theory]
    // The image covers x 760..1160, y 440..640 on screen.
    [InlineData(FillMethod.Horizontal, Image.OriginLeft, 0.5f, 760, 960, 440, 640)]
    [InlineData(FillMethod.Horizontal, Image.OriginRight, 0.25f, 1060, 1160, 440, 640)]
    [InlineData(FillMethod.Vertical, Image.OriginBottom, 0.5f, 760, 1160, 540, 640)]
    [InlineData(FillMethod.Vertical, Image.OriginTop, 0.75f, 760, 1160, 440, 590)]
    public void Bar_fills_cover_the_filled_share_from_the_origin(FillMethod method, int origin, float amount, float minX, float maxX, float minY, float maxY)
    {
        var (ui, image) = FilledImage(method, origin, amount);
        using var _ = ui;
        var list = ui.Paint();
        var b = Bounds(list.Vertices);
        // A quarter from the right is 100 of 400 units, so x runs from 1060 to 1160; three
        // quarters from the top is 150 of 200, so y runs from 440 to 590.
        Assert.Equal((minX, maxX, minY, maxY), (b.MinX, b.MaxX, b.MinY, b.MaxY));
        // The texture coordinates are cut the same way: half a bar shows half the picture.
        var uv = Bounds(MemoryUvs(list.Vertices));
        // The texture spans 0 to 1, so the share of the width drawn equals the share of u shown.
        Assert.Equal((maxX - minX) / 400f, uv.MaxX - uv.MinX, 3);
        Assert.Equal((maxY - minY) / 200f, uv.MaxY - uv.MinY, 3);
        // Single also checks that the whole bar is one draw command.
        Assert.Same(image.Sprite!.Texture, list.Commands.Single().Texture);
    }

    /// <summary>
    /// Puts each texture coordinate where the position belongs, so that Bounds can measure them.
    /// </summary>
    private static Vertex2D[] MemoryUvs(ReadOnlySpan<Vertex2D> v)
    {
        var copy = new Vertex2D[v.Length];
        for (int i = 0; i < v.Length; i++) copy[i] = new Vertex2D(v[i].Uv, Vector2.Zero, v[i].Color);
        return copy;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Radial_fills_cover_their_share_of_the_area(float amount, float share)
    {
        var (ui, _) = FilledImage(FillMethod.Radial360, Image.RadialBottom, amount);
        using var __ = ui;
        var list = ui.Paint();
        // Compared to the nearest whole unit: a quarter is 20000 of 80000. The amounts are quarter
        // steps because each quadrant of the box holds a quarter of its area; between those steps,
        // angle and area need not agree in a box that is not square. At 0 there are no triangles
        // to add up.
        Assert.Equal(share * 400 * 200, Area(list.Vertices), 0);
    }

    [Fact]
    public void A_clockwise_quarter_from_the_top_covers_the_upper_right_quarter()
    {
        var (ui, _) = FilledImage(FillMethod.Radial360, Image.RadialTop, 0.25f);
        using var __ = ui;
        var b = Bounds(ui.Paint().Vertices);
        // From the centre (960, 540) to the top right corner (1160, 440). The test leaves
        // FillClockwise alone, so it also fixes clockwise as the default.
        Assert.Equal((960f, 1160f, 440f, 540f), (b.MinX, b.MaxX, b.MinY, b.MaxY));
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        using var ui = new UiFixture();
        // Borders of 10 on a 30 pixel texture split it into thirds.
        var sprite = new Sprite(new Texture(30, 30)) { Border = (10, 10, 10, 10) };
        var image = ui.Box("panel", Centre, new(400, 200));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var list = ui.Paint();
        // Three by three cells, each of two triangles with three vertices: 54.
        Assert.Equal(9 * 6, list.Vertices.Length);
        // The top-left cell is 10 x 10 units and shows the sprite's top-left third.
        var cell = list.Vertices.ToArray().Where(v => v.Position.X <= 770.01f && v.Position.Y <= 450.01f).ToArray();
        Assert.Contains(cell, v => v.Position == new Vector2(760, 440) && v.Uv == Vector2.Zero);
        Assert.Contains(list.Vertices.ToArray(), v => v.Position == new Vector2(770, 450) && MathF.Abs(v.Uv.X - 1f / 3f) < 1e-4f);

        // Smaller than its borders: they shrink together instead of overlapping.
        image.RectTransform.SizeDelta = new Vector2(10, 10);
        // The borders want 10 + 10 units but only 10 are there. If they kept their size, the
        // vertices would reach past the rect and the width would exceed 10.
        var small = Bounds(ui.Paint().Vertices);
        Assert.Equal(10f, small.MaxX - small.MinX, 3);
    }

    [Fact]
    public void Order_groups_and_masks_reach_the_draw_list()
    {
        using var ui = new UiFixture();
        var back = ui.Box("back", Centre, new(400, 400));
        back.Color = Color.Red;
        var group = back.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        // The mask clips what lies below back: its clip is pushed after back's own triangles and
        // popped before front is drawn.
        back.SceneObject.AddComponent<RectMask>();
        var child = ui.Box("child", Centre, new(100, 100), parent: back.Transform);
        child.Color = Color.Blue;
        UiBuilder.Text(child.Transform, "Hi", 40);
        ui.Box("front", Centre, new(50, 50)).Color = Color.Green;

        var list = ui.Paint();
        var kinds = list.Commands.Select(c => c.Kind).ToArray();
        Assert.Equal(new[] { DrawCommandKind.Triangles, DrawCommandKind.PushClip, DrawCommandKind.Triangles, DrawCommandKind.Text, DrawCommandKind.PopClip, DrawCommandKind.Triangles }, kinds);
        var v = list.Vertices.ToArray();
        // Each plain box adds six vertices and the text adds none to this list, so back starts at
        // 0, child at 6 and front at 12. The group's alpha of 0.5 reaches back and child; front is
        // outside the group and stays opaque.
        Assert.Equal(new Color(1, 0, 0, 0.5f), v[0].Color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), v[6].Color);
        Assert.Equal(Color.Green, v[12].Color);
        // The clip is back's own rect: 960 - 200 = 760 and 540 - 200 = 340.
        Assert.Equal(new Rect(760, 340, 400, 400), list.Commands[1].Clip);

        group.Alpha = 0f;
        // A fully transparent group leaves out its clip and text commands as well, so only front
        // remains.
        Assert.Single(ui.Paint().Commands);
    }

    [Fact]
    public void A_rotated_element_draws_rotated_triangles_and_text()
    {
        using var ui = new UiFixture();
        var wheel = ui.Box("wheel", Centre, new(400, 400));
        var label = UiBuilder.Text(wheel.Transform, "50");
        label.RectTransform.Place(Centre, new(100, 50));
        wheel.Transform.EulerAngles = new Vector3(0, 0, 90);
        var list = ui.Paint();
        var text = list.Commands.Single(c => c.Kind == DrawCommandKind.Text);
        // Turned counter-clockwise: the text's x axis points up the screen.
        Assert.Equal(-90f, text.Rotation, 2);
        wheel.Transform.LocalScale = new Vector3(2, 2, 1);
        // Text has no triangles to stretch here, so the element's scale has to arrive as a doubled
        // font size.
        Assert.Equal(2 * label.FontSize, ui.Paint().Commands.Single(c => c.Kind == DrawCommandKind.Text).Size, 2);
    }

    [Fact]
    public void Every_triangle_is_wound_like_the_draw_lists_own_quads()
    {
        using var ui = new UiFixture();
        var reference = new DrawList2D();
        // One plain quad serves as the standard, so the test needs no fixed idea of which
        // direction is right.
        reference.AddQuad(new Rect(0, 0, 10, 10), Color.White);
        // The sign of the cross product tells which way the triangle starting at i turns; 0 means
        // it has no area.
        float Turn(ReadOnlySpan<Vertex2D> v, int i)
        {
            var ab = v[i + 1].Position - v[i].Position;
            var ac = v[i + 2].Position - v[i].Position;
            return ab.X * ac.Y - ab.Y * ac.X;
        }
        float expected = MathF.Sign(Turn(reference.Vertices, 0));

        var radial = ui.Box("radial", Centre, new(200, 200), new(-300, 0));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.8f;
        var counter = ui.Box("counter", Centre, new(200, 200), new(300, 0));
        counter.Type = ImageType.Filled;
        counter.FillMethod = FillMethod.Radial360;
        // Sweeps the other way round, which would reverse the triangles if the corners were
        // written in sweep order.
        counter.FillClockwise = false;
        counter.FillAmount = 0.6f;
        var mirrored = ui.Box("mirrored", Centre, new(200, 100));
        // A negative scale on one axis mirrors the shape and so reverses the winding unless the
        // painting makes up for it.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        mirrored.Transform.EulerAngles = new Vector3(0, 0, 33);
        var panel = ui.Box("panel", Centre, new(300, 300), new(0, 300));
        panel.Sprite = SpriteFactory.RoundedRect(20);
        panel.Type = ImageType.Sliced;

        var v = ui.Paint().Vertices;
        // Makes sure the loop has real work: an empty list would pass it without a single check.
        Assert.True(v.Length > 30);
        for (int i = 0; i < v.Length; i += 3)
        {
            float turn = Turn(v, i);
            // Triangles without area are let through, since they have no direction to compare.
            Assert.True(turn == 0 || MathF.Sign(turn) == expected, $"triangle {i / 3} turns the other way");
        }
    }

    [Fact]
    public void A_raw_image_shows_a_render_target()
    {
        using var ui = new UiFixture();
        var target = Texture.CreateRenderTarget(256, 256, "minimap");
        var obj = UiBuilder.Rect(ui.Root, "map").Place(Centre, new(300, 300)).SceneObject;
        // The texture is set directly, with no sprite round it, so the command must carry the
        // render target itself.
        obj.AddComponent<RawImage>().Texture = target;
        var list = ui.Paint();
        Assert.Same(target, list.Commands.Single().Texture);
        // Two triangles: the whole target is drawn as one quad.
        Assert.Equal(6, list.Vertices.Length);
    }
}
