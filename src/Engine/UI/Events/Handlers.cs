using System.Numerics;

namespace Engine.UI;

/// <summary>What the UI system knows about the pointer when it calls a handler. Positions are window pixels (y down).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement this frame; positive is away from the user (scroll up).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The topmost raycast target under the pointer, if any.</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>The object that received the pointer-down (or would receive the click).</summary>
    public SceneObject? PressTarget { get; internal set; }
    public bool Dragging { get; internal set; }
}

// Handlers are found from the object under the pointer upwards: the first object that has a
// component implementing the interface receives the call (on all such components of it).

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Down and up on the same object (not interrupted by a drag).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
    /// <summary>False to start dragging at once on press (a slider) rather than after a few pixels of movement.</summary>
    bool UsesDragThreshold => true;
}

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>The focused control was activated by Enter or the gamepad's south button.</summary>
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>Escape or the gamepad's east button; found from the focused control upwards, else on the topmost panel.</summary>
public interface ICancelHandler { void OnCancel(); }

public enum MoveDirection { Left, Right, Up, Down }

/// <summary>A focused control may take a direction itself (a slider's left/right); return true when it did.</summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }
