using Raylib_cs;

namespace Engine;

/// <summary>
/// The GPU images behind a camera's target texture. Cameras draw into one while everything that
/// shows the texture reads the other, which holds the last finished picture; they change places
/// once the frame is drawn. Reading a picture in the frame it was drawn in made the software
/// rasteriser (llvmpipe) stop in the middle of the overlay and finish the screen's picture queued
/// so far; shown a frame later, the minimap lags by one refresh, too little to see.
/// The first picture is drawn straight into the shown image, so a texture is never shown empty.
/// </summary>
internal sealed class TargetImages
{
    private readonly Func<RenderTexture2D> _make;
    private readonly Action<RenderTexture2D> _unload;
    private RenderTexture2D _shown, _back;
    private bool _hasBack, _hasPicture, _drawing, _drawingBack;

    public TargetImages(int width, int height, bool smooth)
        : this(() => Make(width, height, smooth), Raylib.UnloadRenderTexture) { }

    /// <param name="make">Makes one GPU image (cleared).</param>
    /// <param name="unload">Frees one.</param>
    internal TargetImages(Func<RenderTexture2D> make, Action<RenderTexture2D> unload)
    {
        _make = make;
        _unload = unload;
        _shown = make();
    }

    /// <summary>The texture everything reads: the last finished picture.</summary>
    public Texture2D Shown => _shown.Texture;

    /// <summary>
    /// The image this frame's cameras draw into (all of them the same one); true the first time
    /// in a frame, when the caller must call <see cref="FrameDone"/> once the frame is drawn.
    /// </summary>
    public bool StartDrawing(out RenderTexture2D image)
    {
        bool first = !_drawing;
        if (first)
        {
            _drawing = true;
            _drawingBack = _hasPicture;
            if (_drawingBack && !_hasBack)
            {
                _back = _make();
                _hasBack = true;
            }
        }
        image = _drawingBack ? _back : _shown;
        return first;
    }

    /// <summary>The frame is drawn: what the cameras drew becomes the shown picture.</summary>
    public void FrameDone()
    {
        if (!_drawing) return;
        if (_drawingBack) (_shown, _back) = (_back, _shown);
        _hasPicture = true;
        _drawing = false;
    }

    public void Unload()
    {
        _unload(_shown);
        if (_hasBack) _unload(_back);
        _hasBack = false;
    }

    private static RenderTexture2D Make(int width, int height, bool smooth)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return target;
    }
}
