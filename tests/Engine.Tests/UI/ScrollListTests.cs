/*
 * Checks a vertical ScrollList: how it stacks and sizes its content, how wheel, drag and inertia
 * move it, and how the viewport clips drawing and hits. Tests get their list from NewList and then
 * drive it through the fixture's input or by setting ScrollPosition. For n items the content is 20
 * + 100n + 10(n - 1) + 30 units high, and MaxScroll is whatever exceeds the 600 high viewport.
 * ScrollPosition is 0 at the top and grows downwards.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollListTests
{
    /// <summary>A 900 x 600 list at the screen centre (x 510..1410, y 240..840) with items of 100 units.</summary>
    private static ScrollList NewList(UiFixture ui, int items, out List<Button> buttons)
    {
        // The padding is left 5, right 15, top 20, bottom 30, as the expected rectangles below
        // show.
        var list = UiBuilder.ScrollList(ui.Root, spacing: 10, padding: new Padding(5, 15, 20, 30));
        list.RectTransform.Place(new(0.5f, 0.5f), new(900, 600));
        buttons = new List<Button>();
        for (int i = 0; i < items; i++)
        {
            var b = UiBuilder.Button(list.Content!.Transform, $"item {i}");
            // Only the height counts here. The list sets the width: 900 - 5 - 15 = 880.
            b.RectTransform.SizeDelta = new Vector2(0, 100);
            buttons.Add(b);
        }
        // Callers read sizes and MaxScroll straight away, before any step has run a layout.
        ui.Ui.ForceLayout();
        return list;
    }

    [Fact]
    public void The_content_stacks_its_children_and_sizes_itself_to_them()
    {
        using var ui = new UiFixture();
        var list = NewList(ui, 5, out var items);
        // 20 top + 5 x 100 + 4 x 10 + 30 bottom.
        Assert.Equal(590f, list.Content!.Size.Y);
        for (int i = 0; i < items.Count; i++)
            RectTransformLayoutTests.AssertRect(new Rect(510 + 5, 240 + 20 + i * 110, 900 - 20, 100), items[i].RectTransform.GetScreenRect());
        // 590 of content in a 600 viewport would give -10; the overflow stops at zero.
        Assert.Equal(0f, list.MaxScroll);

        // Inactive children take no room; new ones join at the end.
        items[1].SceneObject.SetActive(false);
        var extra = UiBuilder.Button(list.Content.Transform, "extra");
        extra.RectTransform.SizeDelta = new Vector2(0, 300);
        ui.Ui.ForceLayout();
        // Four remaining items of 100, the extra 300 and the four gaps between five active
        // children, plus padding: 790.
        Assert.Equal(20 + 400 + 300 + 4 * 10 + 30, list.Content.Size.Y);
        RectTransformLayoutTests.AssertRect(new Rect(515, 240 + 20 + 4 * 110, 880, 300), extra.RectTransform.GetScreenRect());
        Assert.Equal(790f - 600f, list.MaxScroll);
    }

    [Fact]
    public void The_wheel_and_drags_scroll_within_the_overflow_and_a_drag_does_not_click()
    {
        using var ui = new UiFixture();
        var list = NewList(ui, 10, out var items);
        float max = 20 + 10 * 100 + 9 * 10 + 30 - 600;
        Assert.Equal(max, list.MaxScroll);
        int clicks = 0;
        items[0].OnClick.AddListener(() => clicks++);

        ui.Input.PointerPosition = new Vector2(960, 540);
        // A negative wheel value scrolls down, 120 units a notch. The -20 below would ask for 2400
        // more and stops at 540; the +50 stops at 0.
        ui.Input.Scroll(-1);
        ui.Step();
        Assert.Equal(120f, list.ScrollPosition);
        ui.Input.Scroll(-20);
        ui.Step();
        Assert.Equal(max, list.ScrollPosition);
        ui.Input.Scroll(50);
        ui.Step();
        Assert.Equal(0f, list.ScrollPosition);
        // Runs opposite to ScrollPosition: 1 is the top.
        Assert.Equal(1f, list.NormalizedPosition);

        // Drag the first item up by 200 pixels: the content follows and the item is not clicked.
        list.Inertia = false;
        var start = new Vector2(960, 240 + 20 + 50);
        ui.Input.PointerDown(start);
        ui.Step();
        for (int i = 1; i <= 4; i++)
        {
            // Four moves of 50 take the pointer from y 310 to 110. From the second move on it is
            // above the viewport's top edge at 240, and the drag carries on.
            ui.Input.PointerPosition = start - new Vector2(0, 50 * i);
            ui.Step();
        }
        ui.Input.PointerUp();
        ui.Step();
        Assert.Equal(200f, list.ScrollPosition, 2);
        Assert.Equal(0, clicks);
        RectTransformLayoutTests.AssertRect(new Rect(515, 260 - 200, 880, 100), items[0].RectTransform.GetScreenRect());

        // Items scrolled out of the viewport are clipped from the pointer.
        int last = 0;
        items[9].OnClick.AddListener(() => last++);
        var lastRect = items[9].RectTransform.GetScreenRect();
        // Item 9 now starts at 240 + 20 + 9 x 110 - 200 = 1050, past the viewport's bottom at 840.
        Assert.True(lastRect.Y > 840);
        ui.Click(new Vector2(960, lastRect.Y + 50));
        Assert.Equal(0, last);
    }

    [Fact]
    public void A_released_drag_glides_on_real_time_even_when_the_game_is_paused()
    {
        using var ui = new UiFixture();
        var list = NewList(ui, 20, out _);
        // Stops scaled game time, so any movement after the release must run on real time.
        Time.Scale = 0f;
        var start = new Vector2(960, 700);
        ui.Input.PointerDown(start);
        ui.Step();
        for (int i = 1; i <= 3; i++)
        {
            ui.Input.PointerPosition = start - new Vector2(0, 40 * i);
            ui.Step();
        }
        ui.Input.PointerUp();
        ui.Step();
        float released = list.ScrollPosition;
        ui.Host.AdvanceRealTime(1.0);
        // Twenty items overflow by 1640 units and the drag uses about 120, so the end of the list
        // cannot cut the glide short here.
        Assert.True(list.ScrollPosition > released + 50, $"glided from {released} to {list.ScrollPosition}");
        // The glide dies away.
        ui.Host.AdvanceRealTime(4.0);
        float settled = list.ScrollPosition;
        ui.Host.AdvanceRealTime(0.5);
        // Precision 0 compares after rounding to whole units, leaving room for a tiny remainder of
        // motion.
        Assert.Equal(settled, list.ScrollPosition, 0);
        Assert.True(list.ScrollPosition <= list.MaxScroll);
    }

    [Fact]
    public void Only_items_inside_the_viewport_are_drawn_and_they_are_clipped_to_it()
    {
        using var ui = new UiFixture();
        var list = NewList(ui, 30, out _);
        var drawn = ui.Paint();
        var texts = drawn.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("item 0", texts);
        // Item 5 spans 570..670 in the content, so the viewport's edge at 600 cuts through it and
        // it must still be drawn. Item 12 starts at 1340, well outside.
        Assert.Contains("item 5", texts);
        Assert.DoesNotContain("item 12", texts);
        Assert.Contains(drawn.Commands, c => c.Kind == DrawCommandKind.PushClip && c.Clip == new Rect(510, 240, 900, 600));

        list.ScrollPosition = list.MaxScroll;
        texts = ui.Paint().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("item 29", texts);
        Assert.DoesNotContain("item 0", texts);
    }

    [Fact]
    public void Ensure_visible_scrolls_the_least_needed()
    {
        using var ui = new UiFixture();
        var list = NewList(ui, 10, out var items);
        list.EnsureVisible(items[7].RectTransform);
        // Item 7 spans 20 + 770 .. 20 + 870 in the content: its bottom meets the viewport's bottom.
        Assert.Equal(890f - 600f, list.ScrollPosition, 2);
        list.EnsureVisible(items[1].RectTransform);
        // Item 1 starts at 20 + 110 = 130, above the current view from 290, so this time the tops
        // are aligned.
        Assert.Equal(130f, list.ScrollPosition, 2);
    }
}
