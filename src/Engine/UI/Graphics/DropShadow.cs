using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A soft shadow drawn around and below its object's rectangle. Put it on a panel before the
/// panel's image so the image covers it; it never catches the pointer.
/// </summary>
public sealed class DropShadow : Graphic
{
    public DropShadow()
    {
        RaycastTarget = false;
        Color = new Color(0, 0, 0, 0.45f);
    }

    /// <summary>Offset of the shadow, canvas units, y up (negative y: below).</summary>
    public Vector2 Offset { get; set; } = new(0, -10);
    /// <summary>How far the shadow spreads beyond the rectangle, canvas units.</summary>
    public int Blur { get; set; } = 24;
    public int CornerRadius { get; set; } = UiTheme.CornerRadius;
    /// <summary>
    /// Set when something opaque drawn over the panel (a picture inside a frame without a middle)
    /// hides the shadow's middle cell, which then is not drawn: blended pixels no one sees.
    /// </summary>
    public bool MiddleCovered { get; set; }

    protected internal override void Paint(UiPaintContext ctx)
    {
        var color = ctx.Fade(DrawColor);
        if (color.A <= 0f) return;
        var r = ctx.LocalRect;
        float grow = Blur;
        var rect = new Rect(r.X - grow + Offset.X, r.Y - grow + Offset.Y, r.Width + 2 * grow, r.Height + 2 * grow);
        var sprite = SpriteFactory.SoftShadow(CornerRadius, Blur);
        Image.PaintSliced(ctx, rect, sprite, color, fillCenter: !MiddleCovered && !MiddleHidden(ctx, r, rect, sprite));
    }

    /// <summary>True when the panel's own image, drawn after the shadow, hides the shadow's middle cell.</summary>
    private bool MiddleHidden(UiPaintContext ctx, Rect panel, Rect shadow, Sprite sprite)
    {
        var b = sprite.Border;
        if (b.Left + b.Right > shadow.Width || b.Top + b.Bottom > shadow.Height) return false;
        var middle = new Rect(shadow.X + b.Left, shadow.Y + b.Bottom, shadow.Width - b.Left - b.Right, shadow.Height - b.Top - b.Bottom);
        var components = SceneObject.Components;
        bool after = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], this)) after = true;
            else if (after && components[i] is Image image && OpaqueCover.Covers(image, ctx.Alpha, panel, middle)) return true;
        }
        return false;
    }
}
