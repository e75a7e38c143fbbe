using Engine;

namespace Platform.Ads;

/// <summary>
/// A banner drawn over the game at an anchor or at a pixel position. A new view is visible: it
/// appears as soon as it has content unless hidden. Tapping it opens its full-screen page.
/// Events are raised on the main thread when <see cref="MobileAds.RaiseAdEventsOnMainThread"/> is
/// set, otherwise on the service's worker thread.
/// </summary>
public sealed class BannerView
{
    private readonly AdsSdk _sdk;
    private AdPosition? _anchor;
    private readonly int _x, _y;
    private bool _visible = true, _destroyed, _impressionRecorded;
    private HouseAd? _creative;
    private int _loadToken;

    /// <summary>A banner anchored at <paramref name="position"/>.</summary>
    public BannerView(string adUnitId, AdSize adSize, AdPosition position) : this(adUnitId, adSize, position, 0, 0) { }

    /// <summary>A banner with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>) window pixels.</summary>
    public BannerView(string adUnitId, AdSize adSize, int x, int y) : this(adUnitId, adSize, null, x, y) { }

    private BannerView(string adUnitId, AdSize adSize, AdPosition? anchor, int x, int y)
    {
        _sdk = AdsSdk.Current;
        UnitId = adUnitId ?? "";
        Size = adSize ?? AdSize.SmartBanner;
        _anchor = anchor; _x = x; _y = y;
        lock (_sdk.Gate) _sdk.Banners.Add(this);
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdClicked;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    internal string UnitId { get; }
    internal AdSize Size { get; }
    internal HouseAd? Creative => _creative;
    /// <summary>Visible and with content: drawn, and taps on it open its page.</summary>
    internal bool IsOnScreen => _visible && !_destroyed && _creative != null;

    /// <summary>Requests content; a newer request replaces one still under way. A failed reload keeps the old content.</summary>
    public void LoadAd(AdRequest request)
    {
        lock (_sdk.Gate)
        {
            if (_destroyed)
            {
                Log.Warning($"Ads: banner of unit {UnitId} was destroyed; load ignored");
                return;
            }
            int token = ++_loadToken;
            _sdk.RequestLoad(UnitId, (error, creative, _) =>
            {
                if (_destroyed || token != _loadToken) return;
                if (error != null)
                {
                    _sdk.Post(() => OnBannerAdLoadFailed?.Invoke(error));
                    return;
                }
                _creative = creative;
                _impressionRecorded = false;
                _sdk.Post(() => OnBannerAdLoaded?.Invoke());
                if (_visible) RecordImpression();
            });
        }
    }

    public void Show()
    {
        lock (_sdk.Gate)
        {
            if (_destroyed) return;
            _visible = true;
            if (_creative != null && !_impressionRecorded) RecordImpression();
        }
    }

    public void Hide()
    {
        lock (_sdk.Gate) _visible = false;
    }

    /// <summary>Removes the banner for good.</summary>
    public void Destroy()
    {
        lock (_sdk.Gate)
        {
            _destroyed = true;
            _visible = false;
            _sdk.Banners.Remove(this);
        }
    }

    /// <summary>Moves the banner to an anchor.</summary>
    public void SetPosition(AdPosition position)
    {
        lock (_sdk.Gate) _anchor = position;
    }

    internal Rect ScreenRect(int screenWidth, int screenHeight, float dpi) =>
        BannerGeometry.Place(Size, _anchor, _x, _y, screenWidth, screenHeight, dpi);

    /// <summary>The player tapped the banner: a click, and its full-screen page opens. Under the lock.</summary>
    internal void OpenPage()
    {
        if (_creative == null || _sdk.Presenter.Active != null) return;
        _sdk.Presenter.Start(new BannerPageSession(UnitId, _creative, () => _sdk.Post(() => OnAdFullScreenContentClosed?.Invoke())));
        _sdk.Post(() => OnAdClicked?.Invoke());
        _sdk.Post(() => OnAdFullScreenContentOpened?.Invoke());
    }

    private void RecordImpression()
    {
        _impressionRecorded = true;
        _sdk.Counters.CountShow(UnitId);
        var value = AdsSdk.PaidValue(AdFormat.Banner);
        _sdk.Post(() => OnAdImpressionRecorded?.Invoke());
        _sdk.Post(() => OnAdPaid?.Invoke(value));
    }
}
