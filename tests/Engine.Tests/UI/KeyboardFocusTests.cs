/*
 * Checks which control holds the focus as keys, the gamepad and pointer clicks arrive, and what
 * the focused control does with them. Most tests start from the small menu built by Menu, whose
 * buttons add their names to a click list, and then compare the focused control and that list. A
 * hidden focus matters throughout: a click sets the focus without showing it, and the first arrow
 * press only brings it into view.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class KeyboardFocusTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Three buttons in a column (top, middle, bottom) and one to the right of the middle.</summary>
    private static (UiFixture Ui, Button Top, Button Middle, Button Bottom, Button Right, List<string> Clicks) Menu()
    {
        // The fixture is handed to the caller, who must dispose it; the tests do so through a
        // using variable.
        var ui = new UiFixture();
        var clicks = new List<string>();
        Button Make(string name, Vector2 offset)
        {
            var b = ui.Button(name, Centre, new(400, 112), offset);
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        // The order of creation matters: the Tab test expects top to come first and right to come
        // last.
        var top = Make("top", new(0, 200));
        var middle = Make("middle", new(0, 0));
        var bottom = Make("bottom", new(0, -200));
        var right = Make("right", new(600, 0));
        ui.Step();
        return (ui, top, middle, bottom, right, clicks);
    }

    [Fact]
    public void Tab_moves_through_the_controls_in_order_and_enter_activates_the_focused_one()
    {
        var (ui, top, middle, _, right, clicks) = Menu();
        using var fixture = ui;
        ui.Tap(Key.Tab);
        Assert.Same(top, ui.Ui.Focused);
        Assert.True(ui.Ui.FocusVisible);
        ui.Tap(Key.Tab);
        Assert.Same(middle, ui.Ui.Focused);
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "middle" }, clicks);

        // Shift is held across the whole tap, so the Tab is read as a step backwards.
        ui.Input.PressKey(Key.LeftShift);
        ui.Tap(Key.Tab);
        ui.Input.ReleaseKey(Key.LeftShift);
        Assert.Same(top, ui.Ui.Focused);
        // Backwards from the first wraps to the last.
        ui.Input.PressKey(Key.LeftShift);
        ui.Tap(Key.Tab);
        ui.Input.ReleaseKey(Key.LeftShift);
        ui.Step();
        Assert.Same(right, ui.Ui.Focused);

        // The focus is visible: a frame is painted after the canvas, and the tint shows it.
        var list = ui.Paint();
        Assert.Equal(SelectionState.Selected, right.State);
        // Looks for the outline by its texture, so it relies on the factory giving the same
        // texture for the same arguments.
        Assert.Contains(list.Commands, c => c.Texture == SpriteFactory.RoundedOutline(28, 6).Texture);
    }

    [Fact]
    public void Arrows_and_the_dpad_go_to_the_nearest_control_in_that_direction()
    {
        var (ui, top, middle, bottom, right, clicks) = Menu();
        using var fixture = ui;
        // The first press only shows the focus.
        ui.Tap(Key.Down);
        Assert.Same(top, ui.Ui.Focused);
        ui.Tap(Key.Down);
        Assert.Same(middle, ui.Ui.Focused);
        ui.Tap(Key.Right);
        Assert.Same(right, ui.Ui.Focused);
        // Nothing lies further right, so the focus stays; unlike Tab, arrows do not wrap round.
        ui.Tap(Key.Right);
        Assert.Same(right, ui.Ui.Focused);

        ui.Input.IsGamepadConnected = true;
        ui.Input.PressButton(GamepadButton.DpadLeft);
        ui.Step();
        // Released before the next press, so that each frame carries one new direction: left from
        // right to middle, then down to bottom.
        ui.Input.ReleaseButton(GamepadButton.DpadLeft);
        ui.Input.PressButton(GamepadButton.DpadDown);
        ui.Step();
        ui.Input.ReleaseButton(GamepadButton.DpadDown);
        // South activates the focused button, as Enter does on the keyboard.
        ui.Input.PressButton(GamepadButton.South);
        ui.Step();
        ui.Input.ReleaseButton(GamepadButton.South);
        ui.Step();
        Assert.Same(bottom, ui.Ui.Focused);
        Assert.Equal(new[] { "bottom" }, clicks);
    }

    [Fact]
    public void Covered_disabled_and_hud_controls_cannot_take_the_focus()
    {
        var (ui, top, middle, _, right, clicks) = Menu();
        using var fixture = ui;
        // Two ways to drop out: top stays visible but cannot be used, middle is not active at all.
        top.Interactable = false;
        middle.SceneObject.SetActive(false);
        // A popup with a blocker covers the column but leaves its own button reachable.
        var popupCanvas = UiBuilder.Canvas("popup", sortOrder: 1);
        var veil = UiBuilder.Blocker(popupCanvas.Transform);
        // Leaves 700 units free on the right: the veil ends at x 1220, which covers the column
        // (760 to 1160) but not the right button (1360 to 1760).
        veil.RectTransform.Stretch(0, 0, 700, 0);
        var ok = ui.Button("ok", Centre, new(300, 112), new(-400, 0), popupCanvas.Transform);
        ui.Step();
        ui.Tap(Key.Tab);
        Assert.Same(ok, ui.Ui.Focused);
        ui.Tap(Key.Tab);
        Assert.Same(right, ui.Ui.Focused);
        // Only two controls are left to visit, so the third Tab comes back to ok.
        ui.Tap(Key.Tab);
        Assert.Same(ok, ui.Ui.Focused);

        // A canvas without keyboard navigation (a driving HUD) offers nothing to arrows or Tab.
        popupCanvas.SceneObject.SetActive(false);
        ui.Canvas.KeyboardNavigation = false;
        // Drops the focus left from the Tab presses, so a focus found below could only come from
        // the new keys.
        ui.Ui.ClearFocus();
        ui.Tap(Key.Down);
        ui.Tap(Key.Tab);
        Assert.Null(ui.Ui.Focused);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Enter_does_nothing_after_a_pointer_click_until_the_keyboard_shows_the_focus()
    {
        var (ui, top, middle, _, _, clicks) = Menu();
        using var fixture = ui;
        // The middle button lies at the screen centre. The click activates it once and gives it
        // the focus, but does not show it.
        ui.Click(new Vector2(960, 540));
        Assert.Equal(new[] { "middle" }, clicks);
        Assert.Same(middle, ui.Ui.Focused);
        Assert.False(ui.Ui.FocusVisible);
        // The list still has one entry: Enter does not act on a focus that is hidden.
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "middle" }, clicks);
        // The first Up makes the focus visible where it is; the second one moves it.
        ui.Tap(Key.Up);
        Assert.Same(middle, ui.Ui.Focused);
        ui.Tap(Key.Up);
        Assert.Same(top, ui.Ui.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_escape_reaches_the_topmost_cancel_action()
    {
        using var ui = new UiFixture();
        var settings = UiBuilder.Panel(ui.Root, "Settings");
        var closed = new List<string>();
        settings.SceneObject.AddComponent<CancelAction>().OnCancelled.AddListener(() => closed.Add("settings"));
        var slider = UiBuilder.Slider(settings.Transform);
        slider.RectTransform.Place(Centre, new(600, 48));
        var exit = UiBuilder.Panel(ui.Root, "Exit");
        // Lies below the slider, from y 790, so it is drawn last without covering the slider.
        exit.RectTransform.Place(Centre, new(400, 300), new(0, -400));
        exit.SceneObject.AddComponent<CancelAction>().OnCancelled.AddListener(() => closed.Add("exit"));
        ui.Step();

        ui.Tap(Key.Tab);
        Assert.Same(slider, ui.Ui.Focused);
        // The focused slider uses the key for itself, 0.1 per press, so two presses give 0.2 and
        // the focus does not move.
        ui.Tap(Key.Right);
        ui.Tap(Key.Right);
        Assert.Equal(0.2f, slider.Value, 4);
        ui.Tap(Key.Left);
        Assert.Equal(0.1f, slider.Value, 4);

        // From the focused slider the cancel goes to its own panel.
        ui.Tap(Key.Escape);
        Assert.Equal(new[] { "settings" }, closed);
        // The flag holds for a single frame and is over by the time Tap returns. The next cancel
        // is therefore sent with TapKey and one Step, which stops in the frame where it is true.
        Assert.False(ui.Ui.CancelHandledThisFrame);

        // Without a focus it goes to the panel drawn last.
        ui.Ui.ClearFocus();
        ui.Input.TapKey(Key.Escape);
        ui.Step();
        Assert.True(ui.Ui.CancelHandledThisFrame);
        ui.Step();
        Assert.Equal(new[] { "settings", "exit" }, closed);
    }
}
