using Engine;

namespace Platform.Ads;

/// <summary>
/// The desktop ads service of one engine runtime: initialisation, loads answered after a latency
/// as the sandbox scripts them, the ad on screen, banners, and the delivery of events. Its clock is
/// the engine's real time read at the start of each frame, so a manual clock makes it exact.
/// All state is guarded by <see cref="Gate"/>; events are raised outside it.
/// </summary>
internal sealed class AdsSdk : IEngineSystem
{
    private const double InterstitialLifetime = 3600, AppOpenLifetime = 4 * 3600;
    private static readonly object CreateGate = new();
    private static readonly double[] CloseDelays = { 3, 4, 5 };

    private readonly EngineRuntime _runtime;
    private readonly List<Action<InitializationStatus>> _initWaiting = new();
    private AdsSandbox? _sandbox;
    private InitializationStatus? _initStatus;
    private bool _initStarted;
    private volatile bool _raiseOnMainThread;
    private double _lastTick;
    private int _creativeTurn, _closeDelayTurn;
    private long _responseSerial;

    private AdsSdk(EngineRuntime runtime)
    {
        _runtime = runtime;
        Now = _lastTick = runtime.TimeState.RealTime;
        FullScreenLayer = new AdsFullScreenLayer(this);
        BannerLayer = new AdsBannerLayer(this);
    }

