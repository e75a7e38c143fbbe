using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Rect-transform arithmetic. A root canvas covers the screen: its size is the screen divided by
/// its scale, and its local origin is the screen's centre. Every child is placed in its parent's
/// rectangle by anchors, pivot, anchored position and size delta (which also sets its Transform's
/// local position), then turned and scaled by its Transform about the pivot.
/// </summary>
public static class UiLayout
{
    /// <summary>The frame of a root: the canvas's, or the bare screen at scale 1 for a tree without a canvas.</summary>
    public static UiFrame RootFrame(RectTransform root, Vector2 screen)
    {
        float scale = root.GetComponent<Canvas>()?.ComputeScale(screen) ?? 1f;
        var size = screen / scale;
        var toScreen = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(screen.X / 2, screen.Y / 2);
        return new UiFrame(toScreen, size, new Vector2(0.5f, 0.5f));
    }

    public static Vector2 RootSize(RectTransform root, Vector2 screen)
    {
        float scale = root.GetComponent<Canvas>()?.ComputeScale(screen) ?? 1f;
        return screen / scale;
    }

    /// <summary>The pivot's place in the parent's space (origin at the parent's pivot, y up).</summary>
    public static Vector2 PivotPosition(RectTransform rt, Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var min = rt.AnchorMinRaw;
        var max = rt.AnchorMaxRaw;
        return parentMin + parentSize * (min + (max - min) * rt.PivotRaw) + rt.AnchoredPositionRaw;
    }

    /// <summary>The pivot of a rectangle as laid out (a root covers the screen about its centre).</summary>
    public static Vector2 PivotOf(RectTransform rt) => rt.ParentRect == null ? new Vector2(0.5f, 0.5f) : rt.PivotRaw;

    /// <summary>The frame of <paramref name="rt"/> inside its parent's frame; the Transform is brought in line with it.</summary>
    public static UiFrame ChildFrame(RectTransform rt, in UiFrame parent)
    {
        var position = rt.SyncTransform(parent.Size, parent.Pivot);
        var size = SizeIn(rt, parent.Size);
        var t = rt.Transform;
        var q = t.LocalRotation;
        var s = t.LocalScale;
        var ax = Vector3.Transform(Vector3.UnitX, q) * s.X;
        var ay = Vector3.Transform(Vector3.UnitY, q) * s.Y;
        var local = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, position.X, position.Y);
        return new UiFrame(local * parent.ToScreen, size, rt.PivotRaw);
    }

    public static Vector2 SizeIn(RectTransform rt, Vector2 parentSize) =>
        parentSize * (rt.AnchorMaxRaw - rt.AnchorMinRaw) + rt.SizeDeltaRaw;

    public static bool IsRoot(RectTransform rt) => rt.ParentRect == null;

    /// <summary>Computes the frame from the root down (no cache): always current.</summary>
    public static UiFrame FrameOf(RectTransform rt, Vector2 screen)
    {
        var parent = rt.ParentRect;
        if (parent == null) return RootFrame(rt, screen);
        return ChildFrame(rt, FrameOf(parent, screen));
    }

    public static Vector2 SizeOf(RectTransform rt, Vector2 screen)
    {
        var parent = rt.ParentRect;
        if (parent == null) return RootSize(rt, screen);
        return SizeIn(rt, SizeOf(parent, screen));
    }
}
