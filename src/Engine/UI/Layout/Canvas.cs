using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas is placed: over everything, or at a camera's plane (drawn beneath overlay canvases).</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>How canvas units map to window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the window (see <see cref="Canvas.ComputeScale"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree: the objects below it that carry a <see cref="RectTransform"/> are its
/// elements, drawn in hierarchy order (a later child covers an earlier one). Canvases are drawn
/// camera-mode first, then overlay, each group by ascending <see cref="SortOrder"/>; a canvas
/// below another canvas is an ordinary element of it.
/// </summary>
public sealed class Canvas : Component
{
    private static int _nextSerial;

    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private int _sortOrder;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(1920, 1080);
    private float _match = 0.5f, _scaleFactor = 1f;
    // The last scale computed and the screen it was for (NaN: none; a setting cleared it).
    private Vector2 _scaledFor = new(float.NaN);
    private float _scale;

    /// <summary>Bumped when any canvas's mode or sort order changes: the UI system sorts the canvases again.</summary>
    internal static int OrderStamp { get; private set; }

    // A setting written again with its value changes nothing (a fitter sets the match every frame).
    public CanvasRenderMode RenderMode { get => _renderMode; set { if (_renderMode == value) return; _renderMode = value; OrderStamp++; } }
    public int SortOrder { get => _sortOrder; set { if (_sortOrder == value) return; _sortOrder = value; OrderStamp++; } }
    public CanvasScaleMode ScaleMode { get => _scaleMode; set { if (_scaleMode == value) return; _scaleMode = value; ScaleChanged(); } }
    /// <summary>The layout size the screens are designed for.</summary>
    public Vector2 ReferenceResolution { get => _referenceResolution; set { if (_referenceResolution == value) return; _referenceResolution = value; ScaleChanged(); } }
    /// <summary>0 follows the width ratio, 1 the height ratio; in between blends them (geometric mean at 0.5).</summary>
    public float MatchWidthOrHeight { get => _match; set { if (_match == value) return; _match = value; ScaleChanged(); } }
    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => _scaleFactor; set { if (_scaleFactor == value) return; _scaleFactor = value; ScaleChanged(); } }
    /// <summary>Whether Tab, arrows and the d-pad may move the focus among this canvas's controls (off for a driving HUD).</summary>
    public bool KeyboardNavigation { get; set; } = true;
    /// <summary>The camera a camera-mode canvas belongs to; informative only (the canvas still covers the window).</summary>
    public object? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Order of enabling, to keep equal sort orders stable.</summary>
    internal int Serial;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>True when no UI parent is above it: it covers the screen and is drawn by itself.</summary>
    public bool IsRootCanvas => RectTransform.ParentRect == null;

    /// <summary>
    /// Pixels per canvas unit for a window of <paramref name="screen"/> pixels. With the screen-size
    /// mode: 2^lerp(log2(w / refW), log2(h / refH), match), so at match 0.5 a 1280 x 720 window gives
    /// 2/3 and a 1920 x 1200 window gives sqrt(1 x 1.111).
    /// </summary>
    public float ComputeScale(Vector2 screen)
    {
        // The UI system asks every frame whether the scale moved; the answer is kept per screen.
        if (screen == _scaledFor) return _scale;
        _scale = ScaleFor(screen);
        _scaledFor = screen;
        return _scale;
    }

    private void ScaleChanged() => _scaledFor = new Vector2(float.NaN);

    private float ScaleFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Size of the canvas in canvas units for the current screen.</summary>
    public Vector2 Size => UiLayout.RootSize(RectTransform, RectTransform.CurrentScreen());

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        Serial = ++_nextSerial;
        UiSystem.Current.Register(this);
    }

    protected override void OnDisable()
    {
        if (EngineRuntime.TryGetCurrent(out var rt)) rt.GetSystem<UiSystem>()?.Unregister(this);
    }
}
