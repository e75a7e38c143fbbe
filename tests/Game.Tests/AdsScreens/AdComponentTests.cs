/*
 * Checks the components that screens carry to request or hide ads, by opening and closing small
 * scene objects as panels. Activating an object stands for opening a screen and deactivating it
 * for closing one, and the tests then read the effect from a BannerNetwork, the static state of
 * ReactBanner or the controller. Banners and interstitials are requested first and appear a little
 * later, so most tests advance time between an action and its check. The last test goes through
 * the drawn test buttons, using the GuiPass and Click helpers to read labels and press them.
 */
using System.Numerics;
using Corvant.Ads;
using Corvant.RemoteData;
using Engine;
using Engine.UI;
using Game.Tests.Ads;
using Platform.Ads;

namespace Game.Tests.AdsScreens;

public class AdComponentTests
{
    /// <summary>
    /// Builds a one-component root object. An object created inactive has its flags set through
    /// configure before it is first opened, so a later SetActive(true) already works with them. A
    /// null configure leaves the component's defaults.
    /// </summary>
    private static SceneObject Screen<T>(string name, bool active, Action<T>? configure = null) where T : Component, new()
    {
        var obj = new SceneObject(name, null, active);
        obj.AddComponent<T>(c => configure?.Invoke(c));
        return obj;
    }

    [Fact]
    public void A_popup_with_HideBanner_over_a_banner_screen_takes_the_banner_away_and_asks_again_as_it_closes()
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork();
        bed.StartWith(net);
        Screen<Corvant.Ads.ShowBanner>("Menu", true);
        bed.Advance(1.1);
        Assert.True(net.BannerShowing);

        var popup = Screen<HideBanner>("Popup", false, h => h.showBannerOnPanelClose = true);
        popup.SetActive(true);
        // One step is enough to hide the banner, whereas bringing it back takes about a second.
        bed.Step();
        Assert.False(net.BannerShowing);
        // The menu with ShowBanner is still active underneath, so this long wait shows that it
        // does not win the banner back while the popup is open.
        bed.Advance(10);
        Assert.False(net.BannerShowing);

