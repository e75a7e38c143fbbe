/*
 * Checks text layout, font fitting and immediate-mode GUI against positions and counts worked out
 * by hand. The text tests build a label under a UiFixture canvas, then read its laid-out lines or
 * the draw commands from Paint. The GUI test drives a small component through scripted pointer
 * frames, opening and closing a GUI pass around each one. The numbers hold only while the headless
 * measurer makes a character half the font size wide.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Text layout with the headless measurer: every character is half the size wide.</summary>
public class TextAndGuiTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Theory]
    // A 400 x 200 rectangle at x 760..1160, y 440..640; "abcd" at size 40 is 80 wide.
    [InlineData(TextAnchor.UpperLeft, 760, 440)]
    [InlineData(TextAnchor.UpperCenter, 920, 440)]
    [InlineData(TextAnchor.MiddleRight, 1080, 520)]
    [InlineData(TextAnchor.LowerCenter, 920, 600)]
    [InlineData(TextAnchor.LowerRight, 1080, 600)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor alignment, float x, float y)
    {
        using var ui = new UiFixture();
        var text = UiBuilder.Text(ui.Root, "abcd", 40, alignment);
        text.RectTransform.Place(Centre, new(400, 200));
        // Single also fails when the line is split or drawn twice. For UpperCenter, x is 760 +
        // (400 - 80) / 2 = 920; for MiddleRight, y is 440 + (200 - 40) / 2 = 520.
        var command = ui.Paint().Commands.Single();
        Assert.Equal(new Vector2(x, y), command.Position);
        Assert.Equal(40f, command.Size);
        Assert.Equal("abcd", command.Text);
    }

    [Fact]
    public void Long_text_wraps_at_words_truncates_below_and_best_fit_shrinks_it()
    {
        using var ui = new UiFixture();
        var text = UiBuilder.Text(ui.Root, "one two three four", 20, TextAnchor.UpperLeft);
        // 100 wide: ten characters per line at size 20.
        text.RectTransform.Place(Centre, new(100, 45));
        // "one two three" would need 13 characters, so it breaks after "two"; "three four" is
        // exactly 10 and still fits.
        Assert.Equal(new[] { "one two", "three four" }, text.LayoutLines(new Vector2(100, 45)));
        text.Value = "supercalifragilistic";
        // A word longer than the line has no space to break at, so it is cut after 10 characters.
        Assert.Equal(new[] { "supercalif", "ragilistic" }, text.LayoutLines(new Vector2(100, 45)));

        text.Value = "aaaaaaa bbbbbbb ccccccc ddddddd";
        // Four lines of 20 in 45 units of height: the lines that do not fit are dropped.
        var lines = ui.Paint().Commands.Where(c => c.Kind == DrawCommandKind.Text).ToArray();
        // Two lines take 40 of the 45 units; a third would need 60.
        Assert.Equal(2, lines.Length);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, ui.Paint().Commands.Count(c => c.Kind == DrawCommandKind.Text));

        text.Value = "Double reward";
        // Without wrapping, the width limits the size: 13 x 7.5 = 97.5 fits in 100, while size 16
        // would need 104.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.BestFit = true;
        text.MaxSize = 60;
        text.MinSize = 8;
        // 13 characters in 100 units: at most size 15.
        Assert.Equal(15f, text.ResolvedFontSize);
        text.Effect = TextEffect.Outline;
        // A plain line gives one text command, so the outline adds eight more.
        Assert.Equal(9, ui.Paint().Commands.Count(c => c.Kind == DrawCommandKind.Text));
    }

    private sealed class DebugButtons : Component
    {
        public int Clicks;
        protected override void OnGui()
        {
            if (Gui.Button(new Rect(10, 140, 130, 50), "ShowInterstitial" + "False")) Clicks++;
            Gui.Label(new Rect(10, 200, 130, 50), "label");
        }
    }

    [Fact]
    public void Immediate_mode_buttons_click_on_press_and_release_inside_and_draw_into_the_pass()
    {
        using var ui = new UiFixture();
        var buttons = new SceneObject("debug").AddComponent<DebugButtons>();
        var list = new DrawList2D();
        // Steps the runtime before the GUI pass so that the buttons see this frame's pointer
        // state. Clearing the list leaves only the latest pass in it.
        void Frame()
        {
            ui.Step();
            list.Clear();
            Gui.BeginPass(list);
            ui.Host.Runtime.GuiPass();
            Gui.EndPass();
        }
        Frame();
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.Text && c.Text == "ShowInterstitialFalse");
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.Text && c.Text == "label");

        // The point lies inside the button, which covers x 10..140 and y 140..190. Press and
        // release each get their own frame.
        ui.Input.PointerDown(new Vector2(50, 160));
        Frame();
        ui.Input.PointerUp();
        Frame();
        Assert.Equal(1, buttons.Clicks);

        // Pressed outside, released inside: no click.
        ui.Input.PointerDown(new Vector2(500, 500));
        Frame();
        ui.Input.PointerPosition = new Vector2(50, 160);
        ui.Input.PointerUp();
        Frame();
        Assert.Equal(1, buttons.Clicks);
        Assert.False(Gui.InPass);
    }
}
