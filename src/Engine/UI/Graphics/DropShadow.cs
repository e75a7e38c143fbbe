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

    protected internal override void Paint(UiPaintContext ctx)
    {
        var color = ctx.Fade(DrawColor);
        if (color.A <= 0f) return;
        var r = ctx.LocalRect;
        float grow = Blur;
        var rect = new Rect(r.X - grow + Offset.X, r.Y - grow + Offset.Y, r.Width + 2 * grow, r.Height + 2 * grow);
        Image.PaintSliced(ctx, rect, SpriteFactory.SoftShadow(CornerRadius, Blur), color);
    }
}
