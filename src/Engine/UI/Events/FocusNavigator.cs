/*
 * Turns one input snapshot into focus changes, activation and cancel calls. Process runs the
 * stages in a fixed order: drop a dead focus, then Tab, direction, submit and cancel, so each
 * stage sees the focus the one before it left. The focus itself lives in the UiSystem; this class
 * holds only a scratch list of candidates, rebuilt by Candidates for each Tab and for each
 * direction the focused control does not take itself.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Keyboard and gamepad: Tab / Shift+Tab go through the controls in order (topmost canvas first,
/// hierarchy order), arrows and the d-pad go to the nearest control in that direction (the first
/// press only shows the focus), Enter / gamepad south activates the focused control, and Escape /
/// gamepad east goes to the cancel handler above the focus, else the topmost one.
/// Only controls that can be used and are not covered by something else are reachable.
/// </summary>
internal sealed class FocusNavigator
{
    private readonly UiSystem _ui;
    /// <summary>
    /// One buffer reused by each Candidates call, so a returned list is valid only until the next
    /// call and must not be kept.
    /// </summary>
    private readonly List<Selectable> _candidates = new();

    public FocusNavigator(UiSystem ui) { _ui = ui; }

    public void Process(IInputSource input)
    {
        var focused = _ui.Focused;
        // A control that is merely not interactable keeps the focus here; Submit tests for that
        // itself.
        if (focused != null && (!focused.IsAlive() || !focused.IsActiveAndEnabled)) _ui.ClearFocus();

        if (input.WasKeyPressed(Key.Tab))
        {
            bool back = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
            MoveInOrder(back ? -1 : 1);
        }

        var direction = ReadDirection(input);
        if (direction.HasValue) Navigate(direction.Value);

        if (input.WasKeyPressed(Key.Enter) || input.WasGamepadButtonPressed(GamepadButton.South)) Submit();
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButton.East)) Cancel();
    }

    private static MoveDirection? ReadDirection(IInputSource input)
    {
        // One direction per call, tested in the order up, down, left, right: Up and Left pressed
        // together give Up.
        if (input.WasKeyPressed(Key.Up) || input.WasGamepadButtonPressed(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (input.WasKeyPressed(Key.Down) || input.WasGamepadButtonPressed(GamepadButton.DpadDown)) return MoveDirection.Down;
        if (input.WasKeyPressed(Key.Left) || input.WasGamepadButtonPressed(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (input.WasKeyPressed(Key.Right) || input.WasGamepadButtonPressed(GamepadButton.DpadRight)) return MoveDirection.Right;
        return null;
    }

    private void MoveInOrder(int step)
    {
        var list = Candidates();
        if (list.Count == 0) return;
        int index = _ui.Focused != null ? list.IndexOf(_ui.Focused) : -1;
        // With no usable current index, forward starts at the first control and back at the last.
        // Otherwise it wraps; the added Count is needed because % keeps the sign: index 0, step
        // -1, Count 3 gives -1, then 2.
        int next = index < 0 ? (step > 0 ? 0 : list.Count - 1) : ((index + step) % list.Count + list.Count) % list.Count;
        _ui.SetFocus(list[next], visible: true);
    }

    private void Navigate(MoveDirection direction)
    {
        var focused = _ui.Focused;
        // The focused control gets the direction first. A Slider takes both directions along its
        // axis even at its end, so only the crosswise arrows leave it.
        if (focused != null && _ui.FocusVisible && focused is IMoveHandler mover && mover.OnMove(direction)) return;
        var list = Candidates();
        if (list.Count == 0) return;
        // A focused control can be missing from the list, for example when it is covered or its
        // Navigation is None.
        if (focused == null || !list.Contains(focused))
        {
            _ui.SetFocus(list[0], visible: true);
            return;
        }
        if (!_ui.FocusVisible)
        {
            _ui.SetFocus(focused, visible: true);
            return;
        }
        var from = Center(focused);
        // Screen y grows downwards, so up is negative.
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var s in list)
        {
            if (ReferenceEquals(s, focused)) continue;
            var v = Center(s) - from;
            float along = Vector2.Dot(v, dir);
            // Skips controls beside or behind, and keeps the squared length below above zero.
            if (along <= 0.5f) continue;
            // Nearer and better aligned wins: projection over squared distance.
            float score = along / v.LengthSquared();
            // A control 100 pixels straight ahead scores 100/10000 = 0.01; one also 100 pixels to
            // the side scores 100/20000 = 0.005. On a tie the earlier candidate stays.
            if (score > bestScore) { bestScore = score; best = s; }
        }
        if (best != null) _ui.SetFocus(best, visible: true);
    }

    private void Submit()
    {
        var focused = _ui.Focused;
        // A pointer press sets the focus without showing it, so Enter does nothing until the focus
        // is visible.
        if (focused == null || !_ui.FocusVisible || !focused.IsInteractable()) return;
        if (focused is ISubmitHandler submit)
        {
            // Called directly rather than through EventDispatch, so it needs its own guard to let
            // Process go on to Cancel.
            try { submit.OnSubmit(); }
            catch (Exception e) { Log.Error($"{focused.GetType().Name} on '{focused.SceneObject.Name}' failed to submit: {e}"); }
        }
    }

    private void Cancel()
    {
        var focused = _ui.Focused;
        if (focused.IsAlive() && focused!.IsActiveAndEnabled)
        {
            var owner = EventDispatch.FindHandler<ICancelHandler>(focused.SceneObject);
            if (owner != null)
            {
                EventDispatch.Execute<ICancelHandler>(owner, h => h.OnCancel());
                // Also set when a handler threw, since Execute logs the exception and returns.
                _ui.CancelHandledThisFrame = true;
                return;
            }
        }
        SceneObject? topmost = null;
        // Later canvases overwrite earlier finds, so the last canvas with a handler wins.
        foreach (var canvas in _ui.Canvases) FindLastCancel(canvas.SceneObject, ref topmost);
        if (topmost == null) return;
        EventDispatch.Execute<ICancelHandler>(topmost, h => h.OnCancel());
        _ui.CancelHandledThisFrame = true;
    }

    private static void FindLastCancel(SceneObject obj, ref SceneObject? found)
    {
        if (!obj.ActiveInHierarchy) return;
        // The parent is tested before its children, so a deeper or later handler replaces it.
        if (EventDispatch.Has<ICancelHandler>(obj)) found = obj;
        foreach (var child in obj.Transform.Children) FindLastCancel(child.SceneObject, ref found);
    }

    /// <summary>Usable controls in navigable canvases, topmost canvas first, in hierarchy order.</summary>
    internal List<Selectable> Candidates()
    {
        _candidates.Clear();
        var canvases = _ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].KeyboardNavigation) Collect(canvases[i].SceneObject);
        return _candidates;
    }

    private void Collect(SceneObject obj)
    {
        // An inactive object ends the walk for its whole subtree.
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
            if (c is Selectable s && s.Navigation == NavigationMode.Automatic && s.IsInteractable() && Reachable(s)) _candidates.Add(s);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject);
    }

    /// <summary>Not covered: what the pointer would hit at its centre is itself or inside it (masks ignored, so scrolled-away items count).</summary>
    private bool Reachable(Selectable s)
    {
        // Costs one raycast per control that passed the cheaper tests; hitting nothing counts as
        // reachable.
        var hit = _ui.Raycast(Center(s), honourMasks: false);
        return hit == null || EventDispatch.IsInSubtree(hit.SceneObject, s.SceneObject);
    }

    private static Vector2 Center(Selectable s)
    {
        var rt = s.RectTransform;
        var frame = rt.Frame;
        return frame.LocalToScreen(frame.LocalRect.Center);
    }
}
