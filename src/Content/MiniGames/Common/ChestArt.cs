/*
 * Paints the closed box, the open box and the opened-place frame from distance shapes on the
 * 100-unit square, y down. Each property hands its painting code to Picture, which runs it on the
 * first read and then returns the kept sprite until the static reset. Later fills cover earlier
 * ones, so outlines come first, then wood, then metal.
 */
using Engine;
using static Content.MiniGames.ArtKit;

namespace Content.MiniGames;

/// <summary>The treasure hunt's loot box, closed and open, and the frame of an opened place.</summary>
internal static class ChestArt
{
    private static readonly Color Wood = Hex("#9C5B28");
    private static readonly Color WoodLight = Hex("#C17A3A");
    private static readonly Color WoodDark = Hex("#4A2408");
    private static readonly Color Band = Hex("#FFC107");
    private static readonly Color BandDark = Hex("#B07500");

    public static Sprite Closed => Picture("chest-closed", 256, p =>
    {
        // Body and lid are joined before 3 is subtracted, so a single three-unit rim follows the
        // whole silhouette.
        p.Fill(q => Sdf.Union(Sdf.RoundedBox(q, V(50, 64), V(42, 26), 6), Sdf.RoundedBox(q, V(50, 36), V(42, 16), 12)) - 3, WoodDark);
        // The shade runs from y 40 to 90, the body's bottom edge (64 + 26); at y 65 it is an even
        // mix.
        p.Fill(q => Sdf.RoundedBox(q, V(50, 64), V(42, 26), 6), q => Color.Lerp(WoodLight, Wood, Math.Clamp((q.Y - 40) / 50f, 0, 1)));
        p.Fill(q => Sdf.RoundedBox(q, V(50, 36), V(42, 16), 12), q => Color.Lerp(Hex("#D88C48"), Wood, Math.Clamp((q.Y - 20) / 30f, 0, 1)));
        p.Fill(q => Sdf.RoundedBox(q, V(50, 51), V(42, 3), 1), BandDark);
        foreach (float x in new[] { 22f, 78f })
        {
            p.Fill(q => Sdf.RoundedBox(q, V(x, 58), V(5, 34), 2), BandDark);
            p.Fill(q => Sdf.RoundedBox(q, V(x, 58), V(3.2f, 32), 1.5f), Band);
        }
        p.Fill(q => Sdf.RoundedBox(q, V(50, 55), V(10, 12), 3), BandDark);
        p.Fill(q => Sdf.RoundedBox(q, V(50, 55), V(8, 10), 2), Band);
        p.Fill(q => Sdf.Union(Sdf.Circle(q, V(50, 53), 3), Sdf.Capsule(q, V(50, 54), V(50, 60), 1.6f)), WoodDark);
    });

    public static Sprite Open => Picture("chest-open", 256, p =>
    {
        // Painted first so the box covers it. Squaring softens the edge: alpha is 0.9 at the
        // centre, 0.225 at 24 units and 0 from 48 on.
        p.Glow(q => { float d = (q - V(50, 46)).Length() / 48f; float a = Math.Clamp(1 - d, 0, 1); return a * a * 0.9f; }, Hex("#FFE082"));
        p.Fill(q => Sdf.RoundedBox(q, V(50, 18), V(40, 12), 8) - 3, WoodDark);
        p.Fill(q => Sdf.RoundedBox(q, V(50, 18), V(40, 12), 8), Wood);
        p.Fill(q => Sdf.RoundedBox(q, V(50, 22), V(36, 5), 3), Hex("#3A1A06"));
        p.Fill(q => Sdf.RoundedBox(q, V(50, 66), V(42, 24), 6) - 3, WoodDark);
        p.Fill(q => Sdf.RoundedBox(q, V(50, 66), V(42, 24), 6), q => Color.Lerp(WoodLight, Wood, Math.Clamp((q.Y - 44) / 46f, 0, 1)));
        // Spans y 40 to 50 across the body's top edge at 42, so it has to follow the body's fills.
        p.Fill(q => Sdf.RoundedBox(q, V(50, 45), V(40, 5), 3), Hex("#3A1A06"));
        foreach (float x in new[] { 22f, 78f })
        {
            p.Fill(q => Sdf.RoundedBox(q, V(x, 66), V(5, 24), 2), BandDark);
            p.Fill(q => Sdf.RoundedBox(q, V(x, 66), V(3.2f, 22), 1.5f), Band);
        }
    });

    /// <summary>A gold frame with a tick in its corner, laid over a place whose box was opened.</summary>
    public static Sprite OpenedFrame => Picture("chest-opened-frame", 256, p =>
    {
        // Taking 44 from 48 leaves a ring four units wide with nothing painted inside it.
        p.Fill(q => Sdf.Subtract(Sdf.RoundedBox(q, V(50, 50), V(48, 48), 10), Sdf.RoundedBox(q, V(50, 50), V(44, 44), 8)), Band);
        p.Fill(q => Sdf.Circle(q, V(84, 16), 12), Hex("#2E7D32"));
        p.Fill(q => Sdf.Union(Sdf.Capsule(q, V(78, 16), V(83, 21), 2.2f), Sdf.Capsule(q, V(83, 21), V(91, 11), 2.2f)), Color.White);
    });
}
