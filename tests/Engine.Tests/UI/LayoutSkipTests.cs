/*
 * Compares the screen rect an element kept from the last layout pass before and after one change
 * to the tree, the canvas or the screen. Each case first idles and checks that the pass count
 * stands still, so the change meets a layout that is really being skipped. One more frame must
 * then bring a different rect that agrees with GetScreenRect. A last test checks the same through
 * a raycast.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The layout pass is skipped while nothing it reads changed; every kind of change must still
/// bring a new pass, or painting and hit tests would use stale rectangles.
/// </summary>
public class LayoutSkipTests
{
    /// <summary>
    /// Changes to the stack or to what comes before Second are judged by Second's rect, the others
    /// by Box's.
    /// </summary>
    public enum Change
    {
        SizeDelta, Anchors, Pivot, AnchoredPosition, TransformMoved, TransformRotated, TransformScaled,
        ParentResized, ScreenResized, CanvasScaleFactor, CanvasReferenceResolution, CanvasMatch, CanvasScaleMode, StackSpacing, StackPadding, SiblingOrder,
        EarlierSiblingActivated, EarlierSiblingDestroyed, NewEarlierSibling, Reparented,
    }

    /// <summary>Canvas → Panel (600 x 400, centre) → Box (100 x 50); and a Stack with First, Second (the rect checked).</summary>
    private sealed class Tree
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the fixture and its root exist
        /// when the rects are built. The test disposes it, not the tree.
        /// </summary>
        public readonly UiFixture Ui = new();
        public readonly RectTransform Panel, Box, Stack, First, Second;
        public readonly StackLayout Layout;

        public Tree()
        {
            Panel = UiBuilder.Rect(Ui.Root, "Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400));
            Box = UiBuilder.Rect(Panel.Transform, "Box").Place(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
            Stack = UiBuilder.Rect(Ui.Root, "Stack").Place(new Vector2(0f, 1f), new Vector2(300, 0));
            Layout = Stack.SceneObject.AddComponent<StackLayout>(s => s.Spacing = 10f);
            // First comes before Second in the stack, so its size and the spacing decide where
            // Second lies.
            First = UiBuilder.Rect(Stack.Transform, "First").Place(new Vector2(0f, 1f), new Vector2(0, 40));
            Second = UiBuilder.Rect(Stack.Transform, "Second").Place(new Vector2(0f, 1f), new Vector2(0, 60));
        }
    }

    /// <summary>
    /// Reads the frame as the last layout pass left it, so a skipped pass would show up as an old
    /// rect.
    /// </summary>
    private static Rect Cached(RectTransform rt) => rt.Frame.ScreenBounds();

    [Theory]
    [InlineData(Change.SizeDelta)]
    [InlineData(Change.Anchors)]
    [InlineData(Change.Pivot)]
    [InlineData(Change.AnchoredPosition)]
    [InlineData(Change.TransformMoved)]
    [InlineData(Change.TransformRotated)]
    [InlineData(Change.TransformScaled)]
    [InlineData(Change.ParentResized)]
    [InlineData(Change.ScreenResized)]
    [InlineData(Change.CanvasScaleFactor)]
    [InlineData(Change.CanvasReferenceResolution)]
    [InlineData(Change.CanvasMatch)]
    [InlineData(Change.CanvasScaleMode)]
    [InlineData(Change.StackSpacing)]
    [InlineData(Change.StackPadding)]
    [InlineData(Change.SiblingOrder)]
    [InlineData(Change.EarlierSiblingActivated)]
    [InlineData(Change.EarlierSiblingDestroyed)]
    [InlineData(Change.NewEarlierSibling)]
    [InlineData(Change.Reparented)]
    public void A_change_after_idle_frames_is_laid_out_in_the_next_frame(Change change)
    {
        var tree = new Tree();
        using var ui = tree.Ui;
        // Has to be off during the idle frames, or switching it on later would change nothing.
        if (change == Change.EarlierSiblingActivated) tree.First.SceneObject.SetActive(false);
        // Width and height ratios that differ, so the blend of the two matters.
        if (change == Change.CanvasMatch) tree.Ui.Canvas.ReferenceResolution = new Vector2(1600, 1080);
        // Set ahead so that the later switch of mode alone takes the scale from 1 to 2; with a
        // factor of 1 both modes would give the same rects on this screen.
        if (change == Change.CanvasScaleMode) tree.Ui.Canvas.ScaleFactor = 2f;
        ui.Step(3);

        int passes = ui.Ui.LayoutPasses;
        ui.Step(3);
        // Proves that idle frames are skipped. Without this check the test would also pass if
        // every frame were laid out.
        Assert.Equal(passes, ui.Ui.LayoutPasses);

        var target = change is Change.StackSpacing or Change.StackPadding or Change.SiblingOrder
            or Change.EarlierSiblingActivated or Change.EarlierSiblingDestroyed or Change.NewEarlierSibling
            ? tree.Second : tree.Box;
        var before = Cached(target);

        switch (change)
        {
            case Change.SizeDelta: tree.Box.SizeDelta = new Vector2(220, 50); break;
            // Moves the anchor from the panel's centre to its top right corner.
            case Change.Anchors: tree.Box.AnchorMin = tree.Box.AnchorMax = new Vector2(1f, 1f); break;
            case Change.Pivot: tree.Box.Pivot = new Vector2(0f, 0f); break;
            case Change.AnchoredPosition: tree.Box.AnchoredPosition = new Vector2(40, -30); break;
            // This case and the next two write to the Transform and not to the RectTransform, so
            // changes made there must be noticed as well.
            case Change.TransformMoved: tree.Box.Transform.LocalPosition += new Vector3(25, 0, 0); break;
            // The rect encloses the turned box, so it grows: 0.5 radians make the 100 x 50 box
            // about 112 x 92.
            case Change.TransformRotated: tree.Box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
            case Change.TransformScaled: tree.Box.Transform.LocalScale = new Vector3(2, 2, 1); break;
            // A centred box would keep its rect when the panel grows evenly round it. With
            // AnchorMin at zero the box spans part of the panel, so the new width reaches it.
            case Change.ParentResized: tree.Panel.SizeDelta = new Vector2(900, 400); tree.Box.AnchorMin = Vector2.Zero; break;
            // Same shape, two thirds of the size, so the canvas scale falls from 1 to 2/3.
            case Change.ScreenResized: ui.Host.Runtime.ScreenInfo.Width = 1280; ui.Host.Runtime.ScreenInfo.Height = 720; break;
            case Change.CanvasScaleFactor: ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize; ui.Canvas.ScaleFactor = 0.5f; break;
            // 1920 / 1280 and 1080 / 720 are both 1.5, so the box becomes 150 pixels wide.
            case Change.CanvasReferenceResolution: ui.Canvas.ReferenceResolution = new Vector2(1280, 720); break;
            // With the 1600 x 1080 reference the width ratio is 1.2 and the height ratio 1, so
            // moving the blend changes the scale.
            case Change.CanvasMatch: ui.Canvas.MatchWidthOrHeight = 1f; break;
            case Change.CanvasScaleMode: ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize; break;
            case Change.StackSpacing: tree.Layout.Spacing = 50f; break;
            case Change.StackPadding: tree.Layout.Padding = Padding.All(30f); break;
            case Change.SiblingOrder: tree.Second.Transform.SetAsFirstSibling(); break;
            case Change.EarlierSiblingActivated: tree.First.SceneObject.SetActive(true); break;
            case Change.EarlierSiblingDestroyed: SceneObject.Destroy(tree.First.SceneObject); break;
            case Change.NewEarlierSibling:
                // Created as the last child and then moved to the front, so that it pushes Second
                // along.
                UiBuilder.Rect(tree.Stack.Transform, "New").Place(new Vector2(0f, 1f), new Vector2(0, 80)).Transform.SetAsFirstSibling();
                break;
            case Change.Reparented: tree.Box.Transform.SetParent(tree.Stack.Transform, keepWorldPose: false); break;
        }
        // A destroy lands at the end of the frame; the next frame lays out what is left.
        ui.Step(change == Change.EarlierSiblingDestroyed ? 2 : 1);

        var after = Cached(target);
        // Guards the case itself: a change that leaves the rect alone would let the next check
        // pass without proving anything.
        Assert.NotEqual(before, after);
        Assert.Equal(target.GetScreenRect(), after);
    }

    [Fact]
    public void Hit_tests_follow_a_resized_button_after_idle_frames()
    {
        using var ui = new UiFixture();
        var button = ui.Button("button", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        ui.Step(5);
        // The button reaches x 1010 at first and 1160 once it is 400 wide, so 1110 is outside and
        // then inside.
        var outside = new Vector2(960 + 150, 540);
        Assert.Null(ui.Ui.Raycast(outside));

        button.RectTransform.SizeDelta = new Vector2(400, 100);
        ui.Step();
        var hit = ui.Ui.Raycast(outside);
        Assert.NotNull(hit);
        // The hit may be the button or an element below it, so the loop climbs until it meets the
        // button; if it runs out of parents, t is null and the check fails.
        var t = hit!.Transform;
        while (t != null && t != button.Transform) t = t.Parent;
        Assert.Same(button.Transform, t);
    }
}
