using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to the UI. A press goes to the pointer-down handler found from the topmost
/// raycast target upwards (or, without one, to the click handler); the release goes back to it,
/// and it is a click only when the release is over the same click handler and no drag took over.
/// A drag starts after <see cref="DragThreshold"/> pixels (at once for handlers that ask) and, when
/// it belongs to another object (a scroll list under a button), cancels the pending click.
/// </summary>
internal sealed class PointerRouter
{
    private readonly UiSystem _ui;
    private readonly PointerEventData _data = new();
    private List<SceneObject> _hovered = new();
    private List<SceneObject> _nextHovered = new();
    private SceneObject? _press, _drag;
    private bool _pressActive, _eligibleForClick, _dragging;
    private Vector2 _last;
    private bool _hasLast;
    // The last hit test: where, after which layout pass, and what it found.
    private Graphic? _lastHit;
    private Vector2 _hitAt;
    private int _hitStamp;
    private bool _hitKept;

    public PointerRouter(UiSystem ui) { _ui = ui; }

    public float DragThreshold = 10f;
    public Graphic? Hovered { get; private set; }

    public void Process(IInputSource input)
    {
        var pos = input.PointerPosition;
        var delta = _hasLast ? pos - _last : Vector2.Zero;
        _last = pos;
        _hasLast = true;
        var hit = HitAt(pos);
        Hovered = hit;
        _data.Position = pos;
        _data.Delta = delta;
        _data.Hit = hit;
        _data.ScrollDelta = input.ScrollDelta;
        UpdateHover(hit);

        bool pressed = input.WasPointerPressed, released = input.WasPointerReleased, down = input.IsPointerDown;
        if (pressed && released)
        {
            // Both in one frame: the order follows the button's state at the end of the frame.
            if (down) { Release(hit); Press(hit); }
            else { Press(hit); Release(hit); }
        }
        else if (pressed) Press(hit);
        else if (released) Release(hit);
        else if (_pressActive && down) Move(delta);
        else if (_pressActive && !down) Release(hit);

        if (_data.ScrollDelta != 0f && hit != null)
        {
            var target = EventDispatch.FindHandler<IScrollHandler>(hit.SceneObject);
            EventDispatch.Execute<IScrollHandler>(target, h => h.OnScroll(_data));
        }
    }

    /// <summary>
    /// The topmost target under the pointer. A pointer that has not moved hits what it hit last
    /// while no layout pass ran since: every change a hit test reads (a rectangle, an object or
    /// graphic switched on or off, a raycast target, group or mask setting, the canvases' order)
    /// asks for one, so the walk over every canvas's tree is not made each frame.
    /// </summary>
    private Graphic? HitAt(Vector2 pos)
    {
        if (_hitKept && _hitStamp == _ui.LayoutStamp && pos == _hitAt && (_lastHit == null || _lastHit.IsAlive())) return _lastHit;
        _lastHit = _ui.Raycast(pos);
        _hitAt = pos;
        _hitStamp = _ui.LayoutStamp;
        _hitKept = true;
        return _lastHit;
    }

    /// <summary>Ends any press without a click and leaves every hovered object (input taken by an overlay).</summary>
    public void Cancel()
    {
        if (_pressActive)
        {
            EventDispatch.Execute<IPointerUpHandler>(_press, h => h.OnPointerUp(_data));
            if (_dragging) EventDispatch.Execute<IEndDragHandler>(_drag, h => h.OnEndDrag(_data));
            Reset();
        }
        UpdateHover(null);
        Hovered = null;
        // Nothing is under the pointer while an overlay has it: the last hit would keep its scene alive.
        _data.Hit = null;
        _lastHit = null;
        _hitKept = false;
    }

    private void Press(Graphic? hit)
    {
        if (_pressActive) Release(hit);
        _pressActive = true;
        _eligibleForClick = true;
        _dragging = false;
        _data.Dragging = false;
        _data.PressPosition = _data.Position;
        var obj = hit?.SceneObject;
        _ui.SetFocus(null, visible: false);
        var down = EventDispatch.FindHandler<IPointerDownHandler>(obj);
        EventDispatch.Execute<IPointerDownHandler>(down, h => h.OnPointerDown(_data));
        _press = down ?? EventDispatch.FindHandler<IPointerClickHandler>(obj);
        _data.PressTarget = _press;
        _drag = EventDispatch.FindHandler<IDragHandler>(obj);
        if (_drag != null && !UsesThreshold(_drag)) BeginDrag();
    }

    private void Move(Vector2 delta)
    {
        if (!_drag.IsAlive()) return;
        if (!_dragging && Vector2.Distance(_data.Position, _data.PressPosition) >= DragThreshold) BeginDrag();
        if (_dragging && delta != Vector2.Zero) EventDispatch.Execute<IDragHandler>(_drag, h => h.OnDrag(_data));
    }

    private void BeginDrag()
    {
        _dragging = true;
        _data.Dragging = true;
        EventDispatch.Execute<IBeginDragHandler>(_drag, h => h.OnBeginDrag(_data));
        if (_press != null && !ReferenceEquals(_press, _drag))
        {
            // The drag belongs to something else (a list being scrolled): the press is over, with no click.
            EventDispatch.Execute<IPointerUpHandler>(_press, h => h.OnPointerUp(_data));
            _eligibleForClick = false;
            _press = null;
        }
    }

    private void Release(Graphic? hit)
    {
        if (!_pressActive) return;
        var press = _press;
        EventDispatch.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
        var clickTarget = EventDispatch.FindHandler<IPointerClickHandler>(hit?.SceneObject);
        if (_eligibleForClick && press != null && ReferenceEquals(clickTarget, press) && press.ActiveInHierarchy)
            EventDispatch.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(_data));
        if (_dragging) EventDispatch.Execute<IEndDragHandler>(_drag, h => h.OnEndDrag(_data));
        Reset();
    }

    private void Reset()
    {
        _pressActive = false;
        _eligibleForClick = false;
        _dragging = false;
        _data.Dragging = false;
        _press = null;
        _drag = null;
        _data.PressTarget = null;
    }

    private static bool UsesThreshold(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is IDragHandler h && c.IsActiveAndEnabled) return h.UsesDragThreshold;
        return true;
    }

    private void UpdateHover(Graphic? hit)
    {
        // Nothing hovered before or now (the pointer off the UI, or an ad up): nothing enters or leaves.
        if (hit == null && _hovered.Count == 0) return;
        _nextHovered.Clear();
        for (var t = hit?.SceneObject.Transform; t != null; t = t.Parent) _nextHovered.Add(t.SceneObject);
        foreach (var o in _hovered)
            if (!_nextHovered.Contains(o) && o.IsAlive()) EventDispatch.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(_data));
        foreach (var o in _nextHovered)
            if (!_hovered.Contains(o)) EventDispatch.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(_data));
        (_hovered, _nextHovered) = (_nextHovered, _hovered);
        // The list left over holds the last hovered objects: a closed scene must not stay reachable through it.
        _nextHovered.Clear();
    }
}
