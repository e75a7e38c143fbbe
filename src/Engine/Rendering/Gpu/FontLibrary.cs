using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The bundled font (DejaVu Sans) rasterised at a few sizes on demand; text is drawn from the
/// smallest atlas at least as large as asked, so it stays sharp. Needs a GL context.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    private static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly byte[] _ttf;
    private readonly int[] _codepoints;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly ApproximateTextMeasurer _approximate = new();
    private bool _failed;

    public FontLibrary()
    {
        using var stream = typeof(FontLibrary).Assembly.GetManifestResourceStream("Engine.Fonts.DejaVuSans.ttf");
        if (stream == null)
        {
            Log.Error("The bundled font is missing from the engine; text uses raylib's small built-in font");
            _ttf = Array.Empty<byte>();
            _failed = true;
        }
        else
        {
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            _ttf = ms.ToArray();
        }
        _codepoints = Codepoints();
    }

    /// <summary>Latin letters, punctuation, currency, arrows and the few symbols the game shows.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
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
        var font = Raylib.LoadFontFromMemory(".ttf", _ttf, Sizes[i], _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            Log.Error("The bundled font could not be loaded; text uses raylib's small built-in font");
            _failed = true;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[i] = font;
        return font;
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
        return Raylib.MeasureTextEx(For(size), text, size, 0f);
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Raylib.DrawTextEx(For(size), text, topLeft, size, 0f, new Raylib_cs.Color(r, g, b, a));
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } f) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
