using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The bundled font (DejaVu Sans) rasterised at a few sizes on demand; text is drawn from the
/// smallest size at least as large as asked, so it stays sharp. Sizes up to
/// <see cref="LargestInAtlas"/> live in the shared texture atlas with the UI's pictures, so text
/// and panels draw together. Needs a GL context.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    private const int LargestInAtlas = 48;
    private const int GlyphPadding = 4;
    internal static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly bool[] _inAtlas = new bool[Sizes.Length];
    private readonly TextureAtlas? _atlas;
    private readonly byte[] _ttf;
    private readonly int[] _codepoints;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly ApproximateTextMeasurer _approximate = new();
    // Sizes of texts measured on the main thread, by text and size (changing texts such as clocks pass through).
    private const int MeasuredLimit = 4096;
    private readonly Dictionary<(string Text, float Size), Vector2> _measured = new();
    private bool _failed;
    private static Ahead? s_ahead;
    private readonly Ahead? _ahead;

    public FontLibrary(TextureAtlas? atlas = null)
    {
        _atlas = atlas;
        _ahead = Interlocked.Exchange(ref s_ahead, null);
        var ttf = _ahead?.Ttf ?? ReadBundledFont();
        if (ttf == null)
        {
            Log.Error("The bundled font is missing from the engine; text uses raylib's small built-in font");
            _ttf = Array.Empty<byte>();
            _failed = true;
        }
        else _ttf = ttf;
        _codepoints = _ahead?.Codepoints ?? Codepoints();
    }

    internal static byte[]? ReadBundledFont()
    {
        using var stream = typeof(FontLibrary).Assembly.GetManifestResourceStream("Engine.Fonts.DejaVuSans.ttf");
        if (stream == null) return null;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Starts rasterising every size on a worker thread (glyph tables and sheets are CPU work);
    /// the next font library made takes them, so a window host calls this before its window
    /// opens and the first frame only uploads. Sizes nobody asks for are freed with the library.
    /// </summary>
    public static void RasteriseAhead() => Interlocked.Exchange(ref s_ahead, new Ahead())?.Dispose();

    /// <summary>Frees sheets rasterised ahead that no library took (the window did not open).</summary>
    public static void DiscardAhead() => Interlocked.Exchange(ref s_ahead, null)?.Dispose();

    /// <summary>Latin letters, punctuation, currency, arrows and the few symbols the game shows.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        for (int c = 0x2030; c <= 0x203A; c++) list.Add(c);
        for (int c = 0x2190; c <= 0x2195; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2212, 0x221E, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2714, 0x2715, 0x2716 });
        return list.ToArray();
    }

    public Font For(float size)
    {
        if (_failed) return Raylib.GetFontDefault();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < size) i++;
        if (_fonts[i] is { } loaded) return loaded;
        var sheet = _ahead?.Take(i) ?? Sheet.Rasterise(_ttf, _codepoints, Sizes[i], _atlas != null);
        var font = sheet == null ? null : Upload(sheet, out _inAtlas[i]);
        if (font is not { } f)
        {
            Log.Error("The bundled font could not be loaded; text uses raylib's small built-in font");
            _failed = true;
            return Raylib.GetFontDefault();
        }
        _fonts[i] = f;
        return f;
    }

    /// <summary>Puts a rasterised size on the GPU: into the shared atlas when it is small and there is room, else into its own texture.</summary>
    private Font? Upload(Sheet sheet, out bool inAtlas)
    {
        inAtlas = false;
        var font = new Font { BaseSize = sheet.Size, GlyphCount = _codepoints.Length, GlyphPadding = GlyphPadding, Recs = sheet.Recs, Glyphs = sheet.Glyphs };
        try
        {
            if (_atlas != null && sheet.Rgba != null)
            {
                if (_atlas.TryPin(sheet.Image.Width, sheet.Image.Height, sheet.Rgba, out int x, out int y))
                {
                    for (int g = 0; g < _codepoints.Length; g++) { sheet.Recs[g].X += x; sheet.Recs[g].Y += y; }
                    font.Texture = _atlas.Texture;
                    inAtlas = true;
                    return font;
                }
            }
            // Uploaded as it is: the GPU reads two channels as white with coverage, as RGBA would be.
            font.Texture = Raylib.LoadTextureFromImage(sheet.Image);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
        finally { sheet.ReleaseImage(); }
    }

    /// <summary>
    /// The CPU half of one size: glyph tables, glyph rectangles and the sheet image (with its RGBA
    /// copy when it may go into the atlas). Thread-safe to make; uploading takes the GL thread.
    /// </summary>
    internal sealed class Sheet
    {
        public int Size;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Image;
        public byte[]? Rgba;

        public static Sheet? Rasterise(byte[] ttf, int[] codepoints, int size, bool forAtlas)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (image.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            // Converting may replace the image's pixels (a sheet that is not grey-alpha), so it is kept after.
            var rgba = forAtlas && size <= LargestInAtlas ? ToRgba(&image) : null;
            return new Sheet { Size = size, Glyphs = glyphs, Recs = recs, Image = image, Rgba = rgba };
        }

        /// <summary>The sheet image is not needed once uploaded; the glyph tables stay with the font.</summary>
        public void ReleaseImage()
        {
            if (Image.Data != null) Raylib.UnloadImage(Image);
            Image = default;
            Rgba = null;
        }

        /// <summary>Frees everything of a sheet that was never uploaded.</summary>
        public void Free(int glyphCount)
        {
            ReleaseImage();
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, glyphCount);
            if (Recs != null) Raylib.MemFree(Recs);
            Glyphs = null;
            Recs = null;
        }
    }

    /// <summary>The font read and every size rasterised on a worker thread, largest first (it takes longest).</summary>
    internal sealed class Ahead : IDisposable
    {
        private readonly Task<Sheet?>?[] _sheets = new Task<Sheet?>?[Sizes.Length];
        private readonly TaskCompletionSource<byte[]?> _ttf = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Ahead()
        {
            var sources = new TaskCompletionSource<Sheet?>[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
            {
                sources[i] = new TaskCompletionSource<Sheet?>(TaskCreationOptions.RunContinuationsAsynchronously);
                _sheets[i] = sources[i].Task;
            }
            // One worker, one size after another: the window's own start needs the other cores.
            var worker = new Thread(() =>
            {
                byte[]? ttf = null;
                // Nothing may escape a thread of its own: a failure here only leaves the library to read the font itself.
                try { ttf = ReadBundledFont(); }
                catch (Exception) { ttf = null; }
                _ttf.SetResult(ttf);
                for (int i = Sizes.Length - 1; i >= 0; i--)
                {
                    try { sources[i].SetResult(ttf == null ? null : Sheet.Rasterise(ttf, Codepoints, Sizes[i], forAtlas: true)); }
                    catch (Exception e) { sources[i].SetException(e); }
                }
            }) { IsBackground = true, Name = "Font rasteriser" };
            worker.Start();
        }

        /// <summary>The bundled font's bytes once read; null when the engine lacks it.</summary>
        public byte[]? Ttf => _ttf.Task.GetAwaiter().GetResult();
        public int[] Codepoints { get; } = FontLibrary.Codepoints();

        /// <summary>The sheet of size index <paramref name="i"/>, waiting for it if need be; null when it failed or was taken.</summary>
        public Sheet? Take(int i)
        {
            var task = Interlocked.Exchange(ref _sheets[i], null);
            if (task == null) return null;
            try { return task.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Warning($"Rasterising the font at {Sizes[i]} px ahead failed ({e.Message}); trying again");
                return null;
            }
        }

        /// <summary>Frees every sheet not taken; one still being made is freed when the worker is done with it (nothing waits).</summary>
        public void Dispose()
        {
            int glyphs = Codepoints.Length;
            for (int i = 0; i < _sheets.Length; i++)
            {
                var task = Interlocked.Exchange(ref _sheets[i], null);
                if (task == null) continue;
                if (task.IsCompleted) FreeResult(task, glyphs);
                else task.ContinueWith(t => FreeResult(t, glyphs), TaskScheduler.Default);
            }
        }

        private static void FreeResult(Task<Sheet?> task, int glyphs)
        {
            if (task.Status == TaskStatus.RanToCompletion) task.Result?.Free(glyphs);
        }
    }

    /// <summary>
    /// The glyph sheet as RGBA bytes. raylib's own ImageFormat goes through a float per channel
    /// and took most of the first frame; the sheet is grey-alpha, so the copy is direct.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] ToRgba(Image* image)
    {
        int pixels = image->Width * image->Height;
        var rgba = new byte[pixels * 4];
        if (image->Format == PixelFormat.UncompressedGrayAlpha)
        {
            var src = new ReadOnlySpan<byte>(image->Data, pixels * 2);
            for (int i = 0, o = 0; i < src.Length; i += 2, o += 4)
            {
                byte g = src[i];
                rgba[o] = g; rgba[o + 1] = g; rgba[o + 2] = g; rgba[o + 3] = src[i + 1];
            }
            return rgba;
        }
        Raylib.ImageFormat(image, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(image->Data, rgba.Length).CopyTo(rgba);
        return rgba;
    }

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, MathF.Max(0, size));
        // Loading a size needs the GL context, which lives on the main thread; elsewhere measure
        // with a size already loaded (scaled to the asked size), or approximately.
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            var loaded = Array.FindLast(_fonts, f => f != null);
            return loaded is { } f && !_failed ? Raylib.MeasureTextEx(f, text, size, 0f) : _approximate.Measure(text, size);
        }
        // The UI measures the same lines every frame; each raylib call copies the text to UTF-8.
        var key = (text, size);
        if (_measured.TryGetValue(key, out var known)) return known;
        var measured = Raylib.MeasureTextEx(For(size), text, size, 0f);
        if (_measured.Count >= MeasuredLimit) _measured.Clear();
        _measured[key] = measured;
        return measured;
    }

    /// <summary>Text with its top-left corner at <paramref name="topLeft"/>, turned clockwise about that corner.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Color color, float rotationDegrees = 0f)
    {
        var (r, g, b, a) = color.ToBytes();
        var tint = new Raylib_cs.Color(r, g, b, a);
        if (rotationDegrees == 0f) Raylib.DrawTextEx(For(size), text, topLeft, size, 0f, tint);
        else Raylib.DrawTextPro(For(size), text, topLeft, Vector2.Zero, rotationDegrees, size, 0f, tint);
    }

    /// <summary>Frees the sizes rasterised ahead that nothing has asked for; they are rasterised on demand from then on.</summary>
    public void ReleaseAhead() => _ahead?.Dispose();

    public void Dispose()
    {
        _ahead?.Dispose();
        _measured.Clear();
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is not { } f) continue;
            // A font in the atlas does not own its texture; free only its glyph tables.
            if (!_inAtlas[i]) Raylib.UnloadTexture(f.Texture);
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
            _fonts[i] = null;
        }
    }
}
