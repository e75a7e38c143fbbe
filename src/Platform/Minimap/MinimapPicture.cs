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
        }
    }

    private RawImage? _image;
    private RectTransform? _rect;

    protected override void Awake()
    {
        _image = GetComponent<RawImage>();
        _rect = GetComponent<RectTransform>();
    }

    /// <summary>Called by the camera as it refreshes: the picture's size on screen is needed only for the pictures drawn.</summary>
    internal void Fit(MinimapCamera camera)
    {
        if (_image == null || _rect == null) return;
        var shown = _rect.GetScreenRect();
        int pixels = (int)MathF.Ceiling(MathF.Max(shown.Width, shown.Height));
        if (pixels != camera.ShownPixels) camera.ShownPixels = pixels;
        var part = camera.DrawnPart;
        if (_image.UvRect != part) _image.UvRect = part;
    }
}
