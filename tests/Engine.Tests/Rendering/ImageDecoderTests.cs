/*
 * Checks what ImageDecoder accepts and refuses: exact pixels for PNG, approximate colours for
 * JPEG, and false with a null texture for bytes it cannot decode. Tests that read the warning make
 * a HeadlessHost first, as its LogCapture holds the text.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Rendering;

public class ImageDecoderTests
{
    [Fact]
    public void A_png_decodes_to_the_same_pixels_with_the_top_row_first()
    {
        // Red follows the column and green the row, so a flipped or transposed image fails; alpha
        // is 128 only in column 4.
        var png = TinyPng.Encode(5, 3, (x, y) => ((byte)(x * 50), (byte)(y * 100), 7, (byte)(x == 4 ? 128 : 255)));

        Assert.True(ImageDecoder.TryDecode(png, out var texture, "gradient"));
        Assert.Equal(5, texture!.Width);
        Assert.Equal(3, texture.Height);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
            {
                // Four bytes per pixel, rows from the top: x = 2, y = 1 starts at (5 + 2) * 4 =
                // 28.
                int i = (y * 5 + x) * 4;
                Assert.Equal(new byte[] { (byte)(x * 50), (byte)(y * 100), 7, (byte)(x == 4 ? 128 : 255) }, texture.Pixels[i..(i + 4)]);
            }
    }

    [Fact]
    public void A_jpeg_decodes_with_its_colours_in_place()
    {
        var jpeg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "Assets", "red-blue.jpg"));

        Assert.True(ImageDecoder.TryDecodeSprite(jpeg, out var sprite, "red-blue"));
        var t = sprite!.Texture;
        Assert.Equal((32, 8), (t.Width, t.Height));
        Assert.Equal(new Rect(0, 0, 32, 8), sprite.Region);
        // Both samples lie well inside their halves, and the bounds are loose because JPEG is
        // lossy and blurs colours near the edge.
        var left = t.GetPixel(4, 4);
        var right = t.GetPixel(27, 4);
        Assert.True(left.R > 0.8f && left.B < 0.35f, $"left half should be red, was {left}");
        Assert.True(right.B > 0.75f && right.R < 0.25f, $"right half should be blue, was {right}");
    }

    /// <summary>
    /// The truncated PNG keeps 40 bytes: the 8-byte signature, the 25-byte header chunk and 7 bytes
    /// of what follows, so its header is whole but its pixels are not.
    /// </summary>
    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", "<html>not found</html>"u8.ToArray() },
        { "png signature only", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A } },
        { "truncated png", TinyPng.Encode(4, 4, (_, _) => (1, 2, 3, 255))[..40] },
        { "jpeg start only", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 } },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_are_not_an_image_give_false_and_a_warning(string what, byte[] bytes)
    {
        using var host = new HeadlessHost();

        Assert.False(ImageDecoder.TryDecode(bytes, out var texture, what));
        Assert.Null(texture);
        Assert.True(host.LogCapture!.Contains($"Image '{what}' could not be decoded"), string.Join("\n", host.LogCapture.Texts));
    }

    [Fact]
    public void Null_gives_false()
    {
        Assert.False(ImageDecoder.TryDecode(null, out var texture));
        Assert.Null(texture);
    }

    [Theory]
    [InlineData(4097, 16)]
    [InlineData(16, 5000)]
    [InlineData(100000, 100000)]
    public void An_image_past_the_size_cap_is_refused_from_its_header(int width, int height)
    {
        using var host = new HeadlessHost();
        // A real small image whose header claims a huge size: the decoder must not trust it.
        var png = TinyPng.Encode(2, 2, (_, _) => (9, 9, 9, 255));
        // Width sits at byte 16, after the signature (8), chunk length (4) and chunk type (4);
        // height follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);

        Assert.False(ImageDecoder.TryDecode(png, out _, "huge"));
        // The header's checksum no longer matches either, so the message is what proves the size
        // caused the refusal.
        Assert.True(host.LogCapture!.Contains("outside 1..4096"), string.Join("\n", host.LogCapture.Texts));
    }

    [Fact]
    public void An_image_at_the_size_cap_decodes()
    {
        // One row is enough to reach the cap while the image stays small; (byte)x simply wraps
        // every 256 columns.
        var png = TinyPng.Encode(ImageDecoder.MaxDimension, 1, (x, _) => ((byte)x, 0, 0, 255));
        Assert.True(ImageDecoder.TryDecode(png, out var t));
        Assert.Equal(ImageDecoder.MaxDimension, t!.Width);
    }
}
