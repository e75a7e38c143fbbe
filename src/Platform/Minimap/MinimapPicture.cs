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
    public MinimapCamera? Camera { get; set; }

    private RawImage? _image;
    private RectTransform? _rect;

    protected override void Awake()
    {
        _image = GetComponent<RawImage>();
        _rect = GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        var camera = Camera;
        if (_image == null || _rect == null || !camera.IsAlive()) return;
        var shown = _rect.GetScreenRect();
        int pixels = (int)MathF.Ceiling(MathF.Max(shown.Width, shown.Height));
        if (pixels != camera!.ShownPixels) camera.ShownPixels = pixels;
        var part = camera.DrawnPart;
        if (_image.UvRect != part) _image.UvRect = part;
    }
}
