namespace Platform.Ads;

/// <summary>
/// A full-screen ad on screen: how long it has played (real seconds, paused while the app is in
/// the background), whether it may be closed, and its click and close, each reported once.
/// </summary>
internal abstract class FullScreenSession
{
    private readonly Action _onClicked;
    private readonly Action _onClosed;

    protected FullScreenSession(AdFormat format, string unitId, HouseAd creative, Action onClicked, Action onClosed)
    {
        Format = format; UnitId = unitId; Creative = creative;
        _onClicked = onClicked; _onClosed = onClosed;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public HouseAd Creative { get; }
    public double Elapsed { get; private set; }
    public bool Clicked { get; private set; }
    public bool Closed { get; private set; }

    public abstract bool CanClose { get; }
    /// <summary>Seconds from the start until the ad may be closed.</summary>
    public virtual double CloseDelay => 0;
    public virtual bool RewardGranted => false;

    public void Advance(double seconds)
    {
        if (seconds > 0) Elapsed += seconds;
        OnAdvanced();
    }

    protected virtual void OnAdvanced() { }

    /// <summary>Plays the ad to its end at once (a rewarded ad earns its reward).</summary>
    public void PlayToEnd()
    {
        if (Elapsed < EndTime) Elapsed = EndTime;
        OnAdvanced();
    }

    protected virtual double EndTime => CloseDelay;

    public void Click()
    {
        if (Clicked || Closed) return;
        Clicked = true;
        _onClicked();
    }

    public void Close()
    {
        if (Closed) return;
        Closed = true;
        _onClosed();
    }
}

/// <summary>An interstitial: its close button works only after a countdown.</summary>
internal sealed class InterstitialSession : FullScreenSession
{
    private readonly double _closeDelay;

    public InterstitialSession(string unitId, HouseAd creative, double closeDelay, Action onClicked, Action onClosed)
        : base(AdFormat.Interstitial, unitId, creative, onClicked, onClosed)
    {
        _closeDelay = closeDelay;
    }

    public override double CloseDelay => _closeDelay;
    public override bool CanClose => Elapsed >= _closeDelay;
    /// <summary>Whole seconds left on the countdown (1 or more while the close is locked).</summary>
    public int SecondsUntilClose => (int)Math.Ceiling(Math.Max(0, _closeDelay - Elapsed));
}

/// <summary>
/// A rewarded ad: a video that grants the reward when it has played to its end. It may be closed
/// at any time; closed early it grants nothing.
/// </summary>
internal sealed class RewardedSession : FullScreenSession
{
    private readonly Action _onReward;
    private bool _granted;

    public RewardedSession(string unitId, HouseAd creative, double videoSeconds, Action onReward, Action onClicked, Action onClosed)
        : base(AdFormat.Rewarded, unitId, creative, onClicked, onClosed)
    {
        VideoSeconds = Math.Max(0, videoSeconds);
        _onReward = onReward;
    }

    public double VideoSeconds { get; }
    public override bool CanClose => true;
    public override bool RewardGranted => _granted;
    public bool VideoEnded => _granted;
    public float Progress => VideoSeconds <= 0 ? 1f : (float)Math.Min(1, Elapsed / VideoSeconds);
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, VideoSeconds - Elapsed));
    protected override double EndTime => VideoSeconds;

    protected override void OnAdvanced()
    {
        if (_granted || Closed || Elapsed < VideoSeconds) return;
        _granted = true;
        _onReward();
    }
}

/// <summary>An app-open ad: a card with a "Continue to app" button that works at once.</summary>
internal sealed class AppOpenSession : FullScreenSession
{
    public AppOpenSession(string unitId, HouseAd creative, Action onClicked, Action onClosed)
        : base(AdFormat.AppOpen, unitId, creative, onClicked, onClosed) { }

    public override bool CanClose => true;
}

/// <summary>The full-screen page a tapped banner opens; it closes at once.</summary>
internal sealed class BannerPageSession : FullScreenSession
{
    public BannerPageSession(string unitId, HouseAd creative, Action onClosed)
        : base(AdFormat.Banner, unitId, creative, () => { }, onClosed) { }

    public override bool CanClose => true;
}
