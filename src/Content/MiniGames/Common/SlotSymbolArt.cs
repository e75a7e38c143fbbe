/*
 * Draws the slot reel's symbols from distance functions, each as a picture made by a stack of
 * fills. Every shape is placed in a 100 by 100 space with y growing downwards, whatever the
 * picture size. Later fills cover earlier ones, so a symbol lays down its dark outline first, then
 * its face, then the highlight. All gathers the symbols, and its order is the reel order, so
 * moving an entry changes which index means which symbol.
 */
using System.Numerics;
using Engine;
using static Content.MiniGames.ArtKit;

namespace Content.MiniGames;

/// <summary>The reel symbols: cherries, lemon, bell, bars, star, seven and diamond.</summary>
internal static class SlotSymbolArt
{
    public const int Size = 160;

    public static Sprite Cherry => Picture("slot-cherry", Size, p =>
    {
        var stem = Hex("#2E7D32");
        p.Fill(q => Sdf.Capsule(q, V(32, 62), V(56, 18), 3.5f), stem);
        p.Fill(q => Sdf.Capsule(q, V(68, 64), V(56, 18), 3.5f), stem);
        p.Fill(q => Sdf.RotatedBox(q, V(68, 20), V(15, 7), 7, 24), Hex("#43A047"));
        // The wide dark disc goes first and leaves a rim of 21 - 18 = 3 units. The gradient
        // follows each cherry's own centre: for c.Y = 70 it runs from light at y = 52 to dark at y
        // = 88.
        foreach (var c in new[] { V(32, 70), V(68, 72) })
        {
            p.Fill(q => Sdf.Circle(q, c, 21), Hex("#8E0000"));
            p.Fill(q => Sdf.Circle(q, c, 18), q => Color.Lerp(Hex("#FF5252"), Hex("#C62828"), Math.Clamp((q.Y - c.Y + 18) / 36f, 0, 1)));
            p.Fill(q => Sdf.Circle(q, c + V(-7, -7), 5), Color.White.WithAlpha(0.85f));
        }
    });

    public static Sprite Lemon => Picture("slot-lemon", Size, p =>
    {
        // Subtracting 3 from a distance grows the shape by 3 units, which gives the outline
        // without a second set of measurements.
        p.Fill(q => Sdf.RotatedBox(q, V(50, 52), V(42, 30), 30, -18) - 3, Hex("#F9A825"));
        p.Fill(q => Sdf.RotatedBox(q, V(50, 52), V(42, 30), 30, -18), q => Color.Lerp(Hex("#FFF9C4"), Hex("#FDD835"), Math.Clamp(q.Y / 80f, 0, 1)));
        p.Fill(q => Sdf.Circle(q, V(12, 66), 5), Hex("#F57F17"));
        p.Fill(q => Sdf.Circle(q, V(88, 38), 5), Hex("#F57F17"));
        p.Fill(q => Sdf.RotatedBox(q, V(38, 40), V(14, 4), 4, -18), Color.White.WithAlpha(0.75f));
    });

    /// <summary>
    /// Dome, body and lip merged into one distance, shared by the outline and the face so that they
    /// cannot drift apart.
    /// </summary>
    private static float BellShape(Vector2 q) =>
        Sdf.Union(Sdf.Union(Sdf.Circle(q, V(50, 42), 26), Sdf.RoundedBox(q, V(50, 58), V(28, 18), 4)), Sdf.RoundedBox(q, V(50, 76), V(40, 7), 6));

    public static Sprite Bell => Picture("slot-bell", Size, p =>
    {
        p.Fill(q => Sdf.Circle(q, V(50, 12), 7), Hex("#B07500"));
        p.Fill(q => Sdf.Circle(q, V(50, 88), 9), Hex("#B07500"));
        p.Fill(q => BellShape(q) - 3, Hex("#B07500"));
        p.Fill(BellShape, q => Color.Lerp(Hex("#FFE082"), Hex("#FFA000"), Math.Clamp((q.X - 20) / 70f, 0, 1)));
        p.Fill(q => Sdf.RotatedBox(q, V(36, 44), V(4, 16), 4, 12), Color.White.WithAlpha(0.8f));
    });

    public static Sprite Bars => Picture("slot-bars", Size, p =>
    {
        // The lambdas capture y, which is a fresh variable on each pass, so each bar keeps its own
        // height.
        foreach (float y in new[] { 26f, 50f, 74f })
        {
            p.Fill(q => Sdf.RoundedBox(q, V(50, y), V(42, 10), 4), Hex("#0B1A3C"));
            p.Fill(q => Sdf.RoundedBox(q, V(50, y), V(38, 7), 3), Hex("#1E4FD8"));
            p.Fill(q => Sdf.RoundedBox(q, V(50, y - 2), V(34, 2), 1), Hex("#9DB6FF"));
        }
    });

    public static Sprite Star => Picture("slot-star", Size, p =>
    {
        var outer = StarPoints(V(50, 53), 48, 21);
        p.Fill(Poly(outer, 3), Hex("#B07500"));
        p.Fill(Poly(outer), q => Color.Lerp(Hex("#FFF176"), Hex("#FFA000"), Math.Clamp(q.Y / 100f, 0, 1)));
        p.Fill(Poly(StarPoints(V(50, 53), 22, 10)), Hex("#FFFDE7"));
    });

    /// <summary>
    /// Corners in order around the outline; reordering them would make the edges cross.
    /// </summary>
    private static readonly Vector2[] Seven = { V(16, 10), V(86, 10), V(86, 26), V(54, 92), V(30, 92), V(62, 28), V(16, 28) };

    public static Sprite SevenSymbol => Picture("slot-seven", Size, p =>
    {
        p.Fill(Poly(Seven, 5), Hex("#5D0000"));
        p.Fill(Poly(Seven), q => Color.Lerp(Hex("#FF6E6E"), Hex("#C62828"), Math.Clamp(q.Y / 90f, 0, 1)));
        p.Fill(q => Sdf.RoundedBox(q, V(44, 15), V(24, 2), 1), Color.White.WithAlpha(0.7f));
    });

    public static Sprite Diamond => CurrencyArt.Diamond;

    /// <summary>The seven symbols in reel order.</summary>
    public static Sprite[] All => new[] { Cherry, Lemon, Bell, Bars, Star, SevenSymbol, Diamond };

    private static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        // Even points lie on the outer radius and odd ones on the inner, 36 degrees apart,
        // starting straight up. For centre (50, 53) and radii 48 and 21, point 0 is (50, 5) and
        // point 5 is (50, 74).
        for (int i = 0; i < 10; i++) pts[i] = OnCircle(c, i % 2 == 0 ? outer : inner, -90f + i * 36f);
        return pts;
    }
}
