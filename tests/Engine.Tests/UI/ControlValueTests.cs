/*
 * Checks how sliders and toggles take new values and when they tell their listeners. Listeners
 * write into lists, so each test can compare the exact values and their order as well as the final
 * state. Values set from code act at once; pointer input goes through the fixture's Input and
 * needs a Step before the control has seen it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlValueTests
{
    [Fact]
    public void A_slider_notifies_only_when_its_value_really_changes()
    {
        using var ui = new UiFixture();
        var slider = UiBuilder.Slider(ui.Root);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The first set is a change and notifies; the second gives the value the slider already
        // has and stays silent.
        slider.Value = 0.3f;
        slider.Value = 0.3f;
        Assert.Equal(new[] { 0.3f }, seen);

        // Clamped to the range: the first out-of-range set moves it to 1, the second changes nothing.
        slider.Value = 5f;
        slider.Value = 7f;
        Assert.Equal(new[] { 0.3f, 1f }, seen);

        // The value changes but the list stays at two entries.
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(2, seen.Count);

        // A listener that throws is logged; the others still hear.
        slider.OnValueChanged.AddListener(_ => throw new InvalidOperationException("boom"));
        var after = new List<float>();
        // Added after the listener that throws, so hearing the 0 proves that the calls went on
        // past the exception.
        slider.OnValueChanged.AddListener(after.Add);
        slider.Value = 0f;
        Assert.Equal(new[] { 0f }, after);
        Assert.True(ui.Host.LogCapture!.Contains("boom"));
    }

    [Fact]
    public void Whole_numbers_and_range_changes_clean_the_value()
    {
        using var ui = new UiFixture();
        var slider = UiBuilder.Slider(ui.Root, 0, 10, 0);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.WholeNumbers = true;
        // 2.4 is rounded to 2 and notifies; 2.2 also becomes 2, which is no change.
        slider.Value = 2.4f;
        slider.Value = 2.2f;
        Assert.Equal(new[] { 2f }, seen);
        // The lower maximum pulls the value from 2 down to 1, and listeners hear of it as of any
        // other change.
        slider.MaxValue = 1f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { 2f, 1f }, seen);
        // NaN must not be stored; the value ends at 0, the low end of this range.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_along_the_track_and_the_fill_follows()
    {
        using var ui = new UiFixture();
        var slider = UiBuilder.Slider(ui.Root);
        slider.RectTransform.Place(new(0.5f, 0.5f), new(648, 48));
        // The handle track is 600 wide (24 inset on each side), centred: 660 .. 1260.
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // 450 of the track's 600 units is 0.75.
        ui.Input.PointerDown(new Vector2(660 + 450, 540));
        ui.Step();
        Assert.Equal(0.75f, slider.Value, 3);
        // Only the x counts along the track: 150 / 600 = 0.25, whatever the y.
        ui.Input.PointerPosition = new Vector2(660 + 150, 560);
        ui.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        // Left of the track's start at 660, so the value stops at 0 instead of going negative.
        ui.Input.PointerPosition = new Vector2(100, 540);
        ui.Step();
        ui.Input.PointerUp();
        ui.Step();
        Assert.Equal(0f, slider.Value);
        // One notification each for 0.75, 0.25 and 0; letting go adds none.
        Assert.Equal(3, seen.Count);
        Assert.Equal(new Vector2(0f, 1f), slider.FillRect!.AnchorMax);

        slider.Value = 0.5f;
        Assert.Equal(0.5f, slider.FillRect.AnchorMax.X);
        Assert.Equal(0.5f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UiFixture();
        var group = ui.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = UiBuilder.Toggle(ui.Root, "a", isOn: true);
        var b = UiBuilder.Toggle(ui.Root, "b");
        a.RectTransform.Place(new(0.5f, 0.5f), new(400, 96), new(0, 100));
        b.RectTransform.Place(new(0.5f, 0.5f), new(400, 96), new(0, -100));
        a.Group = group;
        b.Group = group;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"a={v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"b={v}"));

        // Offsets grow upwards but screen y grows downwards, so b at -100 lies at 540 + 100 = 640.
        ui.Click(new Vector2(960, 640));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(b.Checkmark!.Enabled);
        Assert.False(a.Checkmark!.Enabled);

        // The only one on cannot be switched off while the group forbids it.
        b.IsOn = false;
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(b.IsOn);
        // The toggle that loses its place reports before the new one, and the refused switch-off
        // left no entry.
        Assert.Equal(new[] { "a=False", "b=True", "b=False" }, changes);

        changes.Clear();
        b.SetIsOnWithoutNotify(true);
        // Already on after the silent set, so this is no change and nothing is heard.
        b.IsOn = true;
        Assert.Empty(changes);
    }
}
