using Engine;
using Engine.UI;

/// <summary>
/// Gives a panel a default button for Enter and the gamepad's south button. While the keyboard
/// focus is shown, Enter belongs to the focused control (the UI's own navigation presses it);
/// otherwise, after pointer use, Enter presses the default button of the topmost open panel.
/// When the panel opens it takes the focus over from whatever lies under it.
/// </summary>
public sealed class DefaultButton : Component
{
    private static readonly List<DefaultButton> Open = new();
    private static int _handledFrame = -1;
    private bool _takeFocus;

    /// <summary>The button Enter presses; when it is hidden or disabled, the first usable one of <see cref="alternatives"/>.</summary>
    public Button? button;
    public Button?[] alternatives = Array.Empty<Button?>();

    static DefaultButton()
    {
        EngineRuntime.RegisterStaticReset(() => { Open.Clear(); _handledFrame = -1; });
    }

    /// <summary>The button that Enter would press now, if any.</summary>
    public Button? Target
    {
        get
        {
            if (button != null && button.IsInteractable()) return button;
            foreach (var b in alternatives)
                if (b != null && b.IsInteractable()) return b;
            return null;
        }
    }

    protected override void OnEnable()
    {
        if (!Open.Contains(this)) Open.Add(this);
        // Taken over in the next Update, once the panel's controls are enabled too.
        _takeFocus = true;
    }

    protected override void OnDisable() => Open.Remove(this);

    protected override void Update()
    {
        if (_takeFocus) TakeFocus();
        if (_handledFrame == Time.FrameCount) return;
        _handledFrame = Time.FrameCount;
        if (!UiSystem.TryGet(out var ui) || ui.InputCaptured) return;
        var top = Topmost();
        if (top == null) return;
        if (ui.FocusVisible && ui.Focused.IsAlive() && ui.Focused!.IsActiveAndEnabled) return;
        if (ui.FocusVisible)
        {
            // The focused control went away with its panel: the topmost panel's default takes the focus.
            var target = top.Target;
            if (target != null) ui.SetFocus(target, visible: true);
            // A canvas without keyboard navigation refuses the focus: fall back to pointer habits.
            if (ui.Focused == null) ui.ClearFocus();
            return;
        }
        if (Input.WasKeyPressed(Key.Enter) || Input.WasGamepadButtonPressed(GamepadButton.South))
            top.Target?.OnSubmit();
    }

    /// <summary>A control under this panel must not keep the keyboard focus (Enter would press it unseen).</summary>
    private void TakeFocus()
    {
        _takeFocus = false;
        if (!UiSystem.TryGet(out var ui)) return;
        var focused = ui.Focused;
        if (!focused.IsAlive() || IsInside(focused!.SceneObject, SceneObject) || Topmost() != this) return;
        var target = Target;
        if (ui.FocusVisible && target != null) ui.SetFocus(target, visible: true);
        if (ui.Focused == null || !ReferenceEquals(ui.Focused, target)) ui.ClearFocus();
    }

    /// <summary>The open panel drawn last (later canvases and later children cover earlier ones).</summary>
    internal static DefaultButton? Topmost()
    {
        DefaultButton? best = null;
        List<int>? bestPath = null;
        foreach (var d in Open)
        {
            if (!d.IsAlive() || !d.IsActiveAndEnabled) continue;
            var path = DrawPath(d.SceneObject);
            if (best == null || Compare(path, bestPath!) > 0) { best = d; bestPath = path; }
        }
        return best;
    }

    private static List<int> DrawPath(SceneObject obj)
    {
        var path = new List<int>();
        var t = obj.Transform;
        for (; t.Parent != null; t = t.Parent) path.Insert(0, t.GetSiblingIndex());
        var canvas = t.SceneObject.GetComponent<Canvas>();
        int order = 0;
        if (canvas != null && UiSystem.TryGet(out var ui))
        {
            var list = ui.Canvases;
            for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], canvas)) order = i;
        }
        path.Insert(0, order);
        return path;
    }

    private static int Compare(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        // A panel inside another is drawn over it.
        return a.Count.CompareTo(b.Count);
    }

    private static bool IsInside(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }
}
