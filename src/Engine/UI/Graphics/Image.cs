using System.Numerics;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only the part <see cref="Image.FillAmount"/> of the rectangle is drawn (bars, radial timers).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (a sprite tinted by a colour) or a plain coloured rectangle when it has no sprite.
/// Fill origins are numbers: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    public const int OriginLeft = 0, OriginRight = 1;
    public const int OriginBottom = 0, OriginTop = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;

    private float _fillAmount = 1f;
    private readonly List<Vector2> _fan = new();

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    /// <summary>The filled part, 0..1 (a loading bar's progress, a timer's remaining share).</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle (simple and filled).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Sliced: whether the middle cell is drawn.</summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Sliced: sprite pixels per canvas unit for the borders (2 halves them).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sets the size delta to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SizeDelta = new Vector2(Sprite.Region.Width, Sprite.Region.Height);
    }

    protected internal override void Paint(UiPaintContext ctx)
    {
        var color = ctx.Fade(DrawColor);
        if (color.A <= 0f) return;
        var sprite = Sprite;
        var texture = sprite?.Texture;
        var uv = ImageGeometry.SpriteUv(sprite);
        var rect = ctx.LocalRect;

        if (Type == ImageType.Sliced && sprite != null && HasBorder(sprite))
        {
            PaintSliced(ctx, rect, sprite, color, FillCenter, PixelsPerUnitMultiplier);
            return;
        }
        if (PreserveAspect && sprite != null && sprite.Region.Height > 0)
            rect = ImageGeometry.PreserveAspect(rect, sprite.Region.Width / sprite.Region.Height, RectTransform.Pivot);

        if (Type != ImageType.Filled)
        {
            ctx.AddQuad(rect, color, texture, uv);
            return;
        }
        if (FillAmount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                var part = ImageGeometry.FillBar(rect, FillMethod == FillMethod.Horizontal, FillOrigin == 1, FillAmount);
                ctx.AddQuad(part, color, texture, ImageGeometry.SubUv(rect, uv, part));
                break;
            case FillMethod.Radial360:
                ImageGeometry.RadialFan(rect, FillAmount, ImageGeometry.RadialOriginDegrees(FillOrigin), FillClockwise, _fan);
                var map = new UvMapping(rect, uv);
                var c = _fan[0];
                for (int i = 1; i + 1 < _fan.Count; i++)
                    ctx.AddTriangle(c, _fan[i], _fan[i + 1], map.Map(c), map.Map(_fan[i]), map.Map(_fan[i + 1]), color, texture);
                break;
        }
    }

    private static bool HasBorder(Sprite s) => s.Border.Left > 0 || s.Border.Top > 0 || s.Border.Right > 0 || s.Border.Bottom > 0;

    /// <summary>Draws <paramref name="sprite"/> nine-sliced over the local rectangle <paramref name="r"/>.</summary>
    public static void PaintSliced(UiPaintContext ctx, Rect r, Sprite sprite, Color color, bool fillCenter = true, float pixelsPerUnitMultiplier = 1f)
    {
        var tex = sprite.Texture;
        var uv = ImageGeometry.SpriteUv(sprite);
        var b = sprite.Border;
        float unit = pixelsPerUnitMultiplier > 0 ? 1f / pixelsPerUnitMultiplier : 1f;
        float left = b.Left * unit, right = b.Right * unit, top = b.Top * unit, bottom = b.Bottom * unit;
        // Borders wider than the rectangle shrink together so the corners still meet.
        if (left + right > r.Width && left + right > 0) { float k = r.Width / (left + right); left *= k; right *= k; }
        if (top + bottom > r.Height && top + bottom > 0) { float k = r.Height / (top + bottom); top *= k; bottom *= k; }

        Span<float> xs = stackalloc float[] { r.X, r.X + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bottom, r.YMax - top, r.YMax };
        float du = 1f / tex.Width, dv = 1f / tex.Height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.Left * du, uv.XMax - b.Right * du, uv.XMax };
        // v runs down the texture: index 0 is the bottom edge of the rectangle.
        Span<float> vs = stackalloc float[] { uv.YMax, uv.YMax - b.Bottom * dv, uv.Y + b.Top * dv, uv.Y };

        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                var cellUv = new Rect(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                ctx.AddQuad(cell, color, tex, cellUv);
            }
        }
    }
}

/// <summary>Shows a texture as it is, for example a camera's render target (the minimap).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The part of the texture shown, in texture coordinates (top-left origin).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Paint(UiPaintContext ctx)
    {
        var color = ctx.Fade(DrawColor);
        if (color.A <= 0f) return;
        ctx.AddQuad(ctx.LocalRect, color, Texture, UvRect);
    }
}
