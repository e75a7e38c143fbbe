using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where one UI rectangle lies on screen: the matrix from its local space (canvas units, y up,
/// origin at the pivot) to window pixels (y down), with its size and pivot.
/// </summary>
public readonly struct UiFrame
{
    public UiFrame(Matrix3x2 toScreen, Vector2 size, Vector2 pivot)
    {
        ToScreen = toScreen;
        Size = size;
        Pivot = pivot;
    }

    public Matrix3x2 ToScreen { get; }
    public Vector2 Size { get; }
    public Vector2 Pivot { get; }

    /// <summary>The rectangle in local space: X, Y the lower-left corner, y up.</summary>
    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, ToScreen);

    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>Whether a window-pixel point lies inside the rectangle.</summary>
    public bool Contains(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var p)) return false;
        var r = LocalRect;
        return p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    /// <summary>Lower-left, upper-left, upper-right, lower-right, in window pixels.</summary>
    public void Corners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = LocalToScreen(new Vector2(r.X, r.Y));
        corners[1] = LocalToScreen(new Vector2(r.X, r.YMax));
        corners[2] = LocalToScreen(new Vector2(r.XMax, r.YMax));
        corners[3] = LocalToScreen(new Vector2(r.XMax, r.Y));
    }

    /// <summary>The axis-aligned window-pixel rectangle holding the corners.</summary>
    public Rect ScreenBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Pixels per canvas unit along local y (text and borders scale by it).</summary>
    public float VerticalScale => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    /// <summary>Clockwise screen angle, in degrees, of the local x axis.</summary>
    public float ScreenRotationDegrees => MathF.Atan2(ToScreen.M12, ToScreen.M11) * 180f / MathF.PI;
}
