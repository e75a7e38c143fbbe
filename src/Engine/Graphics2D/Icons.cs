/*
 * Builds the recipe that SpriteFactory paints for each IconKind. SpriteFactory calls For inside
 * its cached builders, multiplies each pixel centre by 100 / size to land on the design square,
 * and divides the returned distance by the same factor to get pixels again. Every shape is
 * composed from Sdf distances, negative inside, so subtracting a constant from a polygon grows it
 * and rounds its corners. The shape methods keep no state between calls; the polygons are built
 * once as static arrays and only read afterwards.
 */
using System.Numerics;

namespace Engine;

/// <summary>The simple pictures the screens use, drawn in code.</summary>
public enum IconKind { Lock, Check, Star, Coin, Gem, Key, Heart, Gear, Home, Pause, Play, ArrowRight, ArrowLeft, ArrowUp, ArrowDown, Close }

/// <summary>
/// Icon shapes on a 100 x 100 design square (y down): a silhouette for the white version (tinted
/// by the image colour) and coloured layers for the full-colour version.
/// </summary>
internal static class Icons
{
    /// <summary>
    /// Both delegates take a design-square point and return design units. Layers are painted in
    /// array order, so later entries cover earlier ones. The silhouette gets a single colour, so
    /// inner detail shows there only where it is cut out as a hole.
    /// </summary>
    public sealed record Recipe(Func<Vector2, float> Silhouette, (Func<Vector2, float> Shape, Color Color)[] Layers);

    private static readonly Color Light = Color.FromHex("#F5F7FA");
    private static readonly Color GoldBright = Color.FromHex("#FFE082");
    private static readonly Color Gold = Color.FromHex("#FFC107");
    private static readonly Color GoldDark = Color.FromHex("#E09A00");
    private static readonly Color Steel = Color.FromHex("#B0BEC5");
    private static readonly Color SteelDark = Color.FromHex("#546E7A");
    private static readonly Color Red = Color.FromHex("#E53935");
    private static readonly Color Green = Color.FromHex("#43A047");
    private static readonly Color Cyan = Color.FromHex("#26C6DA");
    private static readonly Color CyanLight = Color.FromHex("#B2EBF2");

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Builds a new recipe on each call. A value without its own case gets a plain disc of radius
    /// 40 instead of an exception.
    /// </summary>
    public static Recipe For(IconKind kind) => kind switch
    {
        IconKind.Lock => Lock(),
        IconKind.Check => Single(Check, Green),
        IconKind.Star => StarIcon(),
        IconKind.Coin => Coin(),
        IconKind.Gem => Gem(),
        IconKind.Key => Single(Key, Gold),
        IconKind.Heart => Heart(),
        IconKind.Gear => Single(Gear, Steel),
        IconKind.Home => Single(Home, Light),
        IconKind.Pause => Single(Pause, Light),
        IconKind.Play => Single(Play, Light),
        IconKind.ArrowRight => Single(p => Arrow(p), Light),
        IconKind.ArrowLeft => Single(p => Arrow(V(100 - p.X, p.Y)), Light),
        IconKind.ArrowUp => Single(p => Arrow(V(100 - p.Y, p.X)), Light),
        IconKind.ArrowDown => Single(p => Arrow(V(p.Y, p.X)), Light),
        IconKind.Close => Single(Close, Light),
        _ => Single(p => Sdf.Circle(p, V(50, 50), 40), Light),
    };

    /// <summary>
    /// One shape serves as both silhouette and sole layer, so its holes are transparent in either
    /// version.
    /// </summary>
    private static Recipe Single(Func<Vector2, float> shape, Color color) => new(shape, new[] { (shape, color) });

    private static float Check(Vector2 p) =>
        Sdf.Union(Sdf.Capsule(p, V(20, 52), V(41, 73), 8), Sdf.Capsule(p, V(41, 73), V(80, 28), 8));

