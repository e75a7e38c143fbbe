using Engine;
using Engine.UI;

namespace Content.Style;

/// <summary>
/// Keeps the whole 1920 x 1080 reference layout on screen at any window shape: a window wider
/// than 16:9 scales the canvas by its height, a narrower one by its width, so the canvas is never
/// smaller than the reference in either direction (screens are laid out from their edges and centre).
/// </summary>
public sealed class FitReferenceCanvas : Component
{
    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || Screen.Height <= 0) return;
        var reference = canvas.ReferenceResolution;
        float windowAspect = Screen.Width / (float)Screen.Height;
        float referenceAspect = reference.Y > 0 ? reference.X / reference.Y : 16f / 9f;
        canvas.MatchWidthOrHeight = windowAspect >= referenceAspect ? 1f : 0f;
    }
}
