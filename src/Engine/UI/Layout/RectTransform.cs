using System.Numerics;

namespace Engine.UI;

/// <summary>Which edge of the parent <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/> measures from.</summary>
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Units are canvas units (the
/// reference canvas is 1920 x 1080) and local y points up, as in the parent's rectangle:
/// anchors are fractions of the parent (0,0 lower left, 1,1 upper right), the pivot is a fraction
/// of this rectangle, <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point
/// and <see cref="SizeDelta"/> is the size beyond the anchors' span.
/// The object's Transform follows the layout: its LocalPosition (x, y) is kept at the pivot's
/// place in the parent's space (relative to the parent's pivot), so world positions of UI objects
/// are canvas units from the canvas centre, y up; moving the Transform moves the anchored position
/// by as much. LocalRotation turns the rectangle about the pivot (about Z; other axes are
/// projected flat) and LocalScale scales it about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    // The local position last written to the Transform; a different value means someone moved it.
    private Vector2 _written;

    /// <summary>Bumped at every change; layout caches compare it.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin { get { Absorb(); return _anchorMin; } set { Absorb(); if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get { Absorb(); return _anchorMax; } set { Absorb(); if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get { Absorb(); return _pivot; } set { Absorb(); if (_pivot == value) return; _pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get { Absorb(); return _anchoredPosition; } set { Absorb(); if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get { Absorb(); return _sizeDelta; } set { Absorb(); if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Absorb(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Absorb();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Absorb(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Absorb();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>Anchors at both corners of the parent with the given margins: fills the parent.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Absorb();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        // Offsets: lower-left (left, bottom), upper-right (-right, -top).
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left, bottom) + _sizeDelta * _pivot;
        Changed();
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default, Vector2? pivot = null)
    {
        Absorb();
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        Changed();
        return this;
    }

    /// <summary>Size in canvas units (the size of <see cref="Rect"/>).</summary>
    public Vector2 Size => UiLayout.SizeOf(this, CurrentScreen());

    /// <summary>
    /// The rectangle in this object's own space, in canvas units: X, Y is the lower-left corner
    /// relative to the pivot (y up), then width and height.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            var pivot = ParentRect == null ? new Vector2(0.5f, 0.5f) : _pivot;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs it).</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        Absorb();
        var parent = ParentSize();
        if (horizontal) _sizeDelta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        Changed();
    }

    /// <summary>Pins this rectangle to one edge of the parent, <paramref name="inset"/> from it, with a fixed size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Absorb();
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        bool fromMax = edge is RectEdge.Right or RectEdge.Top;
        int axis = horizontal ? 0 : 1;
        float anchor = fromMax ? 1f : 0f;
        SetAxis(ref _anchorMin, axis, anchor);
        SetAxis(ref _anchorMax, axis, anchor);
        SetAxis(ref _sizeDelta, axis, size);
        float pivot = Axis(_pivot, axis);
        float pos = fromMax ? -inset - size * (1 - pivot) : inset + size * pivot;
        SetAxis(ref _anchoredPosition, axis, pos);
        Changed();
    }

    /// <summary>The four corners on screen in window pixels (y down): lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var corners = new Vector2[4];
        GetScreenCorners(corners);
        return corners;
    }

    public void GetScreenCorners(Span<Vector2> corners)
    {
        var frame = UiLayout.FrameOf(this, CurrentScreen());
        frame.Corners(corners);
    }

    /// <summary>The screen-pixel rectangle (y down) that holds the four corners; exact when nothing is rotated.</summary>
    public Rect GetScreenRect() => UiLayout.FrameOf(this, CurrentScreen()).ScreenBounds();

    /// <summary>Converts a window-pixel point to this object's local space (canvas units, y up, origin at the pivot).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local) =>
        UiLayout.FrameOf(this, CurrentScreen()).ScreenToLocal(screenPoint, out local);

    /// <summary>True when the window-pixel point lies inside this rectangle (rotation and scale honoured).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => UiLayout.FrameOf(this, CurrentScreen()).Contains(screenPoint);

    /// <summary>The UI parent's rect transform, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The rect transform of <paramref name="obj"/>, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    // Coming, going, or switched on or off, a rectangle changes its parent's layout.
    protected override void Awake() { Transform.InUiLayout = true; Transform.NoteUiChange(); }
    protected override void OnEnable() => Transform.NoteUiChange();
    protected override void OnDisable() => Transform.NoteUiChange();
    protected override void OnDestroy() => Transform.NoteUiChange();

    // The last frame computed by the UI system's layout pass (matrix and size), reused by hit tests and painting.
    internal UiFrame Frame;
    internal int FrameStamp = -1;

    internal Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent != null ? UiLayout.SizeOf(parent, CurrentScreen()) : UiLayout.RootSize(this, CurrentScreen());
    }

    internal static Vector2 CurrentScreen()
    {
        if (!EngineRuntime.TryGetCurrent(out var rt)) return new Vector2(1920, 1080);
        return new Vector2(Math.Max(1, rt.ScreenInfo.Width), Math.Max(1, rt.ScreenInfo.Height));
    }

    /// <summary>
    /// Takes in a move of the Transform made since the last layout (the anchored position follows it),
    /// then puts the Transform at the pivot's place for a parent of <paramref name="parentSize"/>.
    /// Returns that place.
    /// </summary>
    internal Vector2 SyncTransform(Vector2 parentSize, Vector2 parentPivot)
    {
        Transform.InUiLayout = true;
        Absorb();
        var place = UiLayout.PivotPosition(this, parentSize, parentPivot);
        var lp = Transform.LocalPosition;
        if (lp.X != place.X || lp.Y != place.Y) Transform.LocalPosition = new Vector3(place.X, place.Y, lp.Z);
        _written = place;
        return place;
    }

    internal Vector2 AnchorMinRaw => _anchorMin;
    internal Vector2 AnchorMaxRaw => _anchorMax;
    internal Vector2 PivotRaw => _pivot;
    internal Vector2 AnchoredPositionRaw => _anchoredPosition;
    internal Vector2 SizeDeltaRaw => _sizeDelta;

    private void Absorb()
    {
        if (SceneObject == null || IsDestroyed) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now == _written) return;
        _anchoredPosition += now - _written;
        _written = now;
        Version++;
        Transform.NoteUiChange();
    }

    private void Changed()
    {
        Version++;
        Transform.NoteUiChange();
        if (SceneObject == null || IsDestroyed) return;
        var parent = ParentRect;
        if (parent == null) return;
        var frameSize = UiLayout.SizeOf(parent, CurrentScreen());
        SyncTransform(frameSize, UiLayout.PivotOf(parent));
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void SetAxis(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }
}
