using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI of a runtime: created by the first canvas. At the start of each frame it lays out every
/// active canvas for the current screen and routes the pointer (to the topmost raycast target)
/// and the keyboard / gamepad (to the focused control). As the overlay painter of order 0 it draws
/// the canvases into the frame's <see cref="DrawList2D"/>: camera-mode canvases first, then overlay
/// canvases, each by sort order, every tree in hierarchy order. While another overlay captures the
/// input (a full-screen ad) the UI takes none.
/// </summary>
public sealed class UiSystem : IEngineSystem, IOverlayPainter
{
    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<Selectable> _selectables = new();
    private readonly HashSet<Graphic> _failedGraphics = new();
    private readonly PointerRouter _pointer;
    private readonly FocusNavigator _navigator;
    private UiPaintContext? _context;
    private int _stamp;
    // What the last layout pass was computed from.
    private readonly List<(Canvas Canvas, float Scale)> _laidOut = new();
    private int _laidOutStamp;
    private Vector2 _laidOutScreen;
    // The screen rectangle the masks above the node being painted leave visible (null: no mask).
    private Rect? _paintClip;
    // What the drawing order was sorted from: the canvases registered, the UI's changes (a canvas
    // put under another UI object is no root) and the canvases' order settings.
    private int _canvasesVersion;
    private int _orderedVersion = -1, _orderedUiStamp, _orderedSettings;

