/*
 * Shared tools for the ads tests: they start loads, record what ads raise, feed input and read
 * back what the ad layers draw. A Load helper returns an unfinished LoadResult at once; Settle
 * fills it when the callback comes, and Loaded runs frames until then and hands over the ad.
 * EventLog.Watch turns an ad's events into short strings whose order can be compared, so it has to
 * be attached before the events of interest. The paint helpers call a layer directly with a fresh
 * draw list, which Bounds and Texts then examine.
 */
using System.Numerics;
using Engine;
using Platform.Ads;

namespace Platform.Tests.Ads;

/// <summary>The outcome of one load, as its callback reported it.</summary>
internal sealed class LoadResult<T> where T : class
{
    public T? Ad;
    public LoadAdError? Error;
    /// <summary>
    /// Read this first: the other fields mean nothing until it is true.
    /// </summary>
    public bool Done;
    /// <summary>
    /// Real time since start-up, so a changed time scale does not distort a measured load time.
    /// </summary>
    public double AtTime;
    /// <summary>
    /// Compared with the test's own thread id, it tells whether the callback came on the main
    /// thread.
    /// </summary>
    public int ThreadId;
}

/// <summary>Everything a full-screen ad raised, in order.</summary>
internal sealed class EventLog
{
    /// <summary>
    /// Events may arrive on other threads when the host is made with mainThreadEvents false, so
    /// both adding and reading take this lock.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<string> _events = new();

    public void Add(string e) { lock (_gate) _events.Add(e); }
    /// <summary>
    /// Returns a copy, so a test can go through it while further events arrive; a list fetched
    /// earlier does not grow.
    /// </summary>
    public List<string> Events { get { lock (_gate) return _events.ToList(); } }

    public static EventLog Watch(FullScreenAd ad)
    {
        var log = new EventLog();
        ad.OnAdFullScreenContentOpened += () => log.Add("opened");
        ad.OnAdImpressionRecorded += () => log.Add("impression");
        ad.OnAdPaid += v => log.Add("paid");
        ad.OnAdClicked += () => log.Add("clicked");
        // Code and message become part of the entry, so a test that compares it depends on the
        // exact wording.
        ad.OnAdFullScreenContentFailed += e => log.Add($"failed {e.GetCode()} {e.GetMessage()}");
        ad.OnAdFullScreenContentClosed += () => log.Add("closed");
        return log;
    }

    /// <summary>
    /// A banner reports its load through events instead of a callback, so attach the log before
    /// loading or "loaded" is missed.
    /// </summary>
    public static EventLog Watch(BannerView banner)
    {
        var log = new EventLog();
        banner.OnBannerAdLoaded += () => log.Add("loaded");
        banner.OnBannerAdLoadFailed += e => log.Add($"load failed {e.GetCode()}");
        banner.OnAdImpressionRecorded += () => log.Add("impression");
        banner.OnAdPaid += v => log.Add("paid");
        banner.OnAdClicked += () => log.Add("clicked");
        banner.OnAdFullScreenContentOpened += () => log.Add("opened");
        banner.OnAdFullScreenContentClosed += () => log.Add("closed");
        return log;
    }
}

internal static class AdsKit
{
    /// <summary>A host whose ads service raises its events on the main thread.</summary>
    public static HeadlessHost Host(bool mainThreadEvents = true)
    {
        var host = new HeadlessHost();
        // The flag is static and would keep the value a former test gave it, so it is set for
        // every host.
        MobileAds.RaiseAdEventsOnMainThread = mainThreadEvents;
        return host;
    }

    public static ScriptedInput Input(this HeadlessHost host) => (ScriptedInput)host.Runtime.InputSource;

    public static LoadResult<InterstitialAd> LoadInterstitial(string unit)
    {
        var r = new LoadResult<InterstitialAd>();
        InterstitialAd.Load(unit, new AdRequest(), (ad, error) => Settle(r, ad, error));
        return r;
    }

    public static LoadResult<RewardedAd> LoadRewarded(string unit)
    {
        var r = new LoadResult<RewardedAd>();
        RewardedAd.Load(unit, new AdRequest(), (ad, error) => Settle(r, ad, error));
        return r;
    }

    public static LoadResult<AppOpenAd> LoadAppOpen(string unit)
    {
        var r = new LoadResult<AppOpenAd>();
        AppOpenAd.Load(unit, ScreenOrientation.Landscape, new AdRequest(), (ad, error) => Settle(r, ad, error));
        return r;
    }

    private static void Settle<T>(LoadResult<T> r, T? ad, LoadAdError? error) where T : class
    {
        r.Ad = ad;
        r.Error = error;
        r.AtTime = Time.RealTimeSinceStartupAsDouble;
        r.ThreadId = Environment.CurrentManagedThreadId;
        // Set last, because Loaded polls it and reads the other fields as soon as it turns true.
        r.Done = true;
    }

    /// <summary>Loads and waits (main-thread events) until the callback came.</summary>
    public static T Loaded<T>(HeadlessHost host, LoadResult<T> r) where T : class
    {
        Assert.True(host.RunUntil(() => r.Done, 5), "the load never answered");
        // A load that ends in an error fails the test here; tests that expect an error should read
        // the LoadResult themselves.
        Assert.Null(r.Error);
        return r.Ad!;
    }

    /// <summary>A press and release of the pointer at <paramref name="at"/>, one frame each.</summary>
    public static void Tap(this HeadlessHost host, Vector2 at)
    {
        host.Input().PointerDown(at);
        host.Step();
        host.Input().PointerUp();
        host.Step();
    }

    public static void PressKey(this HeadlessHost host, Key key)
    {
        host.Input().TapKey(key);
        host.Step();
        host.Step();
    }

    /// <summary>What the banners draw for a screen size.</summary>
    public static DrawList2D PaintBanners(HeadlessHost host, int width, int height)
    {
        // The size stays set on the host afterwards, so a later PaintFullScreen, which takes its
        // size from ScreenInfo, uses it too.
        host.Runtime.ScreenInfo.Width = width;
        host.Runtime.ScreenInfo.Height = height;
        var list = new DrawList2D();
        host.Runtime.GetSystem<AdsBannerLayer>()!.Paint(list, width, height);
        return list;
    }

    public static DrawList2D PaintFullScreen(HeadlessHost host)
    {
        var list = new DrawList2D();
        var screen = host.Runtime.ScreenInfo;
        host.Runtime.GetSystem<AdsFullScreenLayer>()!.Paint(list, screen.Width, screen.Height);
        return list;
    }

    /// <summary>The rectangle covering every vertex drawn, or null when nothing was drawn.</summary>
    public static Rect? Bounds(DrawList2D list)
    {
        var v = list.Vertices;
        // Without this the starting extremes would come out as a rectangle of negative size
        // instead of "nothing drawn".
        if (v.Length == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in v)
        {
            x0 = Math.Min(x0, p.Position.X); y0 = Math.Min(y0, p.Position.Y);
            x1 = Math.Max(x1, p.Position.X); y1 = Math.Max(y1, p.Position.Y);
        }
        // Vertices at (10, 20) and (110, 70) give x 10, y 20, width 100 and height 50.
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Evaluated only when enumerated, so it shows the list's commands as they are at that moment,
    /// in their order in the list.
    /// </summary>
    public static IEnumerable<string> Texts(DrawList2D list) =>
        list.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text!);
}
