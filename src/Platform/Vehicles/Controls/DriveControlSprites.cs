using System.Numerics;
using Engine;

namespace Platform.Vehicles;

/// <summary>Pictures of the on-screen driving controls, drawn once in code (white, tinted by the images).</summary>
public static class DriveControlSprites
{
    private static Sprite? _wheel, _pedal;

    /// <summary>A steering wheel: rim, three spokes, hub and a mark at the top.</summary>
    public static Sprite SteeringWheel => _wheel ??= DrawWheel();

    /// <summary>A pedal plate with grooves.</summary>
    public static Sprite Pedal => _pedal ??= DrawPedal();

    private static Sprite DrawWheel()
    {
        const int size = 256;
        var c = new PixelCanvas(size, size);
        var centre = new Vector2(size / 2f);
        var rim = new Color(0.96f, 0.97f, 0.98f, 0.92f);
        c.Fill(p => Sdf.Ring(p, centre, 108, 14), rim);
        c.Fill(p => Sdf.Circle(p, centre, 26), rim);
        c.Fill(p => Sdf.Capsule(p, centre, centre + new Vector2(-100, 18), 9), rim);
        c.Fill(p => Sdf.Capsule(p, centre, centre + new Vector2(100, 18), 9), rim);
        c.Fill(p => Sdf.Capsule(p, centre, centre + new Vector2(0, 100), 9), rim);
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, -108), new Vector2(10, 15), 4), new Color(0.9f, 0.22f, 0.21f));
        return new Sprite(c.ToTexture("steering wheel"));
    }

    private static Sprite DrawPedal()
    {
        const int w = 128, h = 176;
        var c = new PixelCanvas(w, h);
        var centre = new Vector2(w / 2f, h / 2f);
        c.Fill(p => Sdf.RoundedBox(p, centre, new Vector2(56, 80), 18), new Color(1, 1, 1, 0.92f));
        // Grooves in the upper part; the lower part carries the label.
        for (int i = -3; i <= 0; i++)
        {
            float y = centre.Y + i * 22;
            c.Fill(p => Sdf.RoundedBox(p, new Vector2(centre.X, y), new Vector2(38, 4), 3), new Color(0.55f, 0.58f, 0.62f, 1));
        }
        return new Sprite(c.ToTexture("pedal"));
    }
}
