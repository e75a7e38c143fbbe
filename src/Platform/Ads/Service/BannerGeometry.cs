using Engine;

namespace Platform.Ads;

/// <summary>
/// Where a banner sits on the screen, in window pixels. One dp is dpi / 160 pixels (1 when the
/// screen reports no dpi). The smart banner spans the width; its height follows the screen height
/// in dp as the adaptive rule of mobile ads does: 32 dp up to 400 dp, 50 dp up to 720 dp, 90 dp above.
/// Other sizes are their dp size scaled to pixels. Anchored banners are centred on their edge;
/// a banner built with x, y has its top-left corner there (pixels).
/// </summary>
internal static class BannerGeometry
{
    public static float PixelsPerDp(float dpi) => dpi > 0 ? dpi / 160f : 1f;

    public static int SmartBannerHeightDp(float screenHeightDp) =>
        screenHeightDp <= 400 ? 32 : screenHeightDp <= 720 ? 50 : 90;

    public static (float Width, float Height) SizeInPixels(AdSize size, int screenWidth, int screenHeight, float dpi)
    {
        float px = PixelsPerDp(dpi);
        if (size.IsFullWidth) return (screenWidth, MathF.Round(SmartBannerHeightDp(screenHeight / px) * px));
        return (MathF.Round(size.Width * px), MathF.Round(size.Height * px));
    }

    public static Rect Place(AdSize size, AdPosition? anchor, int x, int y, int screenWidth, int screenHeight, float dpi)
    {
        var (w, h) = SizeInPixels(size, screenWidth, screenHeight, dpi);
        if (anchor is not { } a) return new Rect(x, y, w, h);
        float left = 0, centreX = MathF.Round((screenWidth - w) / 2), right = screenWidth - w;
        float top = 0, centreY = MathF.Round((screenHeight - h) / 2), bottom = screenHeight - h;
        return a switch
        {
            AdPosition.Top => new Rect(centreX, top, w, h),
            AdPosition.Bottom => new Rect(centreX, bottom, w, h),
            AdPosition.TopLeft => new Rect(left, top, w, h),
            AdPosition.TopRight => new Rect(right, top, w, h),
            AdPosition.BottomLeft => new Rect(left, bottom, w, h),
            AdPosition.BottomRight => new Rect(right, bottom, w, h),
            _ => new Rect(centreX, centreY, w, h),
        };
    }
}
