using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// One large GPU texture holding many small pictures (UI sprites, small font sizes), so a screen
/// of panels, icons and text draws in a few calls instead of one per picture (each call is
/// costly on a software renderer). Pinned regions (fonts) fill from the bottom and stay; sprites
/// fill shelves from the top and are all dropped together when the atlas runs full.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int Size = 2048;
    public const int MaxSprite = 256;
    private const int Pad = 2;
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _shelfX, _shelfY, _shelfHeight;
    private int _pinnedX, _pinnedY = Size, _pinnedHeight;
    private int _resetFrame = -1;

    private readonly record struct Entry(int X, int Y, int Width, int Height, int Version);

    private readonly RenderCounter? _counts;

    public unsafe TextureAtlas(RenderCounter? counts = null)
    {
        _counts = counts;
        Id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        Texture = new RlTexture { Id = Id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        // Start transparent: a region read before its upload shows nothing rather than garbage.
        var clear = new byte[Size * 64 * 4];
        for (int y = 0; y < Size; y += 64) Raylib.UpdateTextureRec(Texture, new Rectangle(0, y, Size, 64), clear);
    }

    public uint Id { get; }
    public RlTexture Texture { get; }

    /// <summary>
    /// The region of <paramref name="texture"/> in the atlas as (x, y, width, height) in atlas
    /// pixels, placing or refreshing it first; false when it does not belong in the atlas.
    /// </summary>
    public bool TryGet(Texture texture, int frame, out (int X, int Y, int Width, int Height) region)
    {
        region = default;
        if (texture.IsRenderTarget || !texture.Smooth || texture.Width > MaxSprite || texture.Height > MaxSprite) return false;
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                Upload(e.X, e.Y, texture.Width, texture.Height, texture.Pixels);
                _entries[texture] = e with { Version = texture.Version };
            }
            region = (e.X, e.Y, e.Width, e.Height);
            return true;
        }
        if (!Allocate(texture.Width, texture.Height, out int x, out int y))
        {
            // Full: start the sprite shelves again (at most once a frame, so a set that cannot fit falls back instead of thrashing).
            if (_resetFrame == frame) return false;
            _resetFrame = frame;
            // Triangles queued this frame still point at the old pictures: draw them before overwriting.
            Rlgl.DrawRenderBatchActive();
            _entries.Clear();
            _shelfX = _shelfY = _shelfHeight = 0;
            if (!Allocate(texture.Width, texture.Height, out x, out y)) return false;
        }
        Upload(x, y, texture.Width, texture.Height, texture.Pixels);
        _entries[texture] = new Entry(x, y, texture.Width, texture.Height, texture.Version);
        region = (x, y, texture.Width, texture.Height);
        return true;
    }

    /// <summary>A region that is never dropped (a font's glyphs), filled from the bottom; false when there is no room.</summary>
    public bool TryPin(int width, int height, byte[] rgba, out int x, out int y)
    {
        x = y = 0;
        int w = width + 2 * Pad, h = height + 2 * Pad;
        if (w > Size) return false;
        if (_pinnedX + w > Size) { _pinnedY -= _pinnedHeight; _pinnedX = 0; _pinnedHeight = 0; }
        int top = _pinnedY - Math.Max(_pinnedHeight, h);
        // Keep clear of the sprite shelves, leaving them at least half the atlas.
        if (top < Math.Max(Size / 2, _shelfY + _shelfHeight)) return false;
        if (h > _pinnedHeight) _pinnedHeight = h;
        x = _pinnedX + Pad;
        y = _pinnedY - _pinnedHeight + Pad;
        _pinnedX += w;
        Upload(x, y, width, height, rgba);
        return true;
    }

    private bool Allocate(int width, int height, out int x, out int y)
    {
        int w = width + 2 * Pad, h = height + 2 * Pad;
        if (_shelfX + w > Size) { _shelfY += _shelfHeight; _shelfX = 0; _shelfHeight = 0; }
        int limit = _pinnedY - _pinnedHeight;
        if (_shelfY + h > limit) { x = y = 0; return false; }
        x = _shelfX + Pad;
        y = _shelfY + Pad;
        _shelfX += w;
        if (h > _shelfHeight) _shelfHeight = h;
        return true;
    }

    /// <summary>Writes the picture with its edge pixels repeated into the padding, so smooth sampling never picks up a neighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Upload(int x, int y, int width, int height, byte[] rgba)
    {
        if (_counts != null) _counts.AtlasUploads++;
        int w = width + 2 * Pad, h = height + 2 * Pad;
        var padded = new byte[w * h * 4];
        // Whole rows at a time: pixel-by-pixel copies made a font sheet cost milliseconds.
        var source = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        var target = MemoryMarshal.Cast<byte, uint>(padded.AsSpan());
        for (int py = 0; py < h; py++)
        {
            int sy = Math.Clamp(py - Pad, 0, height - 1);
            var from = source.Slice(sy * width, width);
            var row = target.Slice(py * w, w);
            from.CopyTo(row.Slice(Pad));
            row.Slice(0, Pad).Fill(from[0]);
            row.Slice(Pad + width).Fill(from[width - 1]);
        }
        Raylib.UpdateTextureRec(Texture, new Rectangle(x - Pad, y - Pad, w, h), padded);
    }

    public void Dispose() => Rlgl.UnloadTexture(Id);
}
