namespace Engine.Tests.Rendering;

/// <summary>
/// The font's sizes rasterised on the worker while the window opens are the ones the main
/// thread would have made itself, to the byte; nothing needs a GL context up to the upload.
/// </summary>
public class FontRasteriseAheadTests
{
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
                Assert.True(here.ContentBytes(codepoints.Length).AsSpan().SequenceEqual(early.ContentBytes(codepoints.Length)),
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