        popup.SetActive(false);
        // The banner is absent 0.9 s after closing and present at 1.1 s, which places the delay
        // between those values.
        bed.Advance(0.9);
        Assert.False(net.BannerShowing);
        bed.Advance(0.2);
        Assert.True(net.BannerShowing);
    }

    [Fact]
    public void A_banner_panel_opened_and_closed_within_a_second_does_not_flash_the_banner()
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork();
        bed.StartWith(net);
        var panel = Screen<Corvant.Ads.ShowBanner>("Result", false, s => s.hideBannerOnPanelClose = true);
        panel.SetActive(true);
        // Shorter than the roughly one-second delay before a banner appears, so closing the panel
        // must withdraw a request still pending. Counting shows, rather than reading the final
        // state, also catches a brief appearance.
        bed.Advance(0.6);
        panel.SetActive(false);
        bed.Advance(5);
        Assert.Equal(0, net.Shows);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_panel_with_ShowInterstitial_asks_for_one_as_it_opens_when_told_to(bool useAtEnable, int shows)
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork { InterstitialLoaded = true };
        bed.StartWith(net);
        var panel = Screen<ShowInterstitial>("Level Complete", false, s => s.useAtEnable = useAtEnable);
        panel.SetActive(true);
        bed.Advance(0.2);
        Assert.Equal(shows, net.InterstitialShows);
    }

    [Fact]
    public void The_interstitial_buttons_of_ShowInterstitial_use_the_normal_and_the_extra_route()
    {
        using var bed = new AdsTestBed();
        bed.SetRemote(RemoteConfigParameterName.ExtraIntersti, 1L);
        var net = new BannerNetwork { InterstitialLoaded = true };
        bed.StartWith(net);
        var component = Screen<ShowInterstitial>("Buttons", true).GetComponent<ShowInterstitial>()!;
        component.ShowInt();
        bed.Advance(0.2);
        Assert.Equal(1, net.InterstitialShows);
        // The network does not end ads by itself; until this call the controller still regards the
        // interstitial as open.
        net.InterstitialCallback!(AdsResult.Finished);

        // Within the gap: the normal route refuses, the extra route ignores the turns but not its own gate.
        net.InterstitialLoaded = true;
        // The ad is marked loaded again first, so the unchanged count can only come from the
        // timing rules.
        component.ShowInt();
        bed.Advance(0.2);
        Assert.Equal(1, net.InterstitialShows);
        // Three more seconds let the extra route's own gate open before it is tried.
        bed.Advance(3);
        component.ShowExtraInt();
        bed.Advance(0.2);
        Assert.Equal(2, net.InterstitialShows);
    }

    [Fact]
    public void With_advertising_off_the_rectangle_banner_switches_its_own_object_off()
    {
        using var bed = new AdsTestBed();
        // Stored before the controller starts, so it comes up with advertising already off.
        Preferences.SetInt(AdsProfiler.RemoveAdsKey, 1);
        bed.StartController();
        bed.Loader.Complete();
        var pause = new SceneObject("Pause Panel");
        // Placed under a parent so the test can tell the banner switching off its own object from
        // switching off the whole panel.
        var slot = new SceneObject("Rectangle Banner", pause.Transform);
        slot.AddComponent<ReactBanner>();
        bed.Step();
        Assert.False(slot.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.Null(ReactBanner.Banner);
        // No banner exists at this point, so the static call must do nothing rather than fail.
        ReactBanner.showAd(AdPosition.Center, true);
        Assert.False(ReactBanner.IsReactBannerVisible);
    }

    [Fact]
    public void The_rectangle_banner_is_created_hidden_and_shown_on_the_next_opening_at_its_anchor()
    {
        using var bed = new AdsTestBed();
        bed.StartAds();
        var panel = new SceneObject("Failed Panel");
        panel.AddComponent<ReactBanner>(r => r.bannerPosition = AdPosition.BottomRight);
        // The lambda reads Banner without a null check, so adding the component must create it at
        // once; only its loading takes time.
        Assert.True(bed.Host.RunUntil(() => ReactBanner.Banner!.IsBannerLoaded(), 3));
        bed.Step(5);
        Assert.False(ReactBanner.IsReactBannerVisible);
        Assert.Equal(0, bed.ShowCount(IdsAndConstants.adMobRectBannerId));

        // The first opening only created and loaded the banner. Closing and opening again is what
        // shows it, after a delay between 0.05 and 0.15 s.
        panel.SetActive(false);
        panel.SetActive(true);
        bed.Advance(0.05);
        Assert.False(ReactBanner.IsReactBannerVisible);
        bed.Advance(0.1);
        Assert.True(ReactBanner.IsReactBannerVisible);
        Assert.True(ReactBanner.Banner!.IsBannerShowing());
        Assert.Equal(AdPosition.BottomRight, ReactBanner.Banner.BannerPosition);
        Assert.Equal(1, bed.ShowCount(IdsAndConstants.adMobRectBannerId));

        // Hiding takes effect inside SetActive, with no step needed before the checks.
        panel.SetActive(false);
        Assert.False(ReactBanner.IsReactBannerVisible);
        Assert.False(ReactBanner.Banner.IsBannerShowing());
    }

    [Fact]
    public void A_popup_with_ReactBannerHide_puts_the_rectangle_banner_away_and_back()
    {
        using var bed = new AdsTestBed();
        bed.StartController();
        bed.Loader.Complete();
        var panel = RectangleBanners.OpenWithLoadedBanner(bed);
        var confirm = new SceneObject("Confirm", panel.Transform, active: false);
        confirm.AddComponent<ReactBannerHide>();

        confirm.SetActive(true);
        Assert.False(ReactBanner.IsReactBannerVisible);
        confirm.SetActive(false);
        Assert.True(ReactBanner.IsReactBannerVisible);

        // Torn down with its panel, the popup does not bring the banner back.
        confirm.SetActive(true);
        // The popup is still open here, so its closing comes from the teardown and not from
        // SetActive(false). The two must be told apart, since an ordinary close brings the banner
        // back.
        SceneObject.Destroy(panel);
        bed.Step();
        Assert.False(ReactBanner.IsReactBannerVisible);
        Assert.False(ReactBanner.Banner!.IsBannerShowing());
    }

    [Fact]
    public void A_full_screen_ad_puts_the_rectangle_banner_away_when_banners_step_aside_for_them()
    {
        using var bed = new AdsTestBed();
        bed.SetRemote(RemoteConfigParameterName.HideBannersOnFullScreenAd, -1L);
        var ads = bed.StartAds();
        RectangleBanners.OpenWithLoadedBanner(bed);

        var log = new ResultLog();
        ads.ShowInterstitial(log.Callback);
        bed.WaitForShown(AdFormat.Interstitial);
        Assert.False(ReactBanner.IsReactBannerVisible);
        bed.FinishShown();
        Assert.Equal(AdsResult.Finished, log.Single());
        // It is not put back by the end of the ad; the panel's next opening shows it.
        bed.Advance(3);
        Assert.False(ReactBanner.IsReactBannerVisible);
    }

    [Fact]
    public void The_test_buttons_show_readiness_and_drive_the_controller()
    {
        using var bed = new AdsTestBed();
        var net = new BannerNetwork { InterstitialLoaded = true };
        var ads = bed.StartWith(net);
        ads.ShowBanner(true);
        // Ages the first request by five seconds; otherwise the request made when UseOfAds starts
        // could not be told from the old one.
        bed.Advance(5);
        new SceneObject("Tests").AddComponent<UseOfAds>();
        bed.Step();
        // A fresh request on start.
        Assert.Equal(bed.Now, ads.showBannerRequestTime, 2);

        var labels = GuiPass(bed);
        Assert.Contains("ShowInterstitialTrue", labels);
        Assert.Contains("ShowReward, False", labels);
        Assert.Contains("Hide Banners", labels);
        Assert.Contains("Show Banner", labels);

        // A request time of -1 means that no banner is wanted, so the first button must set it and
        // the second must replace it with a real time.
        Click(bed, UseOfAds.HideBannersButton);
        Assert.Equal(-1, ads.showBannerRequestTime);
        Click(bed, UseOfAds.ShowBannerButton);
        Assert.NotEqual(-1, ads.showBannerRequestTime);
        Click(bed, UseOfAds.InterstitialButton);
        bed.Advance(0.2);
        Assert.Equal(1, net.InterstitialShows);
        // The label is built anew in each pass from the current readiness, so it turns to False
        // once the interstitial has been used.
        Assert.Contains("ShowInterstitialFalse", GuiPass(bed));
    }

    /// <summary>
    /// Runs one pass of the immediate-mode GUI into its own draw list and returns the texts drawn,
    /// in drawing order. The pass must be open before the runtime draws and closed before the list
    /// is read. A text command without a string gives an empty entry.
    /// </summary>
    private static List<string> GuiPass(AdsTestBed bed)
    {
        var list = new DrawList2D();
        Gui.BeginPass(list);
        bed.Host.Runtime.GuiPass();
        Gui.EndPass();
        return list.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text ?? "").ToList();
    }

    /// <summary>
    /// Presses the centre of the button: X 20 with width 100 gives 70. Press and release each get
    /// their own step and GUI pass, because an immediate-mode button notices the pointer only while
    /// it is being drawn.
    /// </summary>
    private static void Click(AdsTestBed bed, Rect button)
    {
        // The cast throws if the bed runs with any other input source.
        var input = (ScriptedInput)bed.Host.Runtime.InputSource;
        input.PointerDown(new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2));
        bed.Step();
        GuiPass(bed);
        input.PointerUp();
        bed.Step();
        GuiPass(bed);
    }
}
