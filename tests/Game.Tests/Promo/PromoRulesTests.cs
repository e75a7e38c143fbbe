/*
 * Checks how promotion data from outside is turned into store links and icon textures. Link tests
 * compare the built address with what the recording opener received. Icon tests encode PNG files
 * by hand, because the row filter must be chosen per case, and compare the decoded pixels with the
 * source. Bad input must end in null and a logged warning, and icon files must come from the data
 * folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;
using Lumeno.SelfCrossPromo;
using ServiceEmulator;

namespace Game.Tests.Promo;

/// <summary>The rules for outside data: store ids, store links, the icon reader.</summary>
public class PromoRulesTests
{
    [Theory]
    [InlineData("com.lumeno.app", "&referrer=a%3Db", "https://play.google.com/store/apps/details?id=com.lumeno.app&referrer=a%3Db")]
    [InlineData("com.lumeno.app", "", "https://play.google.com/store/apps/details?id=com.lumeno.app")]
    [InlineData("com.lumeno.app", null, "https://play.google.com/store/apps/details?id=com.lumeno.app")]
    [InlineData("com.lumeno.app", "@evil.example/x", "https://play.google.com/store/apps/details?id=com.lumeno.app@evil.example/x")]
    [InlineData("com.lumeno.app", "#frag", "https://play.google.com/store/apps/details?id=com.lumeno.app#frag")]
    [InlineData("com.lumeno.app", "\r\nX: y", null)]
    [InlineData("evil.example/", "", null)]
    [InlineData("a@evil.example", "", null)]
    [InlineData("", "", null)]
    public void Store_links_go_only_to_the_store_host_over_https(string id, string? utm, string? expected)
    {
        using var host = new HeadlessHost();
        var url = StoreLink.For(id, utm, out var problem);
        Assert.Equal(expected, url);
        // A problem text is given exactly when there is no link, so callers may test either one.
        Assert.Equal(expected == null, problem.Length > 0);
        if (url != null) Assert.Equal("play.google.com", new Uri(url).Host);

        // The action can be invoked even for a refused link: it then opens nothing and logs a
        // warning that starts with the caller's prefix.
        StoreLink.OpenAction(id, utm, "Test: ")();
        var opener = (RecordingLinkOpener)host.Runtime.Links;
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, opener.Opened);
        if (expected == null) Assert.True(host.LogCapture!.Contains("Test: store link not opened: ", LogLevel.Warning));
    }

    /// <summary>
    /// Only the host part changes; the https scheme, the path and the id parameter stay as they
    /// are.
    /// </summary>
    [Fact]
    public void The_store_host_is_a_setting()
    {
        using var host = new HeadlessHost();
        StoreLink.StoreWebHost = "store.lumeno.example";
        Assert.Equal("https://store.lumeno.example/store/apps/details?id=com.a", StoreLink.For("com.a", "", out _));
    }

    // ---------- icons ----------

    /// <summary>A PNG of colour type 2 (RGB) or 6 (RGBA) with every row filtered by <paramref name="filter"/>.</summary>
    private static byte[] FilteredPng(int w, int h, byte[] rgba, int colorType, int filter)
    {
        // The input has four bytes per pixel in both cases; colour type 2 copies the first three
        // and drops alpha.
        int bpp = colorType == 6 ? 4 : 3;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * bpp];
            for (int x = 0; x < w; x++)
                for (int c = 0; c < bpp; c++) rows[y][x * bpp + c] = rgba[(y * w + x) * 4 + c];
        }
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < h; y++)
            {
                z.WriteByte((byte)filter);
                for (int i = 0; i < rows[y].Length; i++)
                {
                    // The neighbours are a to the left, b above and c above left, taken from the
                    // unfiltered rows; those outside the image count as 0. "Left" means one whole
                    // pixel back, hence the step of bpp bytes.
                    int a = i >= bpp ? rows[y][i - bpp] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= bpp && y > 0 ? rows[y - 1][i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // The last arm is the Paeth predictor, with ties going to a, then b. With a =
                    // 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is
                    // chosen.
                    int predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                    // The cast wraps modulo 256, which the format relies on: 5 - 20 is stored as
                    // 241, and a decoder adding 20 gets 261, which wraps back to 5.
                    z.WriteByte((byte)(rows[y][i] - predictor));
                }
            }
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Width and height take the first 8 bytes, then come the bit depth of 8 and the colour
        // type. The last three stay 0: standard compression, standard filtering, no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = (byte)colorType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: 4 bytes of big-endian data length, 4 of type, the data and a CRC. The
    /// CRC covers type and data but not the length, so its span starts at 4.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var buffer = new byte[8 + data.Length + 4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, buffer, 4);
        data.CopyTo(buffer, 8);
        BinaryPrimitives.WriteUInt32BigEndian(buffer.AsSpan(8 + data.Length), PngWriter.Crc32(buffer.AsSpan(4, 4 + data.Length)));
        s.Write(buffer);
    }

    /// <summary>
    /// Random pixels make a wrong predictor show up, where a plain colour could hide it; the fixed
    /// seed makes a failure repeatable.
    /// </summary>
    private static byte[] Noise(int w, int h, int seed)
    {
        var r = new Random(seed);
        var rgba = new byte[w * h * 4];
        r.NextBytes(rgba);
        return rgba;
    }

    /// <summary>
    /// Covers all five filters with alpha, and the two that combine several neighbours without it.
    /// The seed differs per row: type 6 with filter 4 gives 64.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(6, 1)]
    [InlineData(6, 2)]
    [InlineData(6, 3)]
    [InlineData(6, 4)]
    [InlineData(2, 4)]
    [InlineData(2, 3)]
    public void Icons_decode_to_their_exact_pixels_whatever_the_row_filter(int colorType, int filter)
    {
        using var host = new HeadlessHost();
        var rgba = Noise(7, 5, colorType * 10 + filter);
        // Colour type 2 stores no alpha, so the expected pixels must be opaque before they are
        // compared.
        if (colorType == 2) for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var texture = IconDecoding.Decode(FilteredPng(7, 5, rgba, colorType, filter), "t");
        Assert.NotNull(texture);
        Assert.Equal((7, 5), (texture!.Width, texture.Height));
        Assert.Equal(rgba, texture.Pixels);
    }

    public static TheoryData<string, byte[]> NotImages()
    {
        var good = SampleIcons.Plain(4, "#FF0000");
        var huge = FilteredPng(1, 1, new byte[4], 6, 0);
        // Byte 16 is where the width starts: 8 bytes of signature, 4 of chunk length and 4 of
        // chunk type come before it.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        return new TheoryData<string, byte[]>
        {
            { "nothing", Array.Empty<byte>() },
            { "text", "<html>404</html>"u8.ToArray() },
            { "a JPEG header only", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 } },
            { "half a PNG", good[..(good.Length / 2)] },
            { "an absurd size", huge },
            { "the signature alone", good[..8] },
        };
    }

    /// <summary>
    /// The warning must carry the name passed to Decode, which is how a log reader finds the bad
    /// icon.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_are_no_image_give_no_texture_and_a_warning_never_an_exception(string what, byte[] bytes)
    {
        using var host = new HeadlessHost();
        Assert.Null(IconDecoding.Decode(bytes, what));
        Assert.True(host.LogCapture!.Contains($"Image '{what}' could not be decoded: ", LogLevel.Warning));
    }

    [Fact]
    public void Icon_files_are_read_only_from_inside_the_data_folder()
    {
        using var host = new HeadlessHost();
        var inside = Path.Combine(host.DataPath, "SelfCrossPromo_com.a.png");
        File.WriteAllBytes(inside, SampleIcons.Plain(4, "#00FF00"));
        var outside = Path.Combine(Path.GetTempPath(), "policechase-outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(outside, SampleIcons.Plain(4, "#00FF00"));
        try
        {
            Assert.NotNull(SelfCrossPromoUtils.LoadPNG(inside));
            Assert.Null(SelfCrossPromoUtils.LoadPNG(outside));
            // This path begins with the data folder and leaves it through "..", so comparing the
            // start of the raw text would not be enough.
            Assert.Null(SelfCrossPromoUtils.LoadPNG(Path.Combine(host.DataPath, "..", Path.GetFileName(outside))));
            // The sprite is looked up by app id alone; the file written above has the name that
            // the id leads to.
            var sprite = SelfCrossPromoUtils.GetSprite("com.a")!;
            Assert.Equal(new Rect(0, 0, 4, 4), sprite.Region);
            // Each load has its own pixel array, so changing one texture's pixels leaves the other
            // alone.
            Assert.NotSame(SelfCrossPromoUtils.LoadPNG(inside)!.Pixels, sprite.Texture.Pixels);
        }
        finally { File.Delete(outside); }
    }
}
