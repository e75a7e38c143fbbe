/*
 * Turns the current full-screen session into draw calls for one frame. Paint chooses a scene from
 * the session's type and state, and each scene takes its main rectangles from the FullScreenLayout
 * and its colours and words from the session's HouseAd. Motion is computed from the session's
 * elapsed time alone, so nothing is remembered between frames and the same time gives the same
 * picture. Within a scene the order of calls is back to front. Fixed sizes are multiplied by the
 * layout's Scale, while many positions are fractions of the screen.
 */
using System.Numerics;
using Engine;

namespace Platform.Ads;

/// <summary>Draws the full-screen ad on screen: interstitial, rewarded video and end card, app-open card, banner page.</summary>
internal static class FullScreenPainter
{
    public static void Paint(DrawList2D list, FullScreenSession session, FullScreenLayout l, CreativeArt art)
    {
        // The guarded rewarded arm has to precede the plain one, so the end card takes over once
        // VideoEnded is true. The default arm paints the banner's page, and would also take any
        // session type without an arm.
        switch (session)
        {
            case InterstitialSession i: PaintInterstitial(list, i, l, art); break;
            case RewardedSession r when !r.VideoEnded: PaintVideo(list, r, l, art); break;
            case RewardedSession r: PaintEndCard(list, r, l, art); break;
            case AppOpenSession a: PaintAppOpen(list, a, l, art); break;
            default: PaintLandingPage(list, session, l, art); break;
        }
    }

    private static void PaintInterstitial(DrawList2D list, InterstitialSession s, FullScreenLayout l, CreativeArt art)
    {
        var ad = s.Creative;
        Backdrop(list, l, ad, (float)s.Elapsed, art);
        Hero(list, l, ad, art, l.Screen.Height * 0.1f);
        Draw2D.Button(list, l.Cta, ad.CallToAction, ad.Accent, Palette.Ink, art);
        BannerCreativePainter.AdBadge(list, 40 * l.Scale, 40 * l.Scale, 48 * l.Scale, art);
        // Until closing is allowed the button is dimmed and counts down the seconds in place of
        // the X.
        CloseButton(list, l.Close, s.CanClose ? "X" : s.SecondsUntilClose.ToString(), s.CanClose, art);
    }

    /// <summary>
    /// Depth comes from layers scrolling at different speeds, in scaled units per second: far hills
    /// 40, near hills 110, road dashes 420. The hero icon stays in the left part of the screen
    /// while the scenery moves left past it.
    /// </summary>
    private static void PaintVideo(DrawList2D list, RewardedSession s, FullScreenLayout l, CreativeArt art)
    {
        var ad = s.Creative;
        float t = (float)s.Elapsed, sc = l.Scale, w = l.Screen.Width, h = l.Screen.Height;
        Draw2D.GradientV(list, l.Screen, ad.Top, Color.Lerp(ad.Top, ad.Bottom, 0.7f));
        // The disc's radius swings between 102 and 118 units, one full pulse taking about 3.1
        // seconds.
        Draw2D.Disc(list, new Vector2(w * 0.8f, h * 0.26f), (110 + 8 * MathF.Sin(t * 2)) * sc, ad.Accent.WithAlpha(0.9f), art);

        float roadTop = h * 0.78f;
        Hills(list, w, roadTop, 620 * sc, 240 * sc, t * 40 * sc, Color.Lerp(ad.Bottom, ad.Top, 0.35f).WithAlpha(0.8f));
        Hills(list, w, roadTop, 420 * sc, 150 * sc, t * 110 * sc + 150 * sc, ad.Bottom.WithAlpha(0.95f));
        list.AddQuad(new Rect(0, roadTop, w, h * 0.14f), Color.FromHex("#2B2F3A"));
        // Wrapping at one dash plus one gap makes the pattern repeat without a jump. With Scale 1
        // at t = 1, 420 % 320 = 100, so dashes start at -100, 220, 540 and so on; starting left of
        // the screen leaves no hole at the edge.
        float dash = 160 * sc, offset = t * 420 * sc % (dash * 2);
        for (float x = -offset; x < w; x += dash * 2)
            list.AddQuad(new Rect(x, roadTop + h * 0.065f, dash, 8 * sc), Palette.OffWhite.WithAlpha(0.8f));

        float side = 220 * sc;
        float heroX = w * 0.28f + 60 * sc * MathF.Sin(t * 0.7f);
        // The absolute value turns the sine into hops: the icon's lower edge rises up to 18 units
        // and touches the top of the road about every 1.05 seconds.
        float heroY = roadTop - side - 18 * sc * MathF.Abs(MathF.Sin(t * 3));
        list.AddQuad(new Rect(heroX, heroY, side, side), Color.White, art.Icon(ad));

        // Fades in over one second: alpha is 0.5 at t = 2 and stays at 1 from t = 2.5. The tagline
        // does the same from t = 4 to 5. The clamp stops alpha from growing with time.
        if (t > 1.5f) Draw2D.TextCentered(list, ad.Title, new Rect(0, h * 0.14f, w, 130 * sc), 110 * sc, Palette.OffWhite.WithAlpha(Math.Clamp(t - 1.5f, 0, 1)));
        if (t > 4f) Draw2D.TextCentered(list, ad.Tagline, new Rect(0, h * 0.14f + 140 * sc, w, 60 * sc), 48 * sc, Palette.OffWhite.WithAlpha(Math.Clamp(t - 4f, 0, 1)));

        Draw2D.RoundedRect(list, l.RewardPill, l.RewardPill.Height / 2, Palette.Shade, art);
        Draw2D.TextCentered(list, $"Reward in {s.SecondsLeft} s", Draw2D.Inset(l.RewardPill, 14 * sc), 40 * sc, Palette.OffWhite);
        Draw2D.Button(list, l.VideoCta, ad.CallToAction, ad.Accent, Palette.Ink, art);
        CloseButton(list, l.Close, "X", true, art);

        list.AddQuad(l.Progress, Palette.OffWhite.WithAlpha(0.3f));
        // The fill shares the track's left edge and scales only its width, so a Progress of 0.25
        // covers the first quarter.
        list.AddQuad(l.Progress with { Width = l.Progress.Width * s.Progress }, ad.Accent);
    }

