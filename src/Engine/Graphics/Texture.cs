namespace Engine;

/// <summary>
/// An image in CPU memory (RGBA, 8 bits per channel, rows top to bottom). The renderer uploads
/// it when it is first drawn and again after <see cref="MarkChanged"/>; headless runs never upload.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size");
    }

    private Texture(int width, int height, string name)
    {
        Width = width; Height = height; Name = name;
        Pixels = Array.Empty<byte>();
        IsRenderTarget = true;
    }

    /// <summary>A texture a camera draws into; its pixels live only on the GPU (none when headless).</summary>
    public static Texture CreateRenderTarget(int width, int height, string name = "render target")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        return new Texture(width, height, name);
    }

    /// <summary>True for a camera's target: <see cref="Pixels"/> is empty and the renderer owns the image.</summary>
    public bool IsRenderTarget { get; }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row-major from the top row.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) or nearest sampling.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Set by the renderer: its handle for the uploaded copy.</summary>
    public object? RendererData { get; set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>A rectangle in pixels or layout units: X, Y of the top-left corner, then size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>A region of a texture used as a picture in the UI or on a mesh.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, string? name = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>The region in texture pixels, from the top-left.</summary>
    public Rect Region { get; }
    /// <summary>Nine-slice borders in texture pixels (left, top, right, bottom); zero for a plain picture.</summary>
    public (float Left, float Top, float Right, float Bottom) Border { get; init; }
}
