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
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the pointer hits of everything below this object to its rectangle.</summary>
public sealed class RectMask : Component
{
}
