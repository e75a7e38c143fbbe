using System.Numerics;

namespace Engine;

/// <summary>
/// Sprites drawn in code and cached per parameters: white shapes (tinted by the image colour),
/// nine-sliced panels that scale to any size, gradients, soft shadows and icons. Repeated calls
/// with the same parameters return the same sprite (and texture), so the renderer uploads it once.
/// </summary>
public static class SpriteFactory
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly object Gate = new();

    static SpriteFactory()
    {
        EngineRuntime.RegisterStaticReset(Clear);
    }

    public static int CachedCount { get { lock (Gate) return Cache.Count; } }

    public static void Clear()
    {
        lock (Gate) Cache.Clear();
    }

    /// <summary>A white rounded rectangle, nine-sliced (the corners keep their radius at any size).</summary>
    public static Sprite RoundedRect(int radius)
    {
        radius = Math.Clamp(radius, 1, 256);
        return Cached($"rounded:{radius}", () =>
        {
            int size = 2 * radius + 4;
            var canvas = new PixelCanvas(size, size);
            var half = new Vector2(size / 2f);
            canvas.Fill(p => Sdf.RoundedBox(p, half, half, radius), Color.White);
            return Sliced(canvas, "rounded rect", radius + 1);
        });
    }

    /// <summary>A white rounded frame of <paramref name="thickness"/> pixels, nine-sliced (focus rings, outlines).</summary>
    public static Sprite RoundedOutline(int radius, int thickness)
    {
        radius = Math.Clamp(radius, 1, 256);
        thickness = Math.Clamp(thickness, 1, radius);
        return Cached($"outline:{radius}:{thickness}", () =>
        {
            int size = 2 * radius + 4;
            var canvas = new PixelCanvas(size, size);
            var half = new Vector2(size / 2f);
            canvas.Fill(p =>
            {
                float d = Sdf.RoundedBox(p, half, half, radius);
                return Sdf.Subtract(d, d + thickness);
            }, Color.White);
            return Sliced(canvas, "rounded outline", radius + 1);
        });
    }

    /// <summary>A soft black shadow of a rounded rectangle; place it behind a panel, a little larger and lower.</summary>
    public static Sprite SoftShadow(int radius, int blur)
    {
        radius = Math.Clamp(radius, 0, 256);
        blur = Math.Clamp(blur, 1, 128);
        return Cached($"shadow:{radius}:{blur}", () =>
        {
            int edge = radius + blur;
            int size = 2 * edge + 4;
            var canvas = new PixelCanvas(size, size);
            var center = new Vector2(size / 2f);
            var half = new Vector2(size / 2f - blur);
            canvas.FillAlpha(p =>
            {
                float d = Sdf.RoundedBox(p, center, half, radius);
                float t = Math.Clamp((d + blur * 0.5f) / (blur * 1.5f), 0f, 1f);
                return 1f - t * t * (3f - 2f * t);
            }, Color.Black);
            return Sliced(canvas, "soft shadow", edge + 1);
        });
    }

    /// <summary>A white disc.</summary>
    public static Sprite Circle(int diameter)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        return Cached($"circle:{diameter}", () =>
        {
            var canvas = new PixelCanvas(diameter, diameter);
            var c = new Vector2(diameter / 2f);
            canvas.Fill(p => Sdf.Circle(p, c, diameter / 2f - 0.5f), Color.White);
            return new Sprite(canvas.ToTexture("circle"));
        });
    }

    /// <summary>A white ring of <paramref name="thickness"/> pixels (radial timers, highlights).</summary>
    public static Sprite Ring(int diameter, int thickness)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        thickness = Math.Clamp(thickness, 1, diameter / 2);
        return Cached($"ring:{diameter}:{thickness}", () =>
        {
            var canvas = new PixelCanvas(diameter, diameter);
            var c = new Vector2(diameter / 2f);
            float r = diameter / 2f - 0.5f - thickness / 2f;
            canvas.Fill(p => Sdf.Ring(p, c, r, thickness / 2f), Color.White);
            return new Sprite(canvas.ToTexture("ring"));
        });
    }

    /// <summary>A gradient from <paramref name="from"/> (top or left) to <paramref name="to"/> (bottom or right).</summary>
    public static Sprite Gradient(Color from, Color to, bool vertical = true, int steps = 256)
    {
        steps = Math.Clamp(steps, 2, 2048);
        return Cached($"gradient:{from}:{to}:{vertical}:{steps}", () =>
        {
            int w = vertical ? 4 : steps, h = vertical ? steps : 4;
            var tex = new Texture(w, h, name: "gradient");
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float t = vertical ? y / (float)(h - 1) : x / (float)(w - 1);
                    tex.SetPixel(x, y, Color.Lerp(from, to, t));
                }
            return new Sprite(tex);
        });
    }

    /// <summary>A white icon (tint it with the image colour), <paramref name="size"/> pixels square.</summary>
    public static Sprite Icon(IconKind kind, int size = 128)
    {
        size = Math.Clamp(size, 8, 1024);
        return Cached($"icon:{kind}:{size}", () =>
        {
            var recipe = Icons.For(kind);
            var canvas = new PixelCanvas(size, size);
            float k = 100f / size;
            canvas.Fill(p => recipe.Silhouette(p * k) / k, Color.White);
            return new Sprite(canvas.ToTexture($"icon {kind}"), name: $"icon {kind}");
        });
    }

    /// <summary>The icon in its own colours (gold coin, cyan gem, red heart...), <paramref name="size"/> pixels square.</summary>
    public static Sprite ColorIcon(IconKind kind, int size = 128)
    {
        size = Math.Clamp(size, 8, 1024);
        return Cached($"color-icon:{kind}:{size}", () =>
        {
            var recipe = Icons.For(kind);
            var canvas = new PixelCanvas(size, size);
            float k = 100f / size;
            foreach (var (shape, color) in recipe.Layers)
                canvas.Fill(p => shape(p * k) / k, color);
            return new Sprite(canvas.ToTexture($"color icon {kind}"), name: $"color icon {kind}");
        });
    }

    private static Sprite Sliced(PixelCanvas canvas, string name, float border) =>
        new(canvas.ToTexture(name), name: name) { Border = (border, border, border, border) };

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = make();
            Cache[key] = s;
            return s;
        }
    }
}
