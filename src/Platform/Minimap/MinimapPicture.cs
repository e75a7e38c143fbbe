using Engine;
using Engine.UI;

namespace Platform.Minimap;

/// <summary>
/// On the raw image that shows a <see cref="MinimapCamera"/>'s texture: tells the camera how many
/// pixels the picture covers on screen, so it draws the map at that size and no larger, and shows
/// just the part of the texture the camera drew.
/// </summary>
public sealed class MinimapPicture : Component
{
    private MinimapCamera? _camera;

    /// <summary>The camera whose texture this picture shows; it sizes the picture at each refresh.</summary>
    public MinimapCamera? Camera
    {
        get => _camera;
        set
        {
            if (_camera.IsAlive() && ReferenceEquals(_camera!.Picture, this)) _camera.Picture = null;
            _camera = value;
            if (value != null) value.Picture = this;
            Refit();
        }
    }

    private RawImage? _image;
    private RectTransform? _rect;
    // The screen size the picture was last fitted at: its rectangle follows the screen.
    private int _fittedWidth = -1, _fittedHeight = -1;

    protected override void Awake()
    {
        _image = GetComponent<RawImage>();
        _rect = GetComponent<RectTransform>();
    }

    protected override void OnEnable() => Refit();

    /// <summary>Measures the picture again at the next refresh (after something other than the screen resized it).</summary>
    public void Refit() => _fittedWidth = _fittedHeight = -1;

    /// <summary>Called by the camera as it refreshes: the picture's size on screen is needed only for the pictures drawn, and only once per screen size.</summary>
    internal void Fit(MinimapCamera camera)
    {
        if (_image == null || _rect == null) return;
        int width = Screen.Width, height = Screen.Height;
        if (width == _fittedWidth && height == _fittedHeight) return;
        _fittedWidth = width;
        _fittedHeight = height;
        var shown = _rect.GetScreenRect();
        int pixels = (int)MathF.Ceiling(MathF.Max(shown.Width, shown.Height));
        if (pixels != camera.ShownPixels) camera.ShownPixels = pixels;
        var part = camera.DrawnPart;
        if (_image.UvRect != part) _image.UvRect = part;
    }
}
