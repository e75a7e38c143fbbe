/*
 * Checks how much room the screens leave for the top banner, from the screen ratios through the
 * strip height to the final rectangles of panels. Screen sets the simulated size and density
 * first, then TestScreen.Build creates a stretched panel, a pinned card and the banner strip, and
 * a frame runs before most layouts are measured. GetScreenRect results are in pixels, while
 * BannerSize and the panel offsets are in canvas units of a screen 1080 high. The tests work on
 * AdsController.Instance and put no test network in place, since only the layout matters here.
 */
using System.Numerics;
using Content.Ads;
using Corvant.Ads;
using Engine;
using Engine.UI;
using Game.Tests.Ads;

namespace Game.Tests.AdsScreens;

public class BannerSpaceTests
{
    /// <summary>
    /// The scale is width plus height over 3000, the sum for 1920 x 1080, so 1280 x 720 gives 2000
    /// / 3000. The dpx ratio follows the density over 160, so 320 gives 2, and a density of 0
    /// counts as 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f, 1f)]
    [InlineData(1280, 720, 0f, 2000f / 3000f, 1f)]
    [InlineData(1920, 1080, 320f, 1f, 2f)]
    [InlineData(2560, 1440, 160f, 4000f / 3000f, 1f)]
    public void Screen_ratios_measure_against_the_reference_screen(int width, int height, float dpi, float scale, float dpx)
    {
        using var bed = new AdsTestBed();
        Screen(bed, width, height, dpi);
        Assert.Equal(scale, ScreenUtils.ScaleRatio(), 5);
        Assert.Equal(dpx, ScreenUtils.DpxRatio(), 5);
    }

    /// <summary>
    /// The height in dp picks the strip: 43 up to 400, 90 from 401 to 720 and 130 from 721, with
    /// rows on both sides of each limit. The result is then divided by the canvas scale, so 90 at a
    /// scale of 2/3 becomes 135. The last row has a scale of 0 and must still give a plain 43.
    /// </summary>
    [Theory]
    [InlineData(1080, 1f, 1f, 1f, 130f)]
    [InlineData(721, 1f, 1f, 1f, 130f)]
    [InlineData(720, 1f, 1f, 1f, 90f)]
    [InlineData(401, 1f, 1f, 1f, 90f)]
    [InlineData(400, 1f, 1f, 1f, 43f)]
    [InlineData(720, 1f, 1f, 2f / 3f, 135f)]
    // 1080 pixels at 2 pixels per dp are 540 dp: the middle height, in twice as many pixels.
    [InlineData(1080, 2f, 2f, 1f, 180f)]
    // A screen reporting no size must not make the strip infinite.
    [InlineData(0, 1f, 1f, 0f, 43f)]
    public void The_banner_strip_follows_the_screen_height_in_dp(int screenHeight, float dpxRatio, float screenDpx, float scale, float expected)
    {
        Assert.Equal(expected, AdsController.BannerHeightFor(screenHeight, dpxRatio, screenDpx, scale), 3);
    }

