namespace Engine.UI;

/// <summary>
/// Settings for a whole branch of the UI: an alpha that multiplies every graphic below, whether
/// its controls can be used, and whether its graphics catch the pointer. Groups nest by multiplying.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;

    /// <summary>
    /// Groups switched to not interactable and not switched back, destroyed ones too (they are never
    /// taken off): while there are none, no control has one above it and none looks for one.
    /// </summary>
    internal static int SwitchedOff { get; private set; }

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            SwitchedOff += value ? -1 : 1;
        }
    }
    private bool _blocksRaycasts = true;

    /// <summary>Whether the graphics below catch the pointer; a change asks for a new hit test.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            Transform.NoteUiChange();
        }
    }

    protected override void OnEnable() => Transform.NoteUiChange();
    protected override void OnDisable() => Transform.NoteUiChange();
}

/// <summary>Clips the drawing and the pointer hits of everything below this object to its rectangle.</summary>
public sealed class RectMask : Component
{
    // Switched on or off, it changes what the pointer hits.
    protected override void OnEnable() => Transform.NoteUiChange();
    protected override void OnDisable() => Transform.NoteUiChange();
}
