using System.Diagnostics;
using Content.Promo;
using Content.Services;
using Corvant.RemoteData;
using Engine;
using Engine.UI;
using Lumeno.SelfCrossPromo;
using Platform;
using Platform.Android;
using Platform.Firebase;

namespace Soak.Network;

/// <summary>Frame times of a run: every frame, and those with a download or fetch in flight.</summary>
public sealed class FrameStats
{
    public const double StallMs = 50;
    private readonly List<double> _inFlight = new();

    public int Frames { get; private set; }
    public double MaxMs { get; private set; }
    public IReadOnlyList<double> InFlightMs => _inFlight;
    public int InFlightFrames => _inFlight.Count;
    public double MaxInFlightMs => _inFlight.Count == 0 ? 0 : _inFlight.Max();
    public int StalledInFlight => _inFlight.Count(ms => ms > StallMs);
    public bool TimedOut { get; set; }

    public void Add(double ms, bool inFlight)
    {
        Frames++;
        MaxMs = Math.Max(MaxMs, ms);
        if (inFlight) _inFlight.Add(ms);
    }

    public override string ToString() =>
        $"{Frames} frames, {InFlightFrames} with requests in flight, longest of those {MaxInFlightMs:0.0} ms, {StalledInFlight} over {StallMs} ms";
}

/// <summary>
/// The game's service layer headless, on the real clock: Remote Config with its Firebase loader,
/// the cross promotion with a panel, the more-apps page, the memory advisor and the action queue,
/// all pointed at one loopback server. Frames run with the wall time that passed since the last
/// one, as the window does, and each frame's own wall time is measured.
/// </summary>
public sealed class ServiceGame : IDisposable
{
    public static readonly MemoryFigures Plenty = FixedMemoryFigures.FromMiB(512, 128, 4000);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _lastFrame;

    /// <param name="clockShift">How far the Remote Config service's clock is ahead: past its one-minute cache age, it fetches again.</param>
    /// <param name="withAds">Advertising on (the desktop ads service with its default sandbox), with the ads controller started.</param>
    public ServiceGame(string dataDir, string baseUrl, double remoteTimeoutSeconds, TimeSpan clockShift, bool withAds = false)
    {
        Host = new HeadlessHost(null, dataDir);
        Settings = new PlatformSettings
        {
            RemoteConfigUrl = baseUrl + ServedContent.RemoteConfigPath,
            RemoteConfigTimeoutSeconds = remoteTimeoutSeconds,
            RemoteConfigPollSeconds = 86400,
            MoreAppsUrl = baseUrl + ServedContent.MoreAppsPath,
            // A country on a tier list, so the ad units are chosen by the remote country lists.
            Country = "de",
        };
        PlatformSettings.Current = Settings;
        DeviceMemory.Source = new FixedMemoryFigures(Plenty);
        FirebaseInitializer.DependencyCheck = () => Task.CompletedTask;
        Remote = Host.Runtime.AddSystem(new RemoteConfigService(Host.Runtime.DataFolder, Settings, new ShiftedTime(clockShift)));
        if (withAds) Platform.Ads.AdsSandbox.Current = new Platform.Ads.AdsSandbox();
        // Without ad networks the promotion needs only the ads controller's overlay notices.
        else Preferences.SetInt(AdsProfiler.RemoveAdsKey, 1);

        ServiceBootstrap.Start(withMemoryDialog: false);
        if (withAds) _ = Corvant.Ads.AdsController.Instance;
        Host.Step(1, 0f);
        Promo = new SceneObject(nameof(CrossPromoController)).AddComponent<CrossPromoController>(c => c.logOn = true);
        var canvas = UiBuilder.Canvas("Service Canvas");
        Panel = CrossPromoPanelBuilder.AddTo(canvas);
        MoreApps = MoreAppsPageBuilder.AddTo(canvas, new MoreAppsPageOptions { ConfigFileUrl = Settings.MoreAppsUrl, LogOn = true });
        _lastFrame = _clock.Elapsed;
    }

    public HeadlessHost Host { get; }
    public PlatformSettings Settings { get; }
    public RemoteConfigService Remote { get; }
    public CrossPromoController Promo { get; }
    public CrossPromoItemDisplayer Panel { get; }
    public MoreAppsHandler MoreApps { get; }
    public CaptureLogSink Log => Host.LogCapture!;
    public RemoteConfigManager Config => RemoteConfigManager.Instance;

    /// <summary>Frames in a row without requests in flight (kept by the campaign's settle test).</summary>
    public int QuietFrames { get; set; }

    public bool InFlight => Host.Runtime.Web.PendingCount > 0 || Remote.Info.LastFetchStatus == LastFetchStatus.Pending;

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxWallSeconds"/> pass; every frame is timed.</summary>
    public FrameStats RunUntil(Func<bool> done, double maxWallSeconds, FrameStats? stats = null)
    {
        stats ??= new FrameStats();
        var end = _clock.Elapsed + TimeSpan.FromSeconds(maxWallSeconds);
        while (!done())
        {
            if (_clock.Elapsed > end) { stats.TimedOut = true; break; }
            Frame(stats);
            Thread.Sleep(4);
        }
        return stats;
    }

    public void Frame(FrameStats stats)
    {
        bool inFlight = InFlight;
        var now = _clock.Elapsed;
        float dt = (float)Math.Clamp((now - _lastFrame).TotalSeconds, 0.001, 0.1);
        _lastFrame = now;
        long start = Stopwatch.GetTimestamp();
        Host.Step(1, dt);
        stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, inFlight || InFlight);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>The system clock moved by a fixed amount.</summary>
    private sealed class ShiftedTime(TimeSpan shift) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + shift;
    }
}
