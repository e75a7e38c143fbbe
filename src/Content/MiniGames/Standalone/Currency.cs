/*
 * Supplies the currency pictures that the mini-game scenes put on coins, slot displays, wheel
 * pieces and confetti. A request goes through Icon, which returns the cached sprite or has Make
 * choose a way to build it: a stock colour icon, a shape drawn from distance functions, or the
 * stock gem recoloured with Tint. Confetti takes its texture from the same cached sprite, so a
 * change to that texture shows wherever the currency is drawn.
 */
using Engine;

namespace Content.MiniGames.Standalone;

/// <summary>The currencies the stand-alone mini-games pay, as the scenes draw them.</summary>
internal enum Currency { Gold, Energy, Life, Gem1, Gem2, Gem3, Gem4, Money, Star }

/// <summary>Icons, confetti pieces and tints of the currencies, made in code and cached.</summary>
internal static class CurrencyArt
{
    private static readonly Dictionary<Currency, Sprite> Icons = new();
    private static readonly object Gate = new();

    /// <summary>
    /// The gem colours here also feed the recolouring in Gem, so changing one changes that gem's
    /// icon. Star takes the fallback colour.
    /// </summary>
    public static Color Tint(Currency c) => c switch
    {
        Currency.Gold => Color.FromHex("#FFC107"),
        Currency.Energy => Color.FromHex("#FFB300"),
        Currency.Life => Color.FromHex("#E53935"),
        Currency.Gem1 => Color.FromHex("#26C6DA"),
        Currency.Gem2 => Color.FromHex("#AB47BC"),
        Currency.Gem3 => Color.FromHex("#43A047"),
        Currency.Gem4 => Color.FromHex("#EF5350"),
        Currency.Money => Color.FromHex("#66BB6A"),
        _ => Color.FromHex("#FFD54F"),
    };

    /// <summary>The full-colour icon, 128 pixels square.</summary>
    public static Sprite Icon(Currency c)
    {
        // The lock is held while the picture is drawn, so two threads asking for the same currency
        // get one sprite. If Make throws, nothing is stored and the next call tries again.
        lock (Gate)
        {
            if (Icons.TryGetValue(c, out var s)) return s;
            s = Make(c);
            Icons[c] = s;
            return s;
        }
    }

    /// <summary>The texture confetti pieces show after a claim of this currency.</summary>
    public static Texture Confetti(Currency c) => Icon(c).Texture;

    /// <summary>
    /// Whatever has no case of its own is drawn as a gem, so a new currency that is not a gem needs
    /// its own case here.
    /// </summary>
    private static Sprite Make(Currency c) => c switch
    {
        Currency.Gold => SpriteFactory.ColorIcon(IconKind.Coin),
        Currency.Life => SpriteFactory.ColorIcon(IconKind.Heart),
        Currency.Star => SpriteFactory.ColorIcon(IconKind.Star),
        Currency.Energy => Bolt(),
        Currency.Money => Banknote(),
        _ => Gem(c),
    };

    /// <summary>The cyan gem recoloured: each gem currency keeps the gem's shading in its own colour.</summary>
    private static Sprite Gem(Currency c)
    {
        var source = SpriteFactory.ColorIcon(IconKind.Gem).Texture;
        var tint = Tint(c);
        var tex = new Texture(source.Width, source.Height, name: $"gem {c}");
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < source.Width; x++)
            {
                var p = source.GetPixel(x, y);
                // Brightness of the original shade carries over; the hue is the currency's.
                float l = (p.R + p.G + p.B) / 3f;
                // Shades up to 0.8 scale the tint: brightness 0.5 gives a factor of 0.8. Brighter
                // ones blend toward white instead, at most 60 percent at full brightness, which
                // keeps the highlights. At 0.8 the factor is 1.01, so the two ranges meet without
                // a visible step.
                float k = 0.45f + 0.7f * l;
                var shade = l > 0.8f ? Color.Lerp(tint, Color.White, (l - 0.8f) * 3f) : new Color(tint.R * k, tint.G * k, tint.B * k);
                tex.SetPixel(x, y, new Color(shade.R, shade.G, shade.B, p.A));
            }
        return new Sprite(tex, name: $"gem {c}");
    }

    private static Sprite Bolt()
    {
        const int size = 128;
        var canvas = new PixelCanvas(size, size);
        // Points are given on a 100-unit grid and scaled by 1.28 to the 128-pixel canvas.
        float k = size / 100f;
        System.Numerics.Vector2 V(float x, float y) => new(x * k, y * k);
        var outline = new[] { V(58, 4), V(18, 58), V(46, 58), V(36, 96), V(82, 38), V(54, 38), V(66, 4) };
        var inner = new[] { V(57, 12), V(27, 53), V(52, 53), V(45, 82), V(73, 43), V(48, 43), V(60, 12) };
        // Subtracting 2 grid units grows the shape by about 2.6 pixels. The next fill covers all
        // but that margin, which stays as the dark border, so the order of fills matters.
        canvas.Fill(p => Sdf.Polygon(p, outline) - 2f * k, Color.FromHex("#E65100"));
        canvas.Fill(p => Sdf.Polygon(p, outline), Color.FromHex("#FFB300"));
        canvas.Fill(p => Sdf.Polygon(p, inner), Color.FromHex("#FFE082"));
        return new Sprite(canvas.ToTexture("energy bolt"), name: "energy bolt");
    }

    private static Sprite Banknote()
    {
        const int size = 128;
        var canvas = new PixelCanvas(size, size);
        float k = size / 100f;
        var centre = new System.Numerics.Vector2(50 * k, 50 * k);
        // Later fills paint over earlier ones: dark edge, lighter face, then the markings.
        canvas.Fill(p => Sdf.RoundedBox(p, centre, new(46 * k, 28 * k), 6 * k), Color.FromHex("#2E7D32"));
        canvas.Fill(p => Sdf.RoundedBox(p, centre, new(41 * k, 23 * k), 4 * k), Color.FromHex("#66BB6A"));
        canvas.Fill(p => Sdf.Ring(p, centre, 13 * k, 3 * k), Color.FromHex("#E8F5E9"));
        canvas.Fill(p => Sdf.Circle(p, centre + new System.Numerics.Vector2(-30 * k, 0), 4 * k), Color.FromHex("#A5D6A7"));
        canvas.Fill(p => Sdf.Circle(p, centre + new System.Numerics.Vector2(30 * k, 0), 4 * k), Color.FromHex("#A5D6A7"));
        canvas.Fill(p => Sdf.RoundedBox(p, centre, new(2.5f * k, 9 * k), 1f * k), Color.FromHex("#E8F5E9"));
        return new Sprite(canvas.ToTexture("banknote"), name: "banknote");
    }
}