    /// <summary>
    /// The card starts below strip and gap and loses the same amount of height, so its lower edge
    /// stays at 1000 canvas units. With a strip of 130 that is a top of 150 and a height of 850,
    /// and with 135 it is 155 and 845, times 2/3 in pixels.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Screens => new()
    {
        // width, height, strip in pixels, stretched panel top, pinned card top, pinned card height (pixels)
        { 1920, 1080, 130f, 130f, 150f, 850f },
        // 135 canvas units at a canvas scale of 2/3.
        { 1280, 720, 90f, 90f, 155f * 2 / 3, 845f * 2 / 3 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Panels_make_room_for_the_banner(int width, int height, float strip, float panelTop, float cardTop, float cardHeight)
    {
        using var bed = new AdsTestBed();
        Screen(bed, width, height, 0);
        var screen = TestScreen.Build();
        bed.Step();

        var ads = AdsController.Instance;
        // Converts pixels to canvas units: 90 pixels on a screen 720 high are 90 * 1080 / 720 =
        // 135.
        Assert.Equal(strip * 1080 / height, ads.BannerSize, 2);
        var panel = screen.Panel.GetScreenRect();
        Assert.Equal(panelTop, panel.Y, 1);
        // The panel gives up room at its top only, and its lower edge stays on the bottom of the
        // screen.
        Assert.Equal(height, panel.Y + panel.Height, 1);
        Assert.Equal(0, panel.X, 1);
        Assert.Equal(width, panel.Width, 1);

        var card = screen.Card.GetScreenRect();
        Assert.Equal(cardTop, card.Y, 1);
        Assert.Equal(cardHeight, card.Height, 1);
        Assert.Equal(800f * height / 1080, card.Width, 1);

        Assert.True(screen.Backdrop.SceneObject.ActiveInHierarchy);
        var backdrop = screen.Backdrop.GetScreenRect();
        Assert.Equal(0, backdrop.Y, 1);
        Assert.Equal(strip, backdrop.Height, 1);
        Assert.Equal(width, backdrop.Width, 1);
    }

    [Fact]
    public void With_advertising_off_the_banner_height_is_0_and_the_backdrop_is_hidden()
    {
        using var bed = new AdsTestBed();
        // Stored before the controller is used or the screen is built, so the first layout already
        // has no strip.
        Preferences.SetInt(AdsProfiler.RemoveAdsKey, 1);
        Screen(bed, 1920, 1080, 0);
        var screen = TestScreen.Build();
        bed.Step();

        Assert.Equal(0, AdsController.Instance.BannerSize);
        Assert.Equal(0, screen.Panel.GetScreenRect().Y, 1);
        // The pinned card keeps only its extra gap.
        Assert.Equal(20, screen.Card.GetScreenRect().Y, 1);
        Assert.False(screen.Backdrop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Switching_advertising_off_gives_the_strip_back_at_once()
    {
        using var bed = new AdsTestBed();
        Screen(bed, 1920, 1080, 0);
        var screen = TestScreen.Build();
        bed.Step();
        Assert.Equal(130, screen.Panel.GetScreenRect().Y, 1);

        AdsController.Instance.MakeAdsFree();
        // No frame runs between the switch and these checks, so the panels must be laid out again
        // within the call itself.
        Assert.Equal(0, AdsController.Instance.BannerSize);
        Assert.Equal(0, screen.Panel.GetScreenRect().Y, 1);
        Assert.False(screen.Backdrop.SceneObject.ActiveSelf);

        AdsController.Instance.MakeAdsNoFree();
        // On the way back the layout is measured after an explicit refresh, again without a frame
        // in between.
        AdsController.Instance.RefreshBannerSpace();
        Assert.Equal(130, screen.Panel.GetScreenRect().Y, 1);
        Assert.True(screen.Backdrop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Registering_a_panel_again_keeps_one_entry_the_later_one()
    {
        using var bed = new AdsTestBed();
        Screen(bed, 1920, 1080, 0);
        var ads = AdsController.Instance;
        var canvas = UiBuilder.Canvas("Canvas");
        var panel = UiBuilder.Rect(canvas.Transform, "Panel");
        panel.Stretch();

        ads.AddMainPanel(panel, 10, true);
        ads.AddMainPanel(panel, 40, true);
        var entry = Assert.Single(ads.mainPanel);
        Assert.Equal(40, entry.extraSpace);
        // 130 for the strip and 40 of extra space make 170. Moving the centre down by half of
        // that, 85, keeps the lower edge in place. Offsets added on top of the first
        // registration's 140 would give 310 instead.
        Assert.Equal(-170, panel.SizeDelta.Y);
        Assert.Equal(-85, panel.AnchoredPosition.Y);

        ads.RemoveMainPanel(panel);
        Assert.Empty(ads.mainPanel);
    }

    [Fact]
    public void A_pinned_panel_reopened_is_laid_out_from_its_own_height_again()
    {
        using var bed = new AdsTestBed();
        Screen(bed, 1920, 1080, 0);
        var screen = TestScreen.Build();
        bed.Step();
        // Each reopening must start from the full height of 1000. Starting from the reduced height
        // would take 150 off every time, so 850 would already be 700 after the first round.
        for (int i = 0; i < 3; i++)
        {
            screen.Card.SceneObject.SetActive(false);
            screen.Card.SceneObject.SetActive(true);
        }
        bed.Step();
        var card = screen.Card.GetScreenRect();
        Assert.Equal(150, card.Y, 1);
        Assert.Equal(850, card.Height, 1);
    }

    [Fact]
    public void Panels_destroyed_with_their_screen_are_left_out()
    {
        using var bed = new AdsTestBed();
        Screen(bed, 1920, 1080, 0);
        var screen = TestScreen.Build();
        bed.Step();
        var ads = AdsController.Instance;
        // The stretched panel and the card are the two main panels, and the backdrop is the one
        // banner panel.
        Assert.Equal(2, ads.mainPanel.Count);
        Assert.Single(ads.bannerPanel);

        SceneObject.Destroy(screen.Canvas);
        // Both lists are read a frame after the canvas is destroyed, and no RemoveMainPanel call
        // is made for its panels.
        bed.Step();
        Assert.Empty(ads.mainPanel);
        Assert.Empty(ads.bannerPanel);
    }

    private static void Screen(AdsTestBed bed, int width, int height, float dpi)
    {
        var info = bed.Host.Runtime.ScreenInfo;
        info.Width = width;
        info.Height = height;
        // A density of 0 stands for a screen that reports none, and the layout then uses a ratio
        // of 1.
        info.Dpi = dpi;
    }

    /// <summary>A stretched screen panel, a card of 800 x 1000 pinned below the banner with a gap of 20, and the banner strip.</summary>
    private sealed record TestScreen(SceneObject Canvas, RectTransform Panel, RectTransform Card, RectTransform Backdrop)
    {
        public static TestScreen Build()
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var panel = UiBuilder.Rect(canvas.Transform, "Panel");
            panel.Stretch();
            BannerSpace.Reserve(panel.SceneObject);
            var card = UiBuilder.Rect(canvas.Transform, "Card");
            // Anchor and pivot are both the top centre, so the card hangs from the top edge and a
            // downward offset moves it by exactly that distance.
            card.Place(new Vector2(0.5f, 1), new Vector2(800, 1000), Vector2.Zero, new Vector2(0.5f, 1));
            card.SceneObject.AddComponent<BannerSpaceObject>(b =>
            {
                b.rectTransform = card;
                b.extraSpace = 20;
                // Chooses the pinned layout, which shortens the card's own height, over the one
                // for stretched panels used by the panel above.
                b.isStretchedAnchor = false;
            });
            var strip = BannerStrip.Build(canvas.Transform);
            // Found by name, so renaming the object in BannerStrip makes this lookup return null
            // and breaks the tests that build this screen.
            var backdrop = strip.Transform.Find("Banner Backdrop")!.SceneObject.GetComponent<RectTransform>()!;
            return new TestScreen(canvas.SceneObject, panel, card, backdrop);
        }
    }
}