    private static void PaintEndCard(DrawList2D list, RewardedSession s, FullScreenLayout l, CreativeArt art)
    {
        var ad = s.Creative;
        Backdrop(list, l, ad, (float)s.Elapsed, art);
        Hero(list, l, ad, art, l.Screen.Height * 0.08f);
        // The pill is centred and hangs from the button's position: with a height of 80 and an
        // offset of 110, it ends 30 units above the button.
        var pill = new Rect((l.Screen.Width - 460 * l.Scale) / 2, l.Cta.Y - 110 * l.Scale, 460 * l.Scale, 80 * l.Scale);
        Draw2D.RoundedRect(list, pill, pill.Height / 2, Palette.Green, art);
        Draw2D.TextCentered(list, "Reward granted", Draw2D.Inset(pill, 14 * l.Scale), 40 * l.Scale, Palette.OffWhite);
        Draw2D.Button(list, l.Cta, ad.CallToAction, ad.Accent, Palette.Ink, art);
        CloseButton(list, l.Close, "X", true, art);
    }

    private static void PaintAppOpen(DrawList2D list, AppOpenSession s, FullScreenLayout l, CreativeArt art)
    {
        var ad = s.Creative;
        float sc = l.Scale;
        list.AddQuad(l.Screen, Palette.NightBlue);
        var card = l.Card;
        Draw2D.Panel(list, card, 28 * sc, Palette.OffWhite, art);
        // The header is built from two pieces to get round corners at the top only. The strip
        // drawn first is 56 units high with a radius of 28. The square-cornered gradient starts 28
        // units down and hides the strip's lower corners. Both must begin with ad.Top, or a seam
        // would show where they meet.
        var header = new Rect(card.X, card.Y + 28 * sc, card.Width, card.Height * 0.42f - 28 * sc);
        Draw2D.RoundedRect(list, new Rect(card.X, card.Y, card.Width, 56 * sc), 28 * sc, ad.Top, art);
        Draw2D.GradientV(list, header, ad.Top, ad.Bottom);
        float side = 200 * sc;
        // The icon straddles the header's lower edge, with 120 of its 200 units above and 80
        // below.
        var icon = new Rect(card.X + 48 * sc, header.YMax - side * 0.6f, side, side);
        list.AddQuad(icon, Color.White, art.Icon(ad));
        // The 84 units taken off the width are the 36-unit gap after the icon plus a 48-unit right
        // margin, matching the icon's left margin.
        var text = new Rect(icon.XMax + 36 * sc, header.YMax + 20 * sc, card.XMax - icon.XMax - 84 * sc, 80 * sc);
        Draw2D.TextLeft(list, ad.Title, text, 64 * sc, Palette.Ink);
        Draw2D.TextLeft(list, ad.Tagline, text with { Y = text.YMax, Height = 60 * sc }, 36 * sc, Palette.Ink.WithAlpha(0.7f));
        Draw2D.Button(list, l.CardCta, ad.CallToAction, ad.Accent, Palette.Ink, art);
        BannerCreativePainter.AdBadge(list, card.X + 24 * sc, card.Y + 24 * sc, 44 * sc, art);
        Draw2D.Button(list, l.Continue, "Continue to app  >", Palette.PoliceBlue, Palette.OffWhite, art);
    }

