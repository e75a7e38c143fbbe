using Engine;

namespace Platform.Ads;

/// <summary>
/// Draws the banners on screen at their anchors, above the game's UI and below full-screen ads.
/// Banners take no input from the UI: a tap on one opens its page.
/// </summary>
public sealed class AdsBannerLayer : IEngineSystem, IOverlayPainter
{
    private readonly AdsSdk _sdk;

    internal AdsBannerLayer(AdsSdk sdk) { _sdk = sdk; }

    public int OverlayOrder => 900;

    public void Paint(DrawList2D list, int screenWidth, int screenHeight)
    {
        float dpi = Screen.Dpi;
        lock (_sdk.Gate)
        {
            foreach (var banner in _sdk.Banners)
            {
                if (!banner.IsOnScreen) continue;
                BannerCreativePainter.Paint(list, banner.ScreenRect(screenWidth, screenHeight, dpi), banner.Creative!, _sdk.Art);
            }
        }
    }
}

/// <summary>Draws the full-screen ad on screen and takes all input while one is up.</summary>
public sealed class AdsFullScreenLayer : IEngineSystem, IOverlayPainter
{
    private readonly AdsSdk _sdk;
    private readonly FullScreenPresenter _presenter;

    internal AdsFullScreenLayer(AdsSdk sdk)
    {
        _sdk = sdk;
        _presenter = sdk.Presenter;
    }

    public int OverlayOrder => 1000;

    // One reference read, without the service's lock: the UI asks every frame.
    public bool CapturesInput => _presenter.IsShowing;

    public void Paint(DrawList2D list, int screenWidth, int screenHeight)
    {
        lock (_sdk.Gate)
        {
            var session = _sdk.Presenter.Active;
            if (session == null) return;
            FullScreenPainter.Paint(list, session, FullScreenLayout.For(screenWidth, screenHeight), _sdk.Art);
        }
    }
}
