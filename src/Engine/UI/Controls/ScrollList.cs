using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A vertical scroll view: <see cref="Viewport"/> clips, <see cref="Content"/> (anchored to the
/// viewport's top, stretched across it, usually with a <see cref="StackLayout"/>) moves up and down.
/// The wheel and dragging scroll it; a released drag glides to a stop on real time.
/// <see cref="ScrollPosition"/> is how far the content is moved up, canvas units, clamped to the overflow.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutController
{
    private float _position;
    private float _velocity;
    private bool _dragging;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);
    private RectTransform? _viewport, _content;

    public RectTransform? Viewport { get => _viewport; set { _viewport = value; Transform.NoteUiChange(); } }
    public RectTransform? Content { get => _content; set { _content = value; Transform.NoteUiChange(); } }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollPosition
    {
        get => _position;
        set
        {
            _position = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, MaxScroll);
            ApplyPosition();
        }
    }

    /// <summary>How far the content reaches beyond the viewport.</summary>
    public float MaxScroll
    {
        get
        {
            if (!Content.IsAlive()) return 0f;
            float content = Content!.Size.Y;
            float view = (Viewport.IsAlive() ? Viewport! : RectTransform.Of(SceneObject)).Size.Y;
            return Math.Max(0f, content - view);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float NormalizedPosition
    {
        get { float max = MaxScroll; return max <= 0f ? 1f : 1f - _position / max; }
        set => ScrollPosition = (1f - Math.Clamp(value, 0f, 1f)) * MaxScroll;
    }

    public bool IsDragging => _dragging;

    public void ApplyLayout()
    {
        _position = Math.Clamp(_position, 0f, MaxScroll);
        ApplyPosition();
    }

    private void ApplyPosition()
    {
        if (!Content.IsAlive()) return;
        var pos = Content!.AnchoredPosition;
        if (pos.Y != _position) Content.AnchoredPosition = new Vector2(pos.X, _position);
    }

    /// <summary>Scrolls the least needed so that <paramref name="item"/> (below the content) is inside the viewport.</summary>
    public void EnsureVisible(RectTransform item)
    {
        var view = Viewport.IsAlive() ? Viewport! : RectTransform.Of(SceneObject);
        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetScreenCorners(corners);
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var c in corners)
        {
            if (!view.ScreenToLocal(c, out var local)) return;
            top = MathF.Max(top, local.Y);
            bottom = MathF.Min(bottom, local.Y);
        }
        var r = view.Rect;
        if (top > r.YMax) ScrollPosition -= top - r.YMax;
        else if (bottom < r.Y) ScrollPosition += r.Y - bottom;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = 0f;
    }

    public void OnDrag(PointerEventData e)
    {
        var view = Viewport.IsAlive() ? Viewport! : RectTransform.Of(SceneObject);
        if (!view.ScreenToLocal(e.Position, out var now) || !view.ScreenToLocal(e.Position - e.Delta, out var before)) return;
        float dy = now.Y - before.Y;
        ScrollPosition += dy;
        float dt = EngineRuntime.TryGetCurrent(out _) ? Time.UnscaledDeltaTime : 0f;
        if (dt > 0f) _velocity = Lerp(_velocity, dy / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        _velocity = 0f;
        ScrollPosition -= e.ScrollDelta * WheelStep;
    }

    protected override void OnEnable() => Transform.NoteUiChange();
    protected override void OnDisable() => Transform.NoteUiChange();

    protected override void Update()
    {
        if (_dragging || !Inertia || MathF.Abs(_velocity) < 1f) { if (!_dragging && !Inertia) _velocity = 0f; return; }
        float dt = Time.UnscaledDeltaTime;
        float before = _position;
        ScrollPosition += _velocity * dt;
        // Reaching either end stops the glide.
        if (_position == before) _velocity = 0f;
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
