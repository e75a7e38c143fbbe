/*
 * Checks generated UI sprites by reading their texture pixels back instead of comparing stored
 * images. The icon theory runs once per IconKind value and measures each texture through Coverage,
 * while the panel test probes single pixels at the centre, edge and corner. Each test opens its
 * own HeadlessHost before asking the factory for a sprite.
 */
namespace Engine.Tests.UI;

public class SpriteFactoryTests
{
    /// <summary>
    /// Returns the share of pixels with alpha above 0.5, so faint antialiased edges do not count.
    /// Pixel (0, 0) stands for the corners.
    /// </summary>
    private static float Coverage(Texture t, out float cornerAlpha)
    {
        int opaque = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (t.GetPixel(x, y).A > 0.5f) opaque++;
        cornerAlpha = t.GetPixel(0, 0).A;
        return opaque / (float)(t.Width * t.Height);
    }

    public static TheoryData<IconKind> Kinds()
    {
        // Built from the enum, so a newly added icon kind is tested without editing this class.
        var data = new TheoryData<IconKind>();
        foreach (var k in Enum.GetValues<IconKind>()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_icon_is_a_shape_with_empty_corners_in_white_and_in_colour(IconKind kind)
    {
        using var host = new HeadlessHost();
        var white = SpriteFactory.Icon(kind, 64).Texture;
        float coverage = Coverage(white, out float corner);
        Assert.InRange(coverage, 0.08f, 0.85f);
        Assert.Equal(0f, corner);
        var coloured = SpriteFactory.ColorIcon(kind, 64).Texture;
        Assert.InRange(Coverage(coloured, out corner), 0.08f, 0.9f);
        Assert.Equal(0f, corner);
    }

    [Fact]
    public void Panels_are_nine_sliced_rounded_and_cached_per_parameters()
    {
        using var host = new HeadlessHost();
        var panel = SpriteFactory.RoundedRect(24);
        Assert.Same(panel, SpriteFactory.RoundedRect(24));
        Assert.NotSame(panel, SpriteFactory.RoundedRect(12));
        Assert.Equal((25f, 25f, 25f, 25f), panel.Border);
        var t = panel.Texture;
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A);
        // Precision 1 compares after rounding to one decimal, which lets a slightly soft edge
        // pass.
        Assert.Equal(1f, t.GetPixel(t.Width / 2, 0).A, 1);

        var ring = SpriteFactory.RoundedOutline(24, 4).Texture;
        // The outline must be hollow: clear in the middle, solid one pixel in from the edge.
        Assert.Equal(0f, ring.GetPixel(ring.Width / 2, ring.Height / 2).A);
        Assert.Equal(1f, ring.GetPixel(ring.Width / 2, 1).A, 1);

        var shadow = SpriteFactory.SoftShadow(16, 20).Texture;
        Assert.True(shadow.GetPixel(shadow.Width / 2, shadow.Height / 2).A > 0.9f);
        Assert.True(shadow.GetPixel(shadow.Width / 2, 0).A < 0.05f);

        var gradient = SpriteFactory.Gradient(Color.Black, Color.White).Texture;
        Assert.Equal(Color.Black, gradient.GetPixel(0, 0));
        Assert.Equal(Color.White, gradient.GetPixel(0, gradient.Height - 1));
    }
}
