/*
 * Drives scripted pointer input through the UI and checks which element ends up receiving it,
 * given stacking, raycast switches, canvas order, masks and overlays that capture input. Each test
 * builds its own UiFixture, places elements, then reads click counters, a journal or the button's
 * state. ui.Click covers a whole press and release; tests about separate phases set ui.Input
 * themselves and call ui.Step after each change so that it is processed before the next. Positions
 * are screen pixels with y downwards, while anchors are fractions of the parent.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// An anchor halfway across and up the parent. ScreenCentre is the same spot in pixels and
    /// holds only for a 1920 x 1080 window: 1920 / 2 = 960, 1080 / 2 = 540.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 ScreenCentre = new(960, 540);

    /// <summary>Writes the pointer calls it gets into a journal.</summary>
    private sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Replaceable, so a test can hand in its own list and read the entries in the order the
        /// calls came.
        /// </summary>
        public List<string> Journal = new();
        public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.down");
        public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.up");
        public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.click");
        public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}.enter");
        public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}.exit");
    }

    [Fact]
    public void The_topmost_target_gets_the_click_and_what_is_behind_gets_nothing()
    {
        using var ui = new UiFixture();
        var back = ui.Button("back", Centre, new(400, 200));
        // Made after back, so it lies on top. Front covers x 860..1060 and y 490..590 of back's
        // 760..1160 by 440..640.
        var front = ui.Button("front", Centre, new(200, 100));
        int backClicks = 0, frontClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);

        ui.Click(ScreenCentre);
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // Outside the front button but inside the back one.
        ui.Click(new Vector2(960 - 150, 540));
        // The counters are running totals. x = 810 is inside back but left of front's edge at 860,
        // so only backClicks rises.
        Assert.Equal((1, 1), (backClicks, frontClicks));
    }

    /// <summary>
    /// Every value but None lays a blocker over the button. Opaque leaves that blocker as built;
    /// the others each switch off one thing that lets it stop the pointer.
    /// </summary>
    public enum Cover { None, RaycastOff, Inactive, GraphicDisabled, GroupNotBlocking, Opaque }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.RaycastOff, 1)]
    [InlineData(Cover.Inactive, 1)]
    [InlineData(Cover.GraphicDisabled, 1)]
    [InlineData(Cover.GroupNotBlocking, 1)]
    [InlineData(Cover.Opaque, 0)]
    public void A_covering_image_blocks_only_when_it_is_an_active_raycast_target(Cover cover, int expectedClicks)
    {
        using var ui = new UiFixture();
        var button = ui.Button("button", Centre, new(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (cover != Cover.None)
        {
            // Must be created after the button, or it would not lie over it. Opaque needs no case
            // below, since the untouched blocker is what it tests.
            var blocker = UiBuilder.Blocker(ui.Root);
            switch (cover)
            {
                case Cover.RaycastOff: blocker.RaycastTarget = false; break;
                case Cover.Inactive: blocker.SceneObject.SetActive(false); break;
                case Cover.GraphicDisabled: blocker.Enabled = false; break;
                case Cover.GroupNotBlocking: blocker.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            }
        }
        ui.Click(ScreenCentre);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_the_click_and_still_covers_what_is_behind()
    {
        using var ui = new UiFixture();
        var behind = ui.Button("behind", Centre, new(600, 300));
        var button = ui.Button("button", Centre, new(300, 120));
        int behindClicks = 0, clicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        ui.Click(ScreenCentre);
        // The zero for behindClicks shows that a disabled button still absorbs the pointer; if it
        // let the click through, that count would be 1.
        Assert.Equal((0, 0), (behindClicks, clicks));

        // A non-interactable group disables every control inside it.
        button.Interactable = true;
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Click(ScreenCentre);
        Assert.Equal(0, clicks);
        // The button's own Interactable is true again by now, so Disabled can only come from the
        // group.
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void Canvases_are_hit_by_sort_order_and_overlay_covers_camera_mode()
    {
        using var ui = new UiFixture();
        // 5 against 1 puts the fixture's canvas in front, although the other canvas is created
        // later. Raising other to 10 further down reverses the result for the same click point.
        ui.Canvas.SortOrder = 5;
        var low = ui.Button("low", Centre, new(300, 120));
        var other = UiBuilder.Canvas("other", sortOrder: 1);
        var high = ui.Button("high", Centre, new(300, 120), parent: other.Transform);
        int lowClicks = 0, highClicks = 0;
        low.OnClick.AddListener(() => lowClicks++);
        high.OnClick.AddListener(() => highClicks++);

        ui.Click(ScreenCentre);
        Assert.Equal((1, 0), (lowClicks, highClicks));

        other.SortOrder = 10;
        ui.Click(ScreenCentre);
        Assert.Equal((1, 1), (lowClicks, highClicks));

        // A camera-mode canvas lies beneath every overlay canvas whatever its sort order.
        other.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        // 100 would beat 5 if sort order were compared first. The click still goes to low, so the
        // render mode decides before the sort order does.
        other.SortOrder = 100;
        ui.Click(ScreenCentre);
        Assert.Equal((2, 1), (lowClicks, highClicks));
        // Canvases starts with the one at the back, so the camera-mode canvas comes first.
        Assert.Same(other, ui.Ui.Canvases[0]);
    }

    [Fact]
    public void Down_and_up_on_the_same_target_is_a_click_down_on_one_and_up_on_another_is_not()
    {
        using var ui = new UiFixture();
        var a = ui.Button("a", Centre, new(200, 120), new(-300, 0));
        var b = ui.Button("b", Centre, new(200, 120), new(300, 0));
        var journal = new List<string>();
        a.OnClick.AddListener(() => journal.Add("a.click"));
        b.OnClick.AddListener(() => journal.Add("b.click"));
        // Centre of a: 960 - 300 = 660. b's centre is 960 + 300 = 1260. Each button is 200 wide,
        // so they span 560..760 and 1160..1360 and never overlap.
        var pa = new Vector2(660, 540);
        var pb = new Vector2(1260, 540);

        ui.Click(pa);
        Assert.Equal(new[] { "a.click" }, journal);

        journal.Clear();
        ui.Click(pa, up: pb);
        ui.Click(pb, up: pa);
        Assert.Empty(journal);

        // Leaving the button while held and coming back still clicks.
        ui.Input.PointerDown(pa);
        ui.Step();
        ui.Input.PointerPosition = new Vector2(960, 900);
        ui.Step();
        ui.Input.PointerPosition = pa;
        ui.Step();
        ui.Input.PointerUp();
        ui.Step();
        Assert.Equal(new[] { "a.click" }, journal);
    }

    [Fact]
    public void Handlers_are_found_upwards_and_called_in_order()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var panel = ui.Box("panel", Centre, new(600, 400));
        panel.SceneObject.AddComponent<PointerProbe>(p => p.Journal = journal);
        var label = UiBuilder.Text(panel.Transform, "label");
        // The label is what the pointer hits, yet it carries no probe. Entries in the journal
        // therefore prove that the search climbs from the hit element to its parent.
        label.RaycastTarget = true;
        label.RectTransform.Place(Centre, new(300, 100));

        // Starts outside the panel, which spans 660..1260 by 340..740, so that arriving at the
        // centre counts as entering.
        ui.Input.PointerPosition = new Vector2(0, 0);
        ui.Step();
        ui.Input.PointerDown(ScreenCentre);
        ui.Step();
        ui.Input.PointerUp();
        ui.Step();
        ui.Input.PointerPosition = new Vector2(10, 10);
        ui.Step();
        // PointerDown moves and presses in one go, so enter and down come from the same step,
        // enter first. The release gives up before click, and exit waits until the pointer moves
        // off.
        Assert.Equal(new[] { "panel.enter", "panel.down", "panel.up", "panel.click", "panel.exit" }, journal);
    }

    [Fact]
    public void Hover_and_press_change_the_button_tint()
    {
        using var ui = new UiFixture();
        var button = ui.Button("b", Centre, new(300, 120));
        // With no fade the tint reaches its target within one step. The colours stay those of
        // ColorBlock.Default, which is why the checks can compare against it.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        ui.Step();
        var graphic = button.TargetGraphic!;
        Assert.Equal(ColorBlock.Default.Normal, graphic.StateTint);

        ui.Input.PointerPosition = ScreenCentre;
        ui.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(ColorBlock.Default.Highlighted, graphic.StateTint);

        ui.Input.PointerDown(ScreenCentre);
        ui.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(ColorBlock.Default.Pressed, graphic.StateTint);

        ui.Input.PointerUp();
        // Moving off in the same step as the release ends the hover too; a release over the button
        // would leave it highlighted.
        ui.Input.PointerPosition = new Vector2(5, 5);
        ui.Step();
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void Masks_clip_hits_and_an_overlay_that_captures_input_silences_the_ui()
    {
        using var ui = new UiFixture();
        var clip = ui.Box("clip", Centre, new(200, 200));
        clip.RaycastTarget = false;
        clip.SceneObject.AddComponent<RectMask>();
        var inside = ui.Button("inside", Centre, new(600, 100), parent: clip.Transform);
        int clicks = 0;
        inside.OnClick.AddListener(() => clicks++);
        // x = 1210 is inside the button's 660..1260 but outside the mask's 860..1060, so the mask
        // alone turns this click away.
        ui.Click(new Vector2(960 + 250, 540));
        Assert.Equal(0, clicks);
        ui.Click(ScreenCentre);
        Assert.Equal(1, clicks);

        var ad = ui.Host.Runtime.AddSystem(new CapturingOverlay());
        ui.Click(ScreenCentre);
        Assert.Equal(1, clicks);
        Assert.True(ui.Ui.InputCaptured);
        // The overlay stays registered. CapturesInput is read afresh, so clearing the field is
        // enough to hand the input back.
        ad.Capturing = false;
        ui.Click(ScreenCentre);
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData("plain painter", false)]
    [InlineData("explicit", true)]
    [InlineData("inherited", true)]
    public void An_overlay_takes_the_input_however_it_implements_it(string kind, bool captured)
    {
        using var ui = new UiFixture();
        var button = ui.Button("b", Centre, new(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Step();
        // The cast gives the switch its type, as the three classes share interfaces but no base
        // they could all convert to. Any kind other than the two named ones ends up as
        // InheritedCapture.
        ui.Host.Runtime.AddSystem(kind switch
        {
            "plain painter" => new PlainOverlay(),
            "explicit" => new ExplicitCapture(),
            _ => (IEngineSystem)new InheritedCapture(),
        });
        ui.Click(ScreenCentre);
        Assert.Equal(captured, ui.Ui.InputCaptured);
        Assert.Equal(captured ? 0 : 1, clicks);
    }

    /// <summary>
    /// Leaves out CapturesInput and so depends on the interface's default, which the "plain
    /// painter" row expects to leave input with the UI.
    /// </summary>
    private class PlainOverlay : IEngineSystem, IOverlayPainter
    {
        public int OverlayOrder => 900;
        public void Paint(DrawList2D list, int w, int h) { }
    }

    private sealed class ExplicitCapture : IEngineSystem, IOverlayPainter
    {
        public int OverlayOrder => 1000;
        /// <summary>
        /// Reachable only through IOverlayPainter. Code that looked for a public property on the
        /// class would miss it.
        /// </summary>
        bool IOverlayPainter.CapturesInput => true;
        public void Paint(DrawList2D list, int w, int h) { }
    }

    private class CapturingBase : IEngineSystem, IOverlayPainter
    {
        public int OverlayOrder => 1000;
        public virtual bool CapturesInput => true;
        public void Paint(DrawList2D list, int w, int h) { }
    }

    /// <summary>
    /// Declares nothing itself and gets CapturesInput from its base, so a check limited to members
    /// declared on the concrete type would not find it.
    /// </summary>
    private sealed class InheritedCapture : CapturingBase { }

    private sealed class CapturingOverlay : IEngineSystem, IOverlayPainter
    {
        /// <summary>
        /// True from the start, so the overlay captures as soon as it is added.
        /// </summary>
        public bool Capturing = true;
        public int OverlayOrder => 1000;
        public bool CapturesInput => Capturing;
        public void Paint(DrawList2D list, int w, int h) { }
    }
}
