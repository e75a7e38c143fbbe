using System.Numerics;

namespace Engine.UI;

/// <summary>A layout step the UI system runs before placing rectangles, children before parents.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>Space inside a container's edges, canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

public enum StackAxis { Vertical, Horizontal }

/// <summary>
/// Stacks the active children one after another (top to bottom, or left to right) with
/// <see cref="Spacing"/> and <see cref="Padding"/>, stretching them across the other axis, and
/// with <see cref="FitContent"/> sizes itself to them along the stacking axis. Children keep their
/// own size along the stacking axis (their size delta). Inactive children take no space.
/// </summary>
public sealed class StackLayout : Component, ILayoutController
{
    private StackAxis _axis = StackAxis.Vertical;
    private float _spacing;
    private Padding _padding;
    private bool _stretchChildren = true, _fitContent = true;

    // Each setting asks for a new layout pass: the UI system skips passes while nothing changed.
    public StackAxis Axis { get => _axis; set { _axis = value; Transform.NoteUiChange(); } }
    public float Spacing { get => _spacing; set { _spacing = value; Transform.NoteUiChange(); } }
    public Padding Padding { get => _padding; set { _padding = value; Transform.NoteUiChange(); } }
    /// <summary>Stretch children across the other axis (inside the padding).</summary>
    public bool StretchChildren { get => _stretchChildren; set { _stretchChildren = value; Transform.NoteUiChange(); } }
    /// <summary>Size this container to its children along the stacking axis.</summary>
    public bool FitContent { get => _fitContent; set { _fitContent = value; Transform.NoteUiChange(); } }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The length of the children with spacing and padding, from the last layout.</summary>
    public float ContentLength { get; private set; }

    protected override void OnEnable() => Transform.NoteUiChange();
    protected override void OnDisable() => Transform.NoteUiChange();

    /// <summary>Places the children now (the UI system also does it before every layout pass).</summary>
    public void ApplyLayout()
    {
        bool vertical = Axis == StackAxis.Vertical;
        var p = Padding;
        float cursor = vertical ? p.Top : p.Left;
        int placed = 0;
        foreach (var child in Transform.Children)
        {
            var obj = child.SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            var rt = obj.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (placed > 0) cursor += Spacing;
            if (vertical) PlaceVertical(rt, ref cursor, p);
            else PlaceHorizontal(rt, ref cursor, p);
            placed++;
        }
        cursor += vertical ? p.Bottom : p.Right;
        ContentLength = cursor;
        if (FitContent) FitTo(cursor, vertical);
    }

    private void PlaceVertical(RectTransform rt, ref float cursor, Padding p)
    {
        float h = rt.SizeDelta.Y;
        var min = rt.AnchorMin; var max = rt.AnchorMax;
        var pos = rt.AnchoredPosition; var size = rt.SizeDelta;
        min.Y = max.Y = 1f;
        pos.Y = -cursor - (1f - rt.Pivot.Y) * h;
        if (StretchChildren)
        {
            min.X = 0f; max.X = 1f;
            size.X = -(p.Left + p.Right);
            pos.X = p.Left * (1f - rt.Pivot.X) - p.Right * rt.Pivot.X;
        }
        rt.AnchorMin = min; rt.AnchorMax = max; rt.SizeDelta = size; rt.AnchoredPosition = pos;
        cursor += h;
    }

    private void PlaceHorizontal(RectTransform rt, ref float cursor, Padding p)
    {
        float w = rt.SizeDelta.X;
        var min = rt.AnchorMin; var max = rt.AnchorMax;
        var pos = rt.AnchoredPosition; var size = rt.SizeDelta;
        min.X = max.X = 0f;
        pos.X = cursor + rt.Pivot.X * w;
        if (StretchChildren)
        {
            min.Y = 0f; max.Y = 1f;
            size.Y = -(p.Top + p.Bottom);
            pos.Y = p.Bottom * (1f - rt.Pivot.Y) - p.Top * rt.Pivot.Y;
        }
        rt.AnchorMin = min; rt.AnchorMax = max; rt.SizeDelta = size; rt.AnchoredPosition = pos;
        cursor += w;
    }

    private void FitTo(float length, bool vertical)
    {
        var rt = RectTransform;
        var size = rt.SizeDelta;
        var span = rt.AnchorMax - rt.AnchorMin;
        float spanLength = vertical ? span.Y : span.X;
        float parentLength = 0f;
        if (spanLength != 0f)
        {
            var parent = rt.ParentSize();
            parentLength = (vertical ? parent.Y : parent.X) * spanLength;
        }
        if (vertical) size.Y = length - parentLength; else size.X = length - parentLength;
        rt.SizeDelta = size;
    }
}
