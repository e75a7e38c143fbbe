namespace Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle: an image, a texture, a text. A graphic with
/// <see cref="RaycastTarget"/> catches the pointer over its rectangle, so what lies behind it does
/// not get the press.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    private bool _raycastTarget = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers on it and above it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            // What the pointer hits is kept while nothing it reads changes (see UiSystem.HitStamp).
            Transform.NoteUiChange();
        }
    }

    /// <summary>The colour a control's state adds (hover, pressed, disabled); multiplies <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = RectTransform.Of(SceneObject);
            return _rect;
        }
    }

    /// <summary>The colour it is drawn with: <see cref="Color"/> times the state tint.</summary>
    public Color DrawColor => Color * StateTint;

    protected override void Awake() => _ = RectTransform;
    protected override void OnEnable() => Transform.NoteUiChange();
    protected override void OnDisable() => Transform.NoteUiChange();

    /// <summary>Adds this graphic's triangles and texts; the context knows where the rectangle lies on screen.</summary>
    protected internal abstract void Paint(UiPaintContext context);
}
