namespace Engine.Tests.Rendering;

/// <summary>
/// The font's sizes rasterised on the worker while the window opens are the ones the main
/// thread would have made itself, to the byte; nothing needs a GL context up to the upload.
/// </summary>
public class FontRasteriseAheadTests
{
    /// <summary>Everything a font is drawn from, as bytes: the sheet's pixels, the glyph rectangles and each glyph's metrics and picture.</summary>
    private static unsafe byte[] ContentBytes(FontLibrary.Sheet sheet, int glyphCount)
    {
        using var bytes = new MemoryStream();
        var image = sheet.Image;
        int pixels = image.Width * image.Height;
        bytes.Write(new ReadOnlySpan<byte>(image.Data, image.Format == Raylib_cs.PixelFormat.UncompressedGrayAlpha ? pixels * 2 : pixels * 4));
        if (sheet.Rgba != null) bytes.Write(sheet.Rgba);
        bytes.Write(new ReadOnlySpan<byte>(sheet.Recs, glyphCount * sizeof(Raylib_cs.Rectangle)));
        for (int g = 0; g < glyphCount; g++)
        {
            var glyph = sheet.Glyphs[g];
            bytes.Write(BitConverter.GetBytes(glyph.Value));
            bytes.Write(BitConverter.GetBytes(glyph.OffsetX));
            bytes.Write(BitConverter.GetBytes(glyph.OffsetY));
            bytes.Write(BitConverter.GetBytes(glyph.AdvanceX));
            if (glyph.Image.Data != null) bytes.Write(new ReadOnlySpan<byte>(glyph.Image.Data, glyph.Image.Width * glyph.Image.Height));
        }
        return bytes.ToArray();
    }

    [Fact]
    public void Every_size_made_ahead_matches_the_same_size_made_on_the_spot()
    {
        var ttf = FontLibrary.ReadBundledFont();
        Assert.NotNull(ttf);
        var codepoints = FontLibrary.Codepoints();
        using var ahead = new FontLibrary.Ahead();
        Assert.Equal(ttf, ahead.Ttf);
        // Taken smallest first while the worker makes the largest first: most are still being made when asked.
        for (int i = 0; i < FontLibrary.Sizes.Length; i++)
        {
            var early = ahead.Take(i);
            var here = FontLibrary.Sheet.Rasterise(ttf!, codepoints, FontLibrary.Sizes[i], forAtlas: true);
            Assert.NotNull(early);
            Assert.NotNull(here);
            try
            {
                Assert.Equal(FontLibrary.Sizes[i], early!.Size);
                Assert.Equal(here!.Rgba != null, early.Rgba != null);
                Assert.True(ContentBytes(here, codepoints.Length).AsSpan().SequenceEqual(ContentBytes(early, codepoints.Length)),
                    $"the {FontLibrary.Sizes[i]} px sheet made ahead differs from one made on the spot");
                Assert.Null(ahead.Take(i));
            }
            finally
            {
                early?.Free(codepoints.Length);
                here?.Free(codepoints.Length);
            }
        }
    }

    [Fact]
    public void Sheets_nobody_took_are_freed_while_the_worker_may_still_be_making_them()
    {
        for (int round = 0; round < 3; round++)
        {
            var ahead = new FontLibrary.Ahead();
            // Only some are taken (as when the first screen asks for few sizes); the rest go with the library.
            ahead.Take(FontLibrary.Sizes.Length - 1)?.Free(ahead.Codepoints.Length);
            ahead.Dispose();
            for (int i = 0; i < FontLibrary.Sizes.Length; i++) Assert.Null(ahead.Take(i));
        }
    }
}
