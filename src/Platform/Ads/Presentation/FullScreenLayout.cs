using Engine;

namespace Platform.Ads;

/// <summary>
/// Where the parts of a full-screen ad sit for a screen size: laid out on the 1920x1080 reference
/// canvas, scaled to the window, 40 reference pixels clear of the edges. Painting and input share it.
/// </summary>
internal readonly record struct FullScreenLayout(
    float Scale, Rect Screen, Rect Close, Rect Cta, Rect VideoCta, Rect Continue, Rect Card, Rect CardCta,
    Rect Progress, Rect RewardPill)
{
    public static FullScreenLayout For(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float s = Math.Min(w / 1920f, h / 1080f);
        float m = 40 * s;
        var close = new Rect(w - m - 96 * s, m, 96 * s, 96 * s);
        var cta = new Rect((w - 560 * s) / 2, h * 0.72f, 560 * s, 120 * s);
        var progress = new Rect(m, h - m - 16 * s, w - 2 * m, 16 * s);
        var videoCta = new Rect(w - m - 360 * s, progress.Y - 24 * s - 100 * s, 360 * s, 100 * s);
        var cont = new Rect((w - 640 * s) / 2, h - m - 110 * s, 640 * s, 110 * s);
        float cardW = Math.Min(1000 * s, w - 2 * m), cardH = 640 * s;
        float cardTop = m + (cont.Y - m - m - cardH) / 2;
        var card = new Rect((w - cardW) / 2, cardTop, cardW, cardH);
        var cardCta = new Rect(card.X + (card.Width - 420 * s) / 2, card.YMax - m - 100 * s, 420 * s, 100 * s);
        var pill = new Rect(m, m, 460 * s, 80 * s);
        return new FullScreenLayout(s, new Rect(0, 0, w, h), close, cta, videoCta, cont, card, cardCta, progress, pill);
    }

    /// <summary>The button that closes this ad.</summary>
    public Rect CloseFor(FullScreenSession s) => s is AppOpenSession ? Continue : Close;

    /// <summary>The call-to-action button of this ad.</summary>
    public Rect CtaFor(FullScreenSession s) => s switch
    {
        AppOpenSession => CardCta,
        RewardedSession r when !r.VideoEnded => VideoCta,
        _ => Cta,
    };
}
