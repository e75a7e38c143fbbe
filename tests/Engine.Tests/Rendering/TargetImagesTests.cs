using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>
/// Which GPU image a camera's target texture is drawn into and which one is shown: never the
/// same one in a frame once a first picture exists, and the new picture shown from the next frame.
/// </summary>
public sealed class TargetImagesTests
{
    private readonly List<uint> _made = new(), _freed = new();

    private TargetImages Make() => new(
        () => { var id = (uint)_made.Count + 1; _made.Add(id); return new RenderTexture2D { Id = id, Texture = new Texture2D { Id = id } }; },
        image => _freed.Add(image.Id));

    private static uint Draw(TargetImages t, out bool first)
    {
        first = t.StartDrawing(out var image);
        return image.Id;
    }

    [Fact]
    public void The_first_picture_goes_straight_into_the_shown_image_and_later_ones_into_the_other()
    {
        var t = Make();
        uint shown = t.Shown.Id;
        Assert.Equal(shown, Draw(t, out _));
        t.FrameDone();
        Assert.Equal(shown, t.Shown.Id);

        // From then on, frame by frame: drawn into one, the other shown, and they change places after the frame.
        for (int frame = 0; frame < 4; frame++)
        {
            uint before = t.Shown.Id;
            uint drawn = Draw(t, out _);
            Assert.NotEqual(before, drawn);
            Assert.Equal(before, t.Shown.Id);
            t.FrameDone();
            Assert.Equal(drawn, t.Shown.Id);
        }
        Assert.Equal(2, _made.Count);
    }

    [Fact]
    public void Cameras_sharing_a_texture_in_one_frame_draw_into_the_same_image_and_only_the_first_asks_for_the_swap()
    {
        var t = Make();
        Draw(t, out _);
        t.FrameDone();
        uint a = Draw(t, out bool firstA), b = Draw(t, out bool firstB);
        Assert.Equal(a, b);
        Assert.True(firstA);
        Assert.False(firstB);
        t.FrameDone();
        Assert.Equal(a, t.Shown.Id);
    }

    [Fact]
    public void A_frame_without_drawing_keeps_the_shown_picture()
    {
        var t = Make();
        Draw(t, out _);
        t.FrameDone();
        uint drawn = Draw(t, out _);
        t.FrameDone();
        t.FrameDone();
        Assert.Equal(drawn, t.Shown.Id);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Unloading_frees_every_image_made(int framesDrawn, int images)
    {
        var t = Make();
        for (int i = 0; i < framesDrawn; i++) { Draw(t, out _); t.FrameDone(); }
        t.Unload();
        Assert.Equal(images, _made.Count);
        Assert.Equal(_made.OrderBy(x => x), _freed.OrderBy(x => x));
    }
}
