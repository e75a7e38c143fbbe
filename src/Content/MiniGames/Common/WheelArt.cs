using System.Numerics;
using Engine;
using static Content.MiniGames.ArtKit;

namespace Content.MiniGames;

/// <summary>The fortune wheel's pictures: a piece (a 45° slice pointing left), the rim with bulbs, the hub and the pin.</summary>
internal static class WheelArt
{
    /// <summary>A white slice of 45° pointing to the left of the picture, a little darker towards the centre (tint it).</summary>
    public static Sprite Slice => Picture("wheel-slice", 512, p =>
    {
        float half = 22.5f * MathF.PI / 180f;
        float sin = MathF.Sin(half), cos = MathF.Cos(half);
        p.Fill(q =>
        {
            var d = q - V(50, 50);
            float along = -d.X;
            float edge = MathF.Abs(d.Y) * cos - along * sin + 0.35f;
            return Sdf.Intersect(d.Length() - 49.5f, edge);
        }, q => Color.Lerp(new Color(0.78f, 0.78f, 0.8f), Color.White, Math.Clamp((q - V(50, 50)).Length() / 45f, 0, 1)));
    });

    /// <summary>A gold ring with sixteen bulbs, drawn over the wheel's edge.</summary>
    public static Sprite Rim => Picture("wheel-rim", 512, p =>
    {
        var c = V(50, 50);
        p.Fill(q => Sdf.Ring(q, c, 46.5f, 3.6f), q => Color.Lerp(Hex("#FFE082"), Hex("#C77C00"), Math.Clamp(q.Y / 100f, 0, 1)));
        p.Fill(q => Sdf.Ring(q, c, 43f, 0.5f), Hex("#7A4A00"));
        for (int i = 0; i < 16; i++)
        {
            var b = OnCircle(c, 46.5f, i * 22.5f + 11.25f);
            p.Fill(q => Sdf.Circle(q, b, 1.9f), i % 2 == 0 ? Hex("#FFFDE7") : Hex("#FFD54F"));
        }
    });

    public static Sprite Hub => Picture("wheel-hub", 256, p =>
    {
        var c = V(50, 50);
        p.Fill(q => Sdf.Circle(q, c, 48), Hex("#7A4A00"));
        p.Fill(q => Sdf.Circle(q, c, 44), q => Color.Lerp(Hex("#FFE082"), Hex("#E09A00"), Math.Clamp(q.Y / 100f, 0, 1)));
        p.Fill(q => Sdf.Circle(q, c, 32), Hex("#14285A"));
        p.Fill(q => Sdf.Circle(q, V(44, 42), 10), Hex("#1E4FD8"));
    });

    private static readonly Vector2[] PinBody = { V(26, 30), V(74, 30), V(50, 96) };

    /// <summary>A red pointer hanging from a round head at the top; its tip at the bottom centre.</summary>
    public static Sprite Pin => Picture("wheel-pin", 256, p =>
    {
        p.Fill(q => Sdf.Union(Sdf.Circle(q, V(50, 26), 24), Sdf.Polygon(q, PinBody) - 1) - 3, Hex("#7F0000"));
        p.Fill(q => Sdf.Union(Sdf.Circle(q, V(50, 26), 24), Sdf.Polygon(q, PinBody) - 1), q => Color.Lerp(Hex("#FF6659"), Hex("#C62828"), Math.Clamp(q.X / 100f, 0, 1)));
        p.Fill(q => Sdf.Circle(q, V(50, 26), 10), Hex("#FFE082"));
        p.Fill(q => Sdf.Circle(q, V(42, 18), 4), Color.White.WithAlpha(0.8f));
    });

    /// <summary>A soft round light (behind the popup's prize).</summary>
    public static Sprite Glow => Picture("soft-glow", 256, p =>
        p.Glow(q => { float d = (q - V(50, 50)).Length() / 50f; float a = Math.Clamp(1 - d, 0, 1); return a * a; }, Hex("#FFE082")));

    /// <summary>Sun rays turning behind a prize.</summary>
    public static Sprite Rays => Picture("prize-rays", 512, p =>
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f;
            var tip1 = OnCircle(V(50, 50), 50, a - 6);
            var tip2 = OnCircle(V(50, 50), 50, a + 6);
            var ray = new[] { V(50, 50), tip1, tip2 };
            p.Fill(q => Sdf.Polygon(q, ray), q => Color.White.WithAlpha(Math.Clamp(0.55f - (q - V(50, 50)).Length() / 100f, 0, 1)));
        }
    });
}