    public UiSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        _pointer = new PointerRouter(this);
        _navigator = new FocusNavigator(this);
    }

    /// <summary>The current runtime's UI system, created on first use.</summary>
    public static UiSystem Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            return rt.GetSystem<UiSystem>() ?? rt.AddSystem(new UiSystem(rt));
        }
    }

    public static bool TryGet(out UiSystem ui)
    {
        ui = null!;
        if (!EngineRuntime.TryGetCurrent(out var rt)) return false;
        ui = rt.GetSystem<UiSystem>()!;
        return ui != null;
    }

    public int OverlayOrder => 0;

    /// <summary>Movement in window pixels before a press becomes a drag.</summary>
    public float DragThreshold { get => _pointer.DragThreshold; set => _pointer.DragThreshold = Math.Max(0f, value); }

    /// <summary>The control with the keyboard / gamepad focus.</summary>
    public Selectable? Focused { get; private set; }
    /// <summary>True when the focus came from the keyboard or gamepad: the frame and the selected tint show.</summary>
    public bool FocusVisible { get; private set; }
    /// <summary>The topmost raycast target under the pointer at the start of this frame.</summary>
    public Graphic? PointerOver => _pointer.Hovered;
    /// <summary>True when the pointer is over a raycast target (the game can ignore taps meant for the UI).</summary>
    public bool IsPointerOverUi => _pointer.Hovered != null;
    /// <summary>True in a frame in which Escape / gamepad east reached a cancel handler.</summary>
    public bool CancelHandledThisFrame { get; internal set; }
    /// <summary>True while another overlay takes the input.</summary>
    public bool InputCaptured { get; private set; }

    /// <summary>How many layout passes have run; a frame in which no UI input changed runs none.</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>Active root canvases in drawing order (the last is on top).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { OrderCanvases(); return _ordered; }
    }

    internal IReadOnlyList<Selectable> Selectables => _selectables;
    /// <summary>Moves on at every layout pass: rectangles cached with an older one are stale.</summary>
    internal int LayoutStamp => _stamp;
    internal IInputSource Input => _runtime.InputSource;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _canvasesVersion++;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _canvasesVersion++;
    }
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }

    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        if (ReferenceEquals(Focused, s)) Focused = null;
    }

    /// <summary>Gives <paramref name="s"/> the focus; <paramref name="visible"/> shows it (keyboard and gamepad).</summary>
    public void SetFocus(Selectable? s, bool visible)
    {
        if (s != null && (!s.IsAlive() || !AllowsNavigation(s)))
        {
            Focused = null;
            return;
        }
        Focused = s;
        FocusVisible = s != null && visible;
        if (s != null && visible) ScrollIntoView(s);
    }

    public void ClearFocus()
    {
        Focused = null;
        FocusVisible = false;
    }

    // ---------- frame ----------

    public void EarlyFrame()
    {
        CancelHandledThisFrame = false;
        InputCaptured = OtherOverlayCapturesInput();
        var screen = ScreenSize();
        Layout(screen);
        if (InputCaptured)
        {
            _pointer.Cancel();
            return;
        }
        _pointer.Process(Input);
        _navigator.Process(Input);
    }

    /// <summary>The drawing order still lists the torn-down canvases until the next layout; list the live ones now.</summary>
    public void ScenesReplaced()
    {
        // The last layout's canvases are the old scene's: laid out anew either way.
        _laidOut.Clear();
        _orderedVersion = -1;
        OrderCanvases();
    }

    public void Shutdown()
    {
        _canvases.Clear();
        _selectables.Clear();
        Focused = null;
    }

    // The other overlay painters among the runtime's systems that may take the input, found again
    // only when a system comes or goes; an array, read every frame.
    private IOverlayPainter[] _otherPainters = [];
    private int _paintersFoundAt = -1;

    private bool OtherOverlayCapturesInput()
    {
        if (_paintersFoundAt != _runtime.SystemsVersion) FindOtherPainters();
        foreach (var p in _otherPainters)
            if (p.CapturesInput) return true;
        return false;
    }

    private void FindOtherPainters()
    {
        _paintersFoundAt = _runtime.SystemsVersion;
        var found = new List<IOverlayPainter>();
        var systems = _runtime.Systems;
        // By index: a foreach through the read-only list interface would allocate.
        for (int i = 0; i < systems.Count; i++)
            if (!ReferenceEquals(systems[i], this) && systems[i] is IOverlayPainter p && MayCaptureInput(p)) found.Add(p);
        _otherPainters = found.ToArray();
    }

    /// <summary>False for a painter that keeps the interface's answer (never): it is not asked every frame.</summary>
    private static bool MayCaptureInput(IOverlayPainter painter)
    {
        var map = painter.GetType().GetInterfaceMap(typeof(IOverlayPainter));
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
            if (map.InterfaceMethods[i].Name == "get_" + nameof(IOverlayPainter.CapturesInput))
                return map.TargetMethods[i].DeclaringType != typeof(IOverlayPainter);
        return true;
    }

    private Vector2 ScreenSize() =>
        new(Math.Max(1, _runtime.ScreenInfo.Width), Math.Max(1, _runtime.ScreenInfo.Height));

    // ---------- layout ----------

    /// <summary>Runs the layout now for the current screen (after building a screen in code, before reading rectangles).</summary>
    public void ForceLayout() => Layout(ScreenSize(), force: true);

    internal void Layout(Vector2 screen, bool force = false)
    {
        OrderCanvases();
        if (!force && LastLayoutStands(screen)) return;
        RememberLayoutInputs(screen);
        _stamp++;
        LayoutPasses++;
        foreach (var canvas in _ordered)
        {
            var root = canvas.RectTransform;
            ApplyLayoutControllers(root.SceneObject);
            var frame = UiLayout.RootFrame(root, screen);
            Store(root, frame);
            ComputeChildFrames(root.SceneObject, frame);
        }
    }

    /// <summary>
    /// True when nothing a layout reads changed since the last pass: no rectangle, UI transform,
    /// layout controller or UI object's activity (<see cref="Transform.UiChangeStamp"/>), the same
    /// screen, and the same root canvases in the same order at the same scales.
    /// </summary>
    private bool LastLayoutStands(Vector2 screen)
    {
        if (_laidOutStamp != Transform.UiChangeStamp || _laidOutScreen != screen || _laidOut.Count != _ordered.Count) return false;
        for (int i = 0; i < _ordered.Count; i++)
        {
            var (canvas, scale) = _laidOut[i];
            if (!ReferenceEquals(canvas, _ordered[i]) || canvas.ComputeScale(screen) != scale) return false;
        }
        return true;
    }

    private void RememberLayoutInputs(Vector2 screen)
    {
        // Taken before the pass: what the pass itself moves (stacked children, synced transforms)
        // is laid out once more next frame, so chains of layout controllers settle as before.
        _laidOutStamp = Transform.UiChangeStamp;
        _laidOutScreen = screen;
        _laidOut.Clear();
        foreach (var canvas in _ordered) _laidOut.Add((canvas, canvas.ComputeScale(screen)));
    }

    private void ApplyLayoutControllers(SceneObject obj)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy) ApplyLayoutControllers(child);
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController lc && components[i].IsActiveAndEnabled)
            {
                try { lc.ApplyLayout(); }
                catch (Exception e) { Log.Error($"Layout of '{obj.Name}' failed: {e.Message}"); }
            }
        }
    }

    private void ComputeChildFrames(SceneObject obj, in UiFrame parent)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (!o.ActiveInHierarchy) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null) continue;
            var frame = UiLayout.ChildFrame(rt, parent);
            Store(rt, frame);
            ComputeChildFrames(o, frame);
        }
    }

    private void Store(RectTransform rt, in UiFrame frame)
    {
        rt.Frame = frame;
        rt.FrameStamp = _stamp;
    }

    private void OrderCanvases()
    {
        if (OrderStands()) return;
        _orderedVersion = _canvasesVersion;
        _orderedUiStamp = Transform.UiChangeStamp;
        _orderedSettings = Canvas.OrderStamp;
        _ordered.Clear();
        foreach (var c in _canvases)
            if (c.IsAlive() && c.IsActiveAndEnabled && c.IsRootCanvas) _ordered.Add(c);
        _ordered.Sort(static (a, b) =>
        {
            int mode = ModeRank(a).CompareTo(ModeRank(b));
            if (mode != 0) return mode;
            int order = a.SortOrder.CompareTo(b.SortOrder);
            return order != 0 ? order : a.Serial.CompareTo(b.Serial);
        });
    }

    /// <summary>
    /// True when no canvas came or went (enabled, disabled, destroyed: they register and leave), no
    /// UI parent changed and no canvas's mode or sort order did since the order was sorted.
    /// </summary>
    private bool OrderStands()
    {
        if (_orderedVersion != _canvasesVersion || _orderedUiStamp != Transform.UiChangeStamp || _orderedSettings != Canvas.OrderStamp)
            return false;
        for (int i = 0; i < _ordered.Count; i++)
            if (!_ordered[i].IsAlive() || !_ordered[i].IsActiveAndEnabled) return false;
        return true;
    }

    private static int ModeRank(Canvas c) => c.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? 0 : 1;

    // ---------- painting ----------

    public void Paint(DrawList2D list, int screenWidth, int screenHeight)
    {
        var screen = new Vector2(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        Layout(screen);
        if (_context == null || !ReferenceEquals(_context.List, list)) _context = new UiPaintContext(list);
        var focusedCanvas = Focused.IsAlive() && FocusVisible ? RootCanvasOf(Focused!.SceneObject) : null;
        foreach (var canvas in _ordered)
        {
            _paintClip = null;
            PaintNode(canvas.SceneObject, 1f);
            if (ReferenceEquals(canvas, focusedCanvas) && Focused!.IsActiveAndEnabled) PaintFocusFrame(Focused);
        }
    }

    private void PaintNode(SceneObject obj, float alpha)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt == null || rt.FrameStamp != _stamp) return;
        var components = obj.Components;
        bool mask = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
            else if (c is RectMask m && m.Enabled) mask = true;
        }
        if (alpha <= 0.001f) return;
        var ctx = _context!;
        // Inside a mask, graphics wholly outside what it shows are skipped (long scroll lists).
        bool culled = _paintClip.HasValue && !Overlaps(Grow(rt.Frame.ScreenBounds(), 64f), _paintClip.Value);
        for (int i = 0; i < components.Count && !culled; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            ctx.Frame = rt.Frame;
            ctx.Alpha = alpha;
            try { graphic.Paint(ctx); }
            catch (Exception e)
            {
                if (_failedGraphics.Add(graphic)) Log.Error($"{graphic.GetType().Name} on '{obj.Name}' could not be drawn: {e}");
            }
        }
        var outerClip = _paintClip;
        if (mask)
        {
            var bounds = rt.Frame.ScreenBounds();
            ctx.List.PushClip(bounds);
            _paintClip = outerClip.HasValue ? Intersect(outerClip.Value, bounds) : bounds;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy) PaintNode(child, alpha);
        }
        if (mask)
        {
            ctx.List.PopClip();
            _paintClip = outerClip;
        }
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }

    private void PaintFocusFrame(Selectable s)
    {
        var rt = s.RectTransform;
        if (rt.FrameStamp != _stamp) return;
        var ctx = _context!;
        ctx.Frame = rt.Frame;
        ctx.Alpha = 1f;
        var r = rt.Frame.LocalRect;
        const float grow = 10f;
        var ring = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        Image.PaintSliced(ctx, ring, SpriteFactory.RoundedOutline(28, 6), UiTheme.Focus);
    }

    internal static Canvas? RootCanvasOf(SceneObject obj)
    {
        var t = obj.Transform;
        while (t.Parent != null && t.Parent.SceneObject.GetComponent<RectTransform>() != null) t = t.Parent;
        return t.SceneObject.GetComponent<Canvas>();
    }

    internal bool AllowsNavigation(Selectable s) => RootCanvasOf(s.SceneObject)?.KeyboardNavigation ?? false;

    private static void ScrollIntoView(Selectable s)
    {
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollList>() is { } list && list.IsActiveAndEnabled) list.EnsureVisible(s.RectTransform);
    }

    // ---------- hit testing ----------

    /// <summary>
    /// The topmost raycast target under a window-pixel point: later canvases and later children
    /// cover earlier ones; inactive objects, disabled graphics, targets switched off and groups
    /// that do not block are passed through; masks cut off what lies outside them.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint) => Raycast(screenPoint, honourMasks: true);

    internal Graphic? Raycast(Vector2 screenPoint, bool honourMasks)
    {
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var canvas = _ordered[i];
            if (!canvas.IsAlive() || !canvas.IsActiveAndEnabled) continue;
            var hit = RaycastNode(canvas.SceneObject, screenPoint, blocks: true, honourMasks);
            if (hit != null) return hit;
        }
        return null;
    }

    private Graphic? RaycastNode(SceneObject obj, Vector2 p, bool blocks, bool honourMasks)
    {
        if (!obj.ActiveInHierarchy) return null;
        var rt = obj.GetComponent<RectTransform>();
        if (rt == null || rt.FrameStamp != _stamp) return null;
        var components = obj.Components;
        bool clipped = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup g && g.Enabled && !g.BlocksRaycasts) blocks = false;
            else if (honourMasks && c is RectMask m && m.Enabled && !rt.Frame.Contains(p)) clipped = true;
        }
        if (!clipped)
        {
            var t = obj.Transform;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var hit = RaycastNode(t.GetChild(i).SceneObject, p, blocks, honourMasks);
                if (hit != null) return hit;
            }
        }
        if (!blocks) return null;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic graphic && graphic.RaycastTarget && graphic.IsActiveAndEnabled && rt.Frame.Contains(p))
                return graphic;
        }
        return null;
    }
}