    private static void PaintLandingPage(DrawList2D list, FullScreenSession s, FullScreenLayout l, CreativeArt art)
    {
        var ad = s.Creative;
        float sc = l.Scale;
        Backdrop(list, l, ad, (float)s.Elapsed, art);
        float side = 220 * sc, y = l.Screen.Height * 0.07f;
        list.AddQuad(new Rect((l.Screen.Width - side) / 2, y, side, side), Color.White, art.Icon(ad));
        Draw2D.TextCentered(list, ad.Title, new Rect(0, y + side + 20 * sc, l.Screen.Width, 100 * sc), 88 * sc, Palette.OffWhite);
        Draw2D.TextCentered(list, ad.Tagline, new Rect(0, y + side + 120 * sc, l.Screen.Width, 56 * sc), 42 * sc, Palette.OffWhite.WithAlpha(0.85f));
        // Feature rows start 210 units below the icon, clear of the tagline box, which ends at
        // 176. The left edge is set from the screen's centre, so the bullets line up whatever the
        // text lengths.
        float fy = y + side + 210 * sc, fx = l.Screen.Width / 2 - 330 * sc;
        foreach (var feature in ad.Features)
        {
            Draw2D.Disc(list, new Vector2(fx, fy + 24 * sc), 12 * sc, ad.Accent, art);
            Draw2D.TextLeft(list, feature, new Rect(fx + 36 * sc, fy, 660 * sc, 48 * sc), 38 * sc, Palette.OffWhite);
            // Rows are 48 units high with 16 between them, so three features take the list 192
            // units down.
            fy += 64 * sc;
        }
        Draw2D.Button(list, l.Cta, ad.CallToAction, ad.Accent, Palette.Ink, art);
        BannerCreativePainter.AdBadge(list, 40 * sc, 40 * sc, 48 * sc, art);
        CloseButton(list, l.Close, "X", true, art);
    }

    /// <summary>The creative's gradient with a few slow, soft circles of its accent colour.</summary>
    private static void Backdrop(DrawList2D list, FullScreenLayout l, HouseAd ad, float t, CreativeArt art)
    {
        Draw2D.GradientV(list, l.Screen, ad.Top, ad.Bottom);
        float w = l.Screen.Width, h = l.Screen.Height, sc = l.Scale;
        for (int i = 0; i < 5; i++)
        {
            // Each circle has its own speed, 0.15 to 0.35 radians per second, and its own starting
            // phase, so they do not drift in step. Their centres spread from 10% to 90% of the
            // width over three heights.
            float phase = t * (0.15f + i * 0.05f) + i * 1.7f;
            var c = new Vector2(w * (0.1f + i * 0.2f) + 40 * sc * MathF.Sin(phase), h * (0.25f + 0.12f * (i % 3)) + 30 * sc * MathF.Cos(phase));
            Draw2D.Disc(list, c, (120 + 40 * (i % 2)) * sc, ad.Accent.WithAlpha(0.12f), art);
        }
    }

    /// <summary>The big icon with the title and tagline under it.</summary>
    private static void Hero(DrawList2D list, FullScreenLayout l, HouseAd ad, CreativeArt art, float top)
    {
        float sc = l.Scale, w = l.Screen.Width, side = 300 * sc;
        list.AddQuad(new Rect((w - side) / 2, top, side, side), Color.White, art.Icon(ad));
        Draw2D.TextCentered(list, ad.Title, new Rect(0, top + side + 30 * sc, w, 110 * sc), 96 * sc, Palette.OffWhite);
        Draw2D.TextCentered(list, ad.Tagline, new Rect(0, top + side + 150 * sc, w, 60 * sc), 46 * sc, Palette.OffWhite.WithAlpha(0.85f));
    }

    /// <summary>
    /// Draws a row of equal triangles that moves left as scroll grows. Starting a full period
    /// before the wrapped offset keeps the left edge covered: period 420 and scroll 500 give a
    /// start of -500, so hills begin at -500, -80, 340 and onward past the right edge.
    /// </summary>
    private static void Hills(DrawList2D list, float width, float baseY, float period, float height, float scroll, Color color)
    {
        float start = -(scroll % period) - period;
        for (float x = start; x < width + period; x += period)
            Draw2D.Triangle(list, new Vector2(x, baseY), new Vector2(x + period / 2, baseY - height), new Vector2(x + period, baseY), color);
    }

    /// <summary>
    /// Only changes the look: enabled picks the stronger colours and does not decide whether a tap
    /// closes the ad. The radius comes from the width, so a square rectangle fits the disc exactly.
    /// </summary>
    private static void CloseButton(DrawList2D list, Rect r, string label, bool enabled, CreativeArt art)
    {
        Draw2D.Disc(list, r.Center, r.Width / 2, enabled ? Palette.Shade : new Color(0, 0, 0, 0.35f), art);
        Draw2D.TextCentered(list, label, Draw2D.Inset(r, r.Width * 0.22f), r.Height * 0.5f, enabled ? Palette.OffWhite : Palette.OffWhite.WithAlpha(0.6f));
    }
}