    /// <summary>The service of the current runtime, created on first use.</summary>
    public static AdsSdk Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            lock (CreateGate)
            {
                var sdk = rt.GetSystem<AdsSdk>();
                if (sdk != null) return sdk;
                sdk = new AdsSdk(rt);
                rt.AddSystem(sdk);
                rt.AddSystem(sdk.BannerLayer);
                rt.AddSystem(sdk.FullScreenLayer);
                return sdk;
            }
        }
    }

    // A Lock rather than a monitor on an object: the frame takes it every frame, and it is cheaper.
    public Lock Gate { get; } = new();
    /// <summary>Real seconds since start-up at the start of the current frame.</summary>
    public double Now { get; private set; }
    public EventDispatcher Events { get; } = new();
    public SdkTimers Timers { get; } = new();
    public FailureThrottle Throttle { get; } = new();
    public AdCounters Counters { get; } = new();
    public FullScreenPresenter Presenter { get; } = new();
    public CreativeArt Art { get; } = new();
    public List<BannerView> Banners { get; } = new();
    public AdsFullScreenLayer FullScreenLayer { get; }
    public AdsBannerLayer BannerLayer { get; }
    public bool IsInitialized { get { lock (Gate) return _initStatus != null; } }

    public bool RaiseEventsOnMainThread
    {
        get => _raiseOnMainThread;
        set => _raiseOnMainThread = value;
    }

    public AdsSandbox Sandbox
    {
        get { lock (Gate) return _sandbox ??= AdsSandboxFile.LoadOrDefault(_runtime.DataFolder); }
        set { lock (Gate) _sandbox = value; }
    }

    /// <summary>Raises an event on the main thread or the worker, as the option says at this moment.</summary>
    public void Post(Action raise) => Events.Post(raise, _raiseOnMainThread);

    // ---------- initialisation ----------

    public void Initialize(Action<InitializationStatus>? done)
    {
        lock (Gate)
        {
            if (_initStatus != null)
            {
                var status = _initStatus;
                if (done != null) Post(() => done(status));
                return;
            }
            if (done != null) _initWaiting.Add(done);
            if (_initStarted) return;
            _initStarted = true;
            Timers.Schedule(Now, Sandbox.InitializationSeconds, CompleteInitialization);
        }
    }

    private void CompleteInitialization()
    {
        var status = new InitializationStatus(Sandbox.Adapters);
        _initStatus = status;
        foreach (var done in _initWaiting) Post(() => done(status));
        _initWaiting.Clear();
    }

    // ---------- loads ----------

    /// <summary>
    /// Answers a load of <paramref name="unitId"/> after its latency: <paramref name="settle"/> runs
    /// under the lock on the main thread with the error, or with the creative to serve.
    /// </summary>
    public void RequestLoad(string unitId, Action<LoadAdError?, HouseAd?, ResponseInfo> settle)
    {
        lock (Gate)
        {
            unitId ??= "";
            Counters.CountLoad(unitId);
            var sandbox = Sandbox;
            string responseId = $"sandbox-{++_responseSerial:D6}";
            LoadAdError? error = null;
            double latency = sandbox.DefaultLatencySeconds;
            bool countsAsFailure = true;

            if (string.IsNullOrWhiteSpace(unitId))
            {
                error = Error(LoadErrorCode.InvalidRequest, "Invalid request. Missing ad unit ID.", responseId);
                latency = 0;
                countsAsFailure = false;
            }
            else if (Throttle.IsRefused(unitId, Now, sandbox.FailureLimit, sandbox.FailureWindowSeconds))
            {
                error = Error(LoadErrorCode.InvalidRequest,
                    $"Too many recently failed requests for ad unit ID: {unitId}. You must wait a few seconds before making another ad request.",
                    responseId);
                latency = 0;
                countsAsFailure = false;
            }
            else if (!_runtime.Reachability.IsInternetReachable)
            {
                error = Error(LoadErrorCode.NetworkError, "Network error.", responseId);
            }
            else
            {
                var script = sandbox.Unit(unitId).TakeNext();
                latency = script.LatencySeconds ?? sandbox.DefaultLatencySeconds;
                if (script.Outcome != LoadOutcome.Fill)
                    error = Error(script.ErrorCode, script.Message ?? DefaultMessage(script.ErrorCode), responseId);
            }

            var info = new ResponseInfo(responseId, error == null ? ResponseInfo.HouseAdapterClassName : null);
            Timers.Schedule(Now, latency, () =>
            {
                if (error != null && countsAsFailure) Throttle.RecordFailure(unitId, Now);
                settle(error, error == null ? NextCreative() : null, info);
            });
        }
    }

    private static LoadAdError Error(int code, string message, string responseId) =>
        new(code, message, new ResponseInfo(responseId, null));

    private static string DefaultMessage(int code) => code switch
    {
        LoadErrorCode.InvalidRequest => "Invalid request.",
        LoadErrorCode.NetworkError => "Network error.",
        LoadErrorCode.NoFill => "No fill.",
        _ => "Internal error.",
    };

    private HouseAd NextCreative() => HouseAdCatalog.All[_creativeTurn++ % HouseAdCatalog.All.Count];

    // ---------- facts for the formats ----------

    public double ExpiresAt(AdFormat format) => Now + (format == AdFormat.AppOpen ? AppOpenLifetime : InterstitialLifetime);

    public double NextInterstitialCloseDelay() =>
        Sandbox.InterstitialCloseDelaySeconds ?? CloseDelays[_closeDelayTurn++ % CloseDelays.Length];

    public Reward RewardFor(string unitId)
    {
        var u = Sandbox.Unit(unitId);
        return new Reward(u.RewardType, u.RewardAmount);
    }

    public static AdValue PaidValue(AdFormat format) => new(format switch
    {
        AdFormat.Interstitial => 4200,
        AdFormat.Rewarded => 9800,
        AdFormat.AppOpen => 3100,
        _ => 350,
    }, "USD", AdValuePrecision.Estimated);

    // ---------- the frame ----------

    void IEngineSystem.EarlyFrame()
    {
        var screen = _runtime.ScreenInfo;
        bool paused = _runtime.IsPaused;
        lock (Gate)
        {
            double now = _runtime.TimeState.RealTime;
            double step = Math.Max(0, now - _lastTick);
            _lastTick = now;
            Now = now;
            if (!paused) Presenter.Advance(step);
            if (Presenter.Active != null) Presenter.HandleInput(screen.Width, screen.Height);
            else HandleBannerTap(screen);
            Timers.RunDue(now);
        }
        Events.DrainMain();
    }

    private void HandleBannerTap(ScreenInfo screen)
    {
        if (!Input.WasPointerPressed) return;
        var p = Input.PointerPosition;
        for (int i = Banners.Count - 1; i >= 0; i--)
        {
            var b = Banners[i];
            if (!b.IsOnScreen) continue;
            if (!b.ScreenRect(screen.Width, screen.Height, screen.Dpi).Contains(p)) continue;
            b.OpenPage();
            return;
        }
    }

    void IEngineSystem.Shutdown() => Events.Dispose();
}