    private static float LockBody(Vector2 p) => Sdf.RoundedBox(p, V(50, 64), V(32, 25), 7);

    /// <summary>
    /// The legs stand at x 31 and 69, which is 50 minus and plus the ring radius 19, and share its
    /// half thickness 6, so they continue the arc without a step. They end below y 39, the top of
    /// the body, which leaves no gap.
    /// </summary>
    private static float Shackle(Vector2 p)
    {
        // With y down, p.Y - 38 is negative above y 38, so the intersection keeps the upper half
        // of the ring.
        float arc = Sdf.Intersect(Sdf.Ring(p, V(50, 38), 19, 6), p.Y - 38);
        float sides = Sdf.Union(Sdf.Capsule(p, V(31, 38), V(31, 46), 6), Sdf.Capsule(p, V(69, 38), V(69, 46), 6));
        return Sdf.Union(arc, sides);
    }

    private static float Keyhole(Vector2 p) => Sdf.Union(Sdf.Circle(p, V(50, 59), 6.5f), Sdf.Capsule(p, V(50, 60), V(50, 74), 3.5f));

    /// <summary>
    /// The body is painted after the shackle to hide its feet, and the keyhole last; the silhouette
    /// cuts the keyhole out instead.
    /// </summary>
    private static Recipe Lock() => new(
        p => Sdf.Subtract(Sdf.Union(LockBody(p), Shackle(p)), Keyhole(p)),
        new (Func<Vector2, float>, Color)[] { (Shackle, SteelDark), (LockBody, Gold), (Keyhole, SteelDark) });

    private static readonly Vector2[] StarPoints = StarPolygon(V(50, 53), 47, 20);

    private static Vector2[] StarPolygon(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Ten points 36 degrees apart, starting at -90, which points up with y down. For
            // StarPoints, i = 0 gives (50, 6) and i = 1 gives about (61.8, 36.8).
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static readonly Vector2[] StarInner = StarPolygon(V(50, 53), 26, 11);

    private static Recipe StarIcon() => new(
        p => Sdf.Polygon(p, StarPoints) - 1.5f,
        new (Func<Vector2, float>, Color)[] { (p => Sdf.Polygon(p, StarPoints) - 1.5f, Gold), (p => Sdf.Polygon(p, StarInner), GoldBright) });

    /// <summary>
    /// The silhouette's groove spans radii 31 to 37, leaving a rim and an inner disc. In colour,
    /// the rim is what the 37 disc leaves uncovered of the 45 one.
    /// </summary>
    private static Recipe Coin() => new(
        p => Sdf.Subtract(Sdf.Circle(p, V(50, 50), 45), Sdf.Ring(p, V(50, 50), 34, 3)),
        new (Func<Vector2, float>, Color)[]
        {
            (p => Sdf.Circle(p, V(50, 50), 45), GoldDark),
            (p => Sdf.Circle(p, V(50, 50), 37), Gold),
            (p => Sdf.Ring(p, V(50, 50), 31, 2.5f), GoldBright),
            (p => Sdf.Capsule(p, V(50, 34), V(50, 66), 5), GoldDark),
        });

    private static readonly Vector2[] GemOutline = { V(28, 20), V(72, 20), V(92, 42), V(50, 88), V(8, 42) };
    /// <summary>
    /// Shares its corners with GemOutline, so change both together.
    /// </summary>
    private static readonly Vector2[] GemCrown = { V(28, 20), V(72, 20), V(92, 42), V(8, 42) };
    private static readonly Vector2[] GemFacet = { V(36, 42), V(64, 42), V(50, 84) };

    private static Recipe Gem() => new(
        p => Sdf.Subtract(Sdf.Polygon(p, GemOutline), Sdf.Capsule(p, V(12, 42), V(88, 42), 1.8f)),
        new (Func<Vector2, float>, Color)[]
        {
            (p => Sdf.Polygon(p, GemOutline), Cyan),
            (p => Sdf.Polygon(p, GemCrown), CyanLight),
            (p => Sdf.Polygon(p, GemFacet), Color.Lerp(Cyan, CyanLight, 0.45f)),
        });

    private static float Key(Vector2 p)
    {
        // The ring's hole has radius 8 and ends at x 36, just where the shaft's round end begins,
        // so the shaft does not fill it.
        float head = Sdf.Ring(p, V(28, 50), 15, 7);
        float shaft = Sdf.Capsule(p, V(42, 50), V(90, 50), 6);
        float tooth1 = Sdf.Capsule(p, V(74, 50), V(74, 66), 5);
        float tooth2 = Sdf.Capsule(p, V(86, 50), V(86, 62), 5);
        return Sdf.Union(Sdf.Union(head, shaft), Sdf.Union(tooth1, tooth2));
    }

    private static readonly Vector2[] HeartTip = { V(12, 44), V(88, 44), V(50, 88) };

    /// <summary>
    /// The lobes overlap around x 50, and the grown triangle starts at y 42, above their lower
    /// crossing near y 46, so no gap opens between them.
    /// </summary>
    private static float HeartShape(Vector2 p) =>
        Sdf.Union(Sdf.Union(Sdf.Circle(p, V(31, 37), 21), Sdf.Circle(p, V(69, 37), 21)), Sdf.Polygon(p, HeartTip) - 2);

    private static Recipe Heart() => new(
        HeartShape,
        new (Func<Vector2, float>, Color)[] { (HeartShape, Red), (p => Sdf.Circle(p, V(30, 32), 7), Color.FromHex("#FF8A80")) });

    private static float Gear(Vector2 p)
    {
        float d = Sdf.Circle(p, V(50, 50), 31);
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f;
            var dir = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
            // Passing the same angle turns the tooth's 9 half-size along the radius. It reaches
            // from 28 to 46 units from the centre, overlapping the disc of radius 31.
            d = Sdf.Union(d, Sdf.RotatedBox(p, V(50, 50) + dir * 37, V(9, 8), 2.5f, a));
        }
        return Sdf.Subtract(d, Sdf.Circle(p, V(50, 50), 13));
    }

