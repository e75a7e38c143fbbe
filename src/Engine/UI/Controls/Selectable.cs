namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Whether the keyboard and gamepad may move the focus to a control.</summary>
public enum NavigationMode { Automatic, None }

/// <summary>Tints of a control's target graphic per state; they multiply the graphic's colour.</summary>
public sealed record ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float FadeDuration = 0.1f)
{
    public static ColorBlock Default { get; } = new(
        Normal: Color.White,
        Highlighted: new Color(1.18f, 1.18f, 1.18f),
        Pressed: new Color(0.72f, 0.72f, 0.72f),
        Selected: new Color(1.12f, 1.12f, 1.12f),
        Disabled: new Color(0.6f, 0.6f, 0.6f, 0.55f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control the player can use: it reacts to the pointer (hover, press) and can take the
/// keyboard and gamepad focus. Its look follows its state through <see cref="Colors"/> on
/// <see cref="TargetGraphic"/>; fades run on real time, so they work while the game is paused.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _tintInitialised;
    private float _flashUntil = -1f;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }
    /// <summary>True while this control has the focus (it reacts to Enter / gamepad south).</summary>
    public bool IsFocused => UiSystem.TryGet(out var ui) && ReferenceEquals(ui.Focused, this);

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Interactable, enabled on an active object, and not inside a non-interactable group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        if (CanvasGroup.SwitchedOff == 0) return true;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed || (_flashUntil >= 0 && Time.RealTimeSinceStartup < _flashUntil)) return SelectionState.Pressed;
            if (HasVisibleFocus()) return SelectionState.Selected;
            if (IsHovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    // The UI system this control registered with as it was enabled: State is read every frame.
    private UiSystem? _ui;

    private bool HasVisibleFocus()
    {
        var ui = _ui;
        if (ui == null) return IsFocused && UiSystem.Current.FocusVisible;
        return ReferenceEquals(ui.Focused, this) && ui.FocusVisible;
    }

    /// <summary>Gives this control the visible focus.</summary>
    public void Select() => UiSystem.Current.SetFocus(this, visible: true);

    protected override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        _ui = UiSystem.Current;
        _ui.Register(this);
    }

    protected override void OnDisable()
    {
        IsHovered = IsPressed = false;
        _ui = null;
        if (UiSystem.TryGet(out var ui)) ui.Unregister(this);
        if (TargetGraphic.IsAlive()) TargetGraphic!.StateTint = Colors.Normal;
        _tintInitialised = false;
    }

    protected override void Update() => UpdateTint(Time.UnscaledDeltaTime);

    internal void UpdateTint(float dt)
    {
        var graphic = TargetGraphic;
        if (!graphic.IsAlive()) return;
        var colors = Colors;
        var target = colors.For(State);
        if (!_tintInitialised || colors.FadeDuration <= 0f)
        {
            graphic!.StateTint = target;
            _tintInitialised = true;
            return;
        }
        float t = Math.Clamp(dt / colors.FadeDuration, 0f, 1f);
        var tint = graphic!.StateTint;
        // A finished fade stays where it is (the blend of a finite tint with itself is that tint).
        if (Settled(tint, target) && float.IsFinite(t)) return;
        graphic.StateTint = Color.Lerp(tint, target, t);
    }

    private static bool Settled(Color tint, Color target) =>
        tint.R == target.R && tint.G == target.G && tint.B == target.B && tint.A == target.A
        && float.IsFinite(tint.R) && float.IsFinite(tint.G) && float.IsFinite(tint.B) && float.IsFinite(tint.A);

    /// <summary>Shows the pressed look briefly (a keyboard activation has no pointer press to show).</summary>
    protected void FlashPressed() => _flashUntil = Time.RealTimeSinceStartup + 0.12f;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        UiSystem.Current.SetFocus(this, visible: false);
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;
}
