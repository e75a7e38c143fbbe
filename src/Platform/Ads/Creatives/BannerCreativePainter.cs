/*
 * Lays out one ad inside a rectangle as a back-to-front list of draw calls, so later calls cover
 * earlier ones. Paint clips to the rectangle and picks a layout by aspect ratio. Both layouts size
 * their parts as fractions of the rectangle, so no DPI or scale value is needed. AdBadge is shared
 * with the full-screen painter and comes last here, because it overlaps the artwork.
 */
using Engine;

namespace Platform.Ads;

/// <summary>Draws a house ad into a banner's rectangle: a wide strip, or a card for rectangles.</summary>
internal static class BannerCreativePainter
{
    /// <summary>
    /// The ratio decides the layout: 320x50 gives 6.4 and a strip, 300x250 gives 1.2 and a card.
    /// </summary>
    public static void Paint(DrawList2D list, Rect r, HouseAd ad, CreativeArt art)
    {
        if (r.Width < 2 || r.Height < 2) return;
        list.PushClip(r);
        if (r.Width / r.Height >= 2f) PaintStrip(list, r, ad, art);
        else PaintCard(list, r, ad, art);
        list.PopClip();
    }

    private static void PaintStrip(DrawList2D list, Rect r, HouseAd ad, CreativeArt art)
    {
        float h = r.Height;
        Draw2D.GradientH(list, r, ad.Top, ad.Bottom);
        var icon = new Rect(r.X + h * 0.3f, r.Y + h * 0.12f, h * 0.76f, h * 0.76f);
        list.AddQuad(icon, Color.White, art.Icon(ad));

        // The width cap keeps the button from crowding out the text on narrow strips: at 320x50 it
        // is min(70.4, 140) = 70.4.
        float ctaW = MathF.Min(r.Width * 0.22f, h * 2.8f), ctaH = h * 0.6f;
        var cta = new Rect(r.XMax - h * 0.2f - ctaW, r.Y + (h - ctaH) / 2, ctaW, ctaH);
        Draw2D.Button(list, cta, ad.CallToAction, ad.Accent, Palette.Ink, art);

        float textX = icon.XMax + h * 0.2f;
        // Clamped because the button can reach the icon side: at 100x50 the sum is 68 - 10 - 63 =
        // -5. A zero width makes TextLeft draw nothing.
        var textBox = new Rect(textX, r.Y, MathF.Max(0, cta.X - h * 0.2f - textX), h);
        if (h < 40)
        {
            Draw2D.TextLeft(list, ad.Title, textBox, h * 0.5f, Palette.OffWhite);
        }
        else
        {
            Draw2D.TextLeft(list, ad.Title, textBox with { Y = r.Y + h * 0.1f, Height = h * 0.45f }, h * 0.36f, Palette.OffWhite);
            Draw2D.TextLeft(list, ad.Tagline, textBox with { Y = r.Y + h * 0.52f, Height = h * 0.38f }, h * 0.24f, Palette.OffWhite.WithAlpha(0.85f));
        }
        AdBadge(list, r.X, r.Y, h * 0.3f, art);
    }

    private static void PaintCard(DrawList2D list, Rect r, HouseAd ad, CreativeArt art)
    {
        // Vertical bands, as fractions of the height: icon 0.08 to 0.42, title 0.45 to 0.57,
        // tagline 0.58 to 0.68, button 0.78 to 0.94. Enlarging one means moving its neighbours.
        float h = r.Height, w = r.Width;
        Draw2D.GradientV(list, r, ad.Top, ad.Bottom);
        float side = h * 0.34f;
        list.AddQuad(new Rect(r.X + (w - side) / 2, r.Y + h * 0.08f, side, side), Color.White, art.Icon(ad));
        var textW = w * 0.9f;
        Draw2D.TextCentered(list, ad.Title, new Rect(r.X + (w - textW) / 2, r.Y + h * 0.45f, textW, h * 0.12f), h * 0.1f, Palette.OffWhite);
        Draw2D.TextCentered(list, ad.Tagline, new Rect(r.X + (w - textW) / 2, r.Y + h * 0.58f, textW, h * 0.1f), h * 0.065f, Palette.OffWhite.WithAlpha(0.85f));
        float ctaW = w * 0.7f, ctaH = h * 0.16f;
        Draw2D.Button(list, new Rect(r.X + (w - ctaW) / 2, r.YMax - h * 0.06f - ctaH, ctaW, ctaH), ad.CallToAction, ad.Accent, Palette.Ink, art);
        AdBadge(list, r.X, r.Y, h * 0.1f, art);
    }

    /// <summary>The small "Ad" label every ad carries in its top-left corner.</summary>
    public static void AdBadge(DrawList2D list, float x, float y, float height, CreativeArt art)
    {
        var badge = new Rect(x, y, height * 1.5f, height);
        Draw2D.RoundedRect(list, badge, height * 0.25f, Palette.Gold, art);
        Draw2D.TextCentered(list, "Ad", Draw2D.Inset(badge, height * 0.12f), height * 0.75f, Palette.Ink);
    }
}
