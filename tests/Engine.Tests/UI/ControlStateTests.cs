/*
 * Checks how a button's state, colour tint and usability follow canvas groups, the pointer and the
 * keyboard focus. Each test builds its own fixture, runs frames until the button has settled,
 * makes one change and compares the button again. Group and pointer changes are read after a
 * further Step, because the tests expect them to show on the next frame; focus changes are read at
 * once, with no Step between.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A control's state is read every frame; the short cuts it takes (no look for groups while none is
/// switched off, a finished fade left alone) must still follow every change on the next frame.
/// </summary>
public class ControlStateTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 ScreenCentre = new(960, 540);

    public enum GroupChange { SwitchedOffAbove, SwitchedOffElsewhere, SwitchedOffThenOn, DisabledWhileOff, OtherDestroyedWhileOff, MovedUnderSwitchedOff }

    [Theory]
    [InlineData(GroupChange.SwitchedOffAbove, false)]
    [InlineData(GroupChange.SwitchedOffElsewhere, true)]
    [InlineData(GroupChange.SwitchedOffThenOn, true)]
    [InlineData(GroupChange.DisabledWhileOff, true)]
    [InlineData(GroupChange.OtherDestroyedWhileOff, false)]
    [InlineData(GroupChange.MovedUnderSwitchedOff, false)]
    public void A_group_switched_off_above_a_control_disables_it_from_the_next_frame(GroupChange change, bool usable)
    {
        // The button sits under the panel and not under the side rect, so only the panel's group
        // is above it at first.
        using var ui = new UiFixture();
        var panel = UiBuilder.Rect(ui.Root, "Panel").Place(Centre, new Vector2(800, 600));
        var side = UiBuilder.Rect(ui.Root, "Side").Place(new Vector2(0f, 0.5f), new Vector2(100, 100));
        var button = ui.Button("button", Centre, new(300, 120), parent: panel.Transform);
        // With no fade time the tint reaches its target within one frame, so it can be compared
        // exactly at the end.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var sideGroup = side.SceneObject.AddComponent<CanvasGroup>();
        ui.Step(2);
        Assert.Equal(SelectionState.Normal, button.State);

        switch (change)
        {
            case GroupChange.SwitchedOffAbove: group.Interactable = false; break;
            case GroupChange.SwitchedOffElsewhere: sideGroup.Interactable = false; break;
            // The Step between lets a frame see the group off, so switching it on has to undo a
            // state already taken up.
            case GroupChange.SwitchedOffThenOn: group.Interactable = false; ui.Step(); group.Interactable = true; break;
            // A disabled group no longer counts, though its Interactable is still false.
            case GroupChange.DisabledWhileOff: group.Interactable = false; group.Enabled = false; break;
            case GroupChange.OtherDestroyedWhileOff:
                // The side group goes away while switched off; the panel's group, switched off
                // afterwards, must still be noticed.
                sideGroup.Interactable = false;
                SceneObject.Destroy(sideGroup);
                ui.Step();
                group.Interactable = false;
                break;
            case GroupChange.MovedUnderSwitchedOff:
                sideGroup.Interactable = false;
                // No flag changes on this line, only the button's parent, so the state must follow
                // the hierarchy too.
                button.Transform.SetParent(side.Transform, keepWorldPose: false);
                break;
        }
        ui.Step();

        Assert.Equal(usable, button.IsInteractable());
        Assert.Equal(usable ? SelectionState.Normal : SelectionState.Disabled, button.State);
        Assert.Equal(usable ? ColorBlock.Default.Normal : ColorBlock.Default.Disabled, button.TargetGraphic!.StateTint);
    }

    [Fact]
    public void A_finished_fade_starts_again_when_the_state_changes()
    {
        // The default colours stay in place here, so the fade takes several frames and can be
        // caught part way.
        using var ui = new UiFixture();
        var button = ui.Button("b", Centre, new(300, 120));
        var graphic = button.TargetGraphic!;
        ui.Step(2);
        Assert.Equal(ColorBlock.Default.Normal, graphic.StateTint);

        ui.Input.PointerPosition = ScreenCentre;
        ui.Step();
        var first = graphic.StateTint;
        // Both limits are strict: a tint still at Normal means the fade did not restart, one at
        // Highlighted means it jumped.
        Assert.True(first.R > ColorBlock.Default.Normal.R && first.R < ColorBlock.Default.Highlighted.R, $"part way after one frame: {first}");
        // Sixty frames are enough for the fade to end, which leaves it idle before the pointer
        // moves away.
        ui.Step(60);
        Assert.Equal(ColorBlock.Default.Highlighted.R, graphic.StateTint.R, 3);

        // The button covers x 810 to 1110 and y 480 to 600, so this point is well outside it.
        ui.Input.PointerPosition = new Vector2(5, 5);
        ui.Step();
        var back = graphic.StateTint;
        Assert.True(back.R < ColorBlock.Default.Highlighted.R && back.R > ColorBlock.Default.Normal.R, $"part way back after one frame: {back}");
        ui.Step(60);
        Assert.Equal(ColorBlock.Default.Normal.R, graphic.StateTint.R, 3);
    }

    [Fact]
    public void The_focus_shows_on_the_control_only_while_it_is_visible()
    {
        using var ui = new UiFixture();
        var a = ui.Button("a", new Vector2(0.3f, 0.5f), new(200, 100));
        var b = ui.Button("b", new Vector2(0.7f, 0.5f), new(200, 100));
        ui.Step();

        a.Select();
        Assert.Equal((SelectionState.Selected, SelectionState.Normal), (a.State, b.State));
        // The focus moves to b but is hidden, so a loses its Selected state and b does not gain
        // it.
        ui.Ui.SetFocus(b, visible: false);
        Assert.Equal((SelectionState.Normal, SelectionState.Normal), (a.State, b.State));
        b.Select();
        Assert.Equal((SelectionState.Normal, SelectionState.Selected), (a.State, b.State));
        ui.Ui.ClearFocus();
        Assert.Equal((SelectionState.Normal, SelectionState.Normal), (a.State, b.State));

        // Off and on again, the control still finds the focus it is given.
        b.SceneObject.SetActive(false);
        // Switching the object off and on must leave b able to learn of a focus given later.
        b.SceneObject.SetActive(true);
        b.Select();
        Assert.Equal(SelectionState.Selected, b.State);
    }
}
