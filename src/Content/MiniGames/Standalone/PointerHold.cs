using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>Calls one action when the pointer goes down on this object and another when it comes up (a hold-down button).</summary>
public sealed class PointerHold : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? Down { get; set; }
    public Action? Up { get; set; }

    public void OnPointerDown(PointerEventData e) => Down?.Invoke();
    public void OnPointerUp(PointerEventData e) => Up?.Invoke();
}
