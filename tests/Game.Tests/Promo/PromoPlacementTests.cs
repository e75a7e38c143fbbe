/*
 * Loads the main menu headless at two screen sizes and checks where the cross-promotion card and
 * the more-apps button end up. The scene is loaded after the screen size is set, every box is
 * converted to screen pixels, and the boxes are then compared with the screen's edges and with one
 * another.
 */
using Content;
using Engine;
using Engine.UI;
using Lumeno.MoreAppsPage;
using Lumeno.SelfCrossPromo;

namespace Game.Tests.Promo;

public class PromoPlacementTests
{
    private static Rect ScreenRect(SceneObject o) => RectTransform.Of(o).GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: one ending at x = 100
    /// and one starting at x = 100 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_main_menu_carries_the_promotion_inside_the_screen_and_clear_of_its_neighbours(int width, int height)
    {
        using var host = new HeadlessHost(SceneCatalog.CreateRegistry());
        host.Runtime.ScreenInfo.Width = width;
        host.Runtime.ScreenInfo.Height = height;
        host.LoadScene("MainMenu");
        host.Step();

        // Inactive objects count too, so the card and the button are found and measured even while
        // they are hidden.
        var card = SceneObject.FindComponent<CrossPromoItemDisplayer>(includeInactive: true);
        var more = SceneObject.FindComponent<MoreAppsHandler>(includeInactive: true);
        Assert.NotNull(card);
        Assert.NotNull(more);
        Assert.NotNull(SceneObject.FindComponent<CrossPromoOptOut>(includeInactive: true));

        var screen = new Rect(0, 0, width, height);
        var moreButton = more!._moreAppsBtn!;
        var cardRect = ScreenRect(card!.SceneObject);
        foreach (var r in new[] { cardRect, ScreenRect(moreButton) })
        {
            // The far edges get half a pixel of slack for rounding in the layout; the near edges
            // must not go below zero.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f, $"{r} leaves the {width}x{height} screen");
        }

        var title = SceneObject.Find("Title");
        var score = SceneObject.Find("Score Badge");
        Assert.NotNull(score);
        // A menu without a title, or whose title has no Text, skips this check, while the score
        // badge is required.
        if (title?.GetComponent<Text>() is { } titleText)
        {
            // The title's box is wider than its words; what must stay visible is the text itself.
            var box = ScreenRect(title);
            // Screen pixels per layout unit: a box 60 units high that covers 120 pixels gives 2,
            // so words measured at 150 units take 300 pixels from the box's left edge.
            float scale = box.Height / RectTransform.Of(title).Size.Y;
            var words = TextMetrics.Measure(titleText.Value, titleText.FontSize) * scale;
            Assert.False(Overlap(cardRect, new Rect(box.X, box.Y, words.X, box.Height)), "the promotion card covers the title");
        }
        Assert.False(Overlap(cardRect, ScreenRect(score!)), "the promotion card covers the score");
        Assert.False(Overlap(ScreenRect(moreButton), ScreenRect(score!)), "the more-apps button covers the score");
    }
}
