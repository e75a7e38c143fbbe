/*
 * Supplies the currency sprites by two routes: some come straight from SpriteFactory's colour
 * icons, the others are painted through Picture and kept after the first read. A painted one
 * stacks its fills with the grown outline underneath, so their order matters. The gems share one
 * set of polygons and differ in name and two colours.
 */
using System.Numerics;
using Engine;
using static Content.MiniGames.ArtKit;

namespace Content.MiniGames;

/// <summary>The currencies' pictures: gold coins, bank notes, energy, lives, four gems, diamonds, stars.</summary>
internal static class CurrencyArt
{
    /// <summary>
    /// Feeds both the cache key and the scale (100 / 128 design units a pixel), so changing it
    /// alters the sharpness, not the layout.
    /// </summary>
    public const int Size = 128;

    public static Sprite Gold => SpriteFactory.ColorIcon(IconKind.Coin);
    public static Sprite Life => SpriteFactory.ColorIcon(IconKind.Heart);
    public static Sprite Star => SpriteFactory.ColorIcon(IconKind.Star);
    public static Sprite Key => SpriteFactory.ColorIcon(IconKind.Key);

    /// <summary>Two bank notes, one over the other.</summary>
    public static Sprite Money => Picture("money", Size, p =>
    {
        var dark = Hex("#1B5E20");
        var light = Hex("#66BB6A");
        var pale = Hex("#C8E6C9");
        p.Fill(q => Sdf.RotatedBox(q, V(46, 46), V(40, 24), 5, -14) - 3, dark);
        p.Fill(q => Sdf.RotatedBox(q, V(46, 46), V(40, 24), 5, -14), Hex("#388E3C"));
        // This rim is painted over the first note, which keeps the two notes apart where they
        // overlap.
        p.Fill(q => Sdf.RotatedBox(q, V(54, 58), V(40, 24), 5, -4) - 3, dark);
        p.Fill(q => Sdf.RotatedBox(q, V(54, 58), V(40, 24), 5, -4), light);
        // The blend runs upwards: plain light green from y 70 down, fully pale from y 40 up.
        p.Fill(q => Sdf.RotatedBox(q, V(54, 58), V(33, 17), 3, -4), q => Color.Lerp(light, pale, Math.Clamp((70 - q.Y) / 30f, 0, 1)));
        p.Fill(q => Sdf.Circle(q, V(54, 58), 11), dark);
        p.Fill(q => Sdf.Circle(q, V(54, 58), 7), pale);
        p.Fill(q => Sdf.Capsule(q, V(54, 52), V(54, 64), 2.2f), dark);
    });

    private static readonly Vector2[] Bolt = { V(60, 4), V(18, 58), V(46, 58), V(36, 96), V(82, 38), V(54, 38), V(68, 4) };
    private static readonly Vector2[] BoltShine = { V(58, 12), V(30, 50), V(44, 50), V(56, 22) };

    public static Sprite Energy => Picture("energy", Size, p =>
    {
        // Growing by 4 takes the lowest point from y 96 to 100, the edge of the square, so a wider
        // rim would be cut off.
        p.Fill(Poly(Bolt, 4), Hex("#E65100"));
        p.Fill(Poly(Bolt), q => Color.Lerp(Hex("#FFF176"), Hex("#FFB300"), Math.Clamp(q.Y / 100f, 0, 1)));
        p.Fill(Poly(BoltShine), Hex("#FFFDE7"));
    });

    /// <summary>
    /// The crown, table and facet below reuse these corners or the line at y 42, so move them
    /// together.
    /// </summary>
    private static readonly Vector2[] GemOutline = { V(28, 18), V(72, 18), V(94, 42), V(50, 92), V(6, 42) };
    private static readonly Vector2[] GemCrown = { V(28, 18), V(72, 18), V(94, 42), V(6, 42) };
    private static readonly Vector2[] GemTable = { V(38, 18), V(62, 18), V(70, 42), V(30, 42) };
    /// <summary>
    /// The tip stops at y 88, short of the outline's 92, which leaves a sliver of plain hue below
    /// it.
    /// </summary>
    private static readonly Vector2[] GemFacet = { V(30, 42), V(70, 42), V(50, 88) };
    private static readonly Vector2[] GemShine = { V(32, 24), V(44, 24), V(36, 38) };

    /// <summary>A cut gem in <paramref name="hue"/> (dark edge, bright crown, light table).</summary>
    public static Sprite Gem(string name, Color hue, Color light) => Picture("gem-" + name, Size, p =>
    {
        var dark = Color.Lerp(hue, Color.Black, 0.45f);
        p.Fill(Poly(GemOutline, 3.5f), dark);
        p.Fill(Poly(GemOutline), hue);
        p.Fill(Poly(GemCrown), Color.Lerp(hue, light, 0.45f));
        p.Fill(Poly(GemTable), Color.Lerp(hue, light, 0.75f));
        p.Fill(Poly(GemFacet), Color.Lerp(hue, Color.Black, 0.15f));
        p.Fill(q => Sdf.Capsule(q, V(50, 88), V(50, 42), 1.2f), Color.Lerp(hue, light, 0.3f));
        p.Fill(Poly(GemShine), Color.White.WithAlpha(0.9f));
    });

    /// <summary>
    /// Of the three arguments only the name reaches the cache key, so a second gem under a used
    /// name would come back in the first one's colours.
    /// </summary>
    public static Sprite Gem1 => Gem("ruby", Hex("#E53935"), Hex("#FFCDD2"));
    public static Sprite Gem2 => Gem("emerald", Hex("#2E9E4F"), Hex("#C8F7D5"));
    public static Sprite Gem3 => Gem("amethyst", Hex("#8E24AA"), Hex("#F3D4FA"));
    public static Sprite Gem4 => Gem("sapphire", Hex("#1E4FD8"), Hex("#C5D6FF"));
    public static Sprite Diamond => Gem("diamond", Hex("#26C6DA"), Hex("#F0FDFF"));
}