    private static readonly Vector2[] Roof = { V(50, 10), V(94, 50), V(6, 50) };

    private static float Home(Vector2 p)
    {
        float roof = Sdf.Polygon(p, Roof) - 1;
        float body = Sdf.RoundedBox(p, V(50, 66), V(28, 22), 3);
        // Reaches y 90, past the body's bottom at 88, so the doorway is open below.
        float door = Sdf.RoundedBox(p, V(50, 76), V(9, 14), 2);
        return Sdf.Subtract(Sdf.Union(roof, body), door);
    }

    private static float Pause(Vector2 p) =>
        Sdf.Union(Sdf.RoundedBox(p, V(33, 50), V(9, 32), 4), Sdf.RoundedBox(p, V(67, 50), V(9, 32), 4));

    private static readonly Vector2[] PlayTriangle = { V(32, 20), V(80, 50), V(32, 80) };

    private static float Play(Vector2 p) => Sdf.Polygon(p, PlayTriangle) - 5;

    private static readonly Vector2[] ArrowHead = { V(54, 20), V(90, 50), V(54, 80) };

    /// <summary>
    /// Points right; For remaps the point for other directions. For ArrowUp, (50, 10) is looked up
    /// as (90, 50), the head's tip corner.
    /// </summary>
    private static float Arrow(Vector2 p) =>
        Sdf.Union(Sdf.Capsule(p, V(14, 50), V(64, 50), 8), Sdf.Polygon(p, ArrowHead) - 2);

    private static float Close(Vector2 p) =>
        Sdf.Union(Sdf.Capsule(p, V(24, 24), V(76, 76), 8), Sdf.Capsule(p, V(76, 24), V(24, 76), 8));
}
