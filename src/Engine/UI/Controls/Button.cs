namespace Engine.UI;

/// <summary>
/// A push button: a press and release on it (or Enter / gamepad south while it has the focus)
/// calls the <see cref="OnClick"/> listeners, unless it is not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit()
    {
        if (!IsInteractable()) return;
        FlashPressed();
        Press();
    }

    private void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>Listeners for Escape / gamepad east while this panel is the topmost one with a cancel action (a Back action).</summary>
public sealed class CancelAction : Component, ICancelHandler
{
    public UiEvent OnCancelled { get; } = new();
    public void OnCancel() => OnCancelled.Invoke();
}
