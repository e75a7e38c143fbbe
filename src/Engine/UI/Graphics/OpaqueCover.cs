using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Where an image paints fully opaque pixels, so a graphic beneath it may leave that part out:
/// the software rasteriser blends every pixel drawn, seen or not.
/// </summary>
internal static class OpaqueCover
{
    /// <summary>Pixels this far in from a sliced sprite's outer edge must be opaque (its smoothed rim is see-through).</summary>
    private const int RimPixels = 2;

    private static readonly ConditionalWeakTable<Sprite, StrongBox<bool>> SolidCross = new();

    /// <summary>
    /// True when <paramref name="image"/>, drawn over <paramref name="local"/> (its local rectangle, y up),
    /// paints every pixel of <paramref name="area"/> opaque: a plain opaque colour, or a sliced
    /// sprite whose middle and edges (but for the rim) are solid, the area then clear of its corners.
    /// </summary>
    public static bool Covers(Image image, float alpha, Rect local, Rect area)
    {
        if (!image.IsActiveAndEnabled || image.DrawColor.A * alpha < 0.999f) return false;
        var sprite = image.Sprite;
        if (sprite == null) return image.Type == ImageType.Simple && Inside(area, local);
        if (image.Type != ImageType.Sliced || !image.FillCenter || sprite.Texture.IsRenderTarget || !HasSolidCross(sprite)) return false;

        float unit = image.PixelsPerUnitMultiplier > 0 ? 1f / image.PixelsPerUnitMultiplier : 1f;
        var b = sprite.Border;
        float left = b.Left * unit, right = b.Right * unit, top = b.Top * unit, bottom = b.Bottom * unit, rim = RimPixels * unit;
        // Borders that do not fit are squeezed when drawn: keep to the plain case.
        if (left + right > local.Width || top + bottom > local.Height) return false;
        var acrossBand = new Rect(local.X + left, local.Y + rim, local.Width - left - right, local.Height - 2 * rim);
        var downBand = new Rect(local.X + rim, local.Y + bottom, local.Width - 2 * rim, local.Height - top - bottom);
        return Inside(area, acrossBand) || Inside(area, downBand);
    }

    private static bool Inside(Rect a, Rect b) =>
        a.Width > 0 && a.Height > 0 && a.X >= b.X && a.Y >= b.Y && a.XMax <= b.XMax && a.YMax <= b.YMax;

    /// <summary>Whether the sprite's middle and edge cells are opaque but for their rim (read once per sprite).</summary>
    private static bool HasSolidCross(Sprite sprite) => SolidCross.GetValue(sprite, s => new StrongBox<bool>(ScanSolidCross(s))).Value;

    private static bool ScanSolidCross(Sprite s)
    {
        var t = s.Texture;
        if (t.Pixels.Length < t.Width * t.Height * 4) return false;
        int x0 = (int)s.Region.X, y0 = (int)s.Region.Y, w = (int)s.Region.Width, h = (int)s.Region.Height;
        if (x0 < 0 || y0 < 0 || x0 + w > t.Width || y0 + h > t.Height) return false;
        int bl = (int)MathF.Ceiling(s.Border.Left), br = (int)MathF.Ceiling(s.Border.Right);
        int bt = (int)MathF.Ceiling(s.Border.Top), bb = (int)MathF.Ceiling(s.Border.Bottom);
        for (int y = RimPixels; y < h - RimPixels; y++)
        {
            bool inRows = y >= bt && y < h - bb;
            for (int x = RimPixels; x < w - RimPixels; x++)
            {
                bool inColumns = x >= bl && x < w - br;
                if (!inRows && !inColumns) continue; // a corner cell
                if (t.Pixels[((y0 + y) * t.Width + x0 + x) * 4 + 3] != 255) return false;
            }
        }
        return true;
    }
}
