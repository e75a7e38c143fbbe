using Corvant.Ads;
using Corvant.Ads.AdNetworks;
using Corvant.RemoteData;
using Engine;
using Platform;
using Platform.Ads;
using Platform.Android;

namespace Game.Tests.Ads;

/// <summary>A remote-configuration loader the test completes when it wants, with the values it wants.</summary>
internal sealed class ManualRemoteLoader : IRemoteConfigLoader
{
    private Action? _onLoaded;
    public Dictionary<RemoteConfigParameterName, object> Remote { get; } = new();
    public bool Started => _onLoaded != null;

    public void StartLoadRemoteConfig(Dictionary<string, object> defaultValues, Action onLoaded) => _onLoaded = onLoaded;

    public void ReadConfig(Dictionary<RemoteConfigParameterName, RemoteConfigParameter> parameters)
    {
        foreach (var (name, value) in Remote) parameters[name].Value = value;
    }

    public void Complete() => _onLoaded?.Invoke();
}

/// <summary>
/// One headless run of the advertising layer: the desktop ads service with its sandbox, fixed
/// memory figures, reachability, and remote configuration that arrives when the test says so.
/// The app-open unit does not fill unless asked, so the app-open ad shown at start-up stays out
/// of the way of the other formats.
/// </summary>
internal sealed class AdsTestBed : IDisposable
{
    public static readonly MemoryFigures OkMemory = FixedMemoryFigures.FromMiB(512, 100, 2048);
    public static readonly MemoryFigures ApproachingMemory = FixedMemoryFigures.FromMiB(512, 100, 450);
    public static readonly MemoryFigures CriticalMemory = FixedMemoryFigures.FromMiB(512, 100, 300);

    public AdsTestBed(SceneRegistry? scenes = null, bool appOpenFills = false, string country = "")
    {
        Host = new HeadlessHost(scenes);
        RemoteConfigManager.LoaderFactory = () => Loader;
        DeviceMemory.Source = Memory;
        PlatformSettings.Current = new PlatformSettings { Country = country };
        Host.Runtime.Reachability = Reach;
        AdsSandbox.Current = Sandbox;
        if (!appOpenFills) Sandbox.Unit(IdsAndConstants.adMobAppOpen).Always(LoadScript.NoFill());
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ManualRemoteLoader Loader { get; } = new();
    public FixedMemoryFigures Memory { get; } = new(OkMemory);
    public FixedReachability Reach { get; } = new();
    public AdsSandbox Sandbox { get; } = new();
    public CaptureLogSink Log => Host.LogCapture!;
    public float Now => Time.RealTimeSinceStartup;

    /// <summary>Sets a remote value now, as if it had been fetched (it is read again at every use).</summary>
    public void SetRemote(RemoteConfigParameterName name, object value)
    {
        Loader.Remote[name] = value;
        var record = RemoteConfigManager.Instance.defaultParameters.First(p => p.ParameterName == name);
        record.Value = value;
    }

    public AdsController StartController() => AdsController.Instance;

    /// <summary>Starts the controller, delivers remote configuration and waits for AdMob's first interstitial.</summary>
    public AdsController StartAds()
    {
        var ads = StartController();
        Loader.Complete();
        Assert.True(Host.RunUntil(() => ads.objAdmob is AdmobAdsNetwork a && a.IsInterstitialLoaded(false) && a.IsRewardLoaded(), 5),
            "AdMob did not get its first interstitial and rewarded ad");
        return ads;
    }

    public AdmobAdsNetwork Admob(AdsController ads) => Assert.IsType<AdmobAdsNetwork>(ads.objAdmob);

    public void Advance(double seconds) => Host.AdvanceRealTime(seconds);
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Waits until a full-screen ad of <paramref name="format"/> is on screen.</summary>
    public ShownAdInfo WaitForShown(AdFormat format, double maxSeconds = 2)
    {
        Assert.True(Host.RunUntil(() => AdsTestHooks.ShownAd?.Format == format, maxSeconds), $"no {format} ad went on screen");
        return AdsTestHooks.ShownAd!;
    }

    /// <summary>Plays the ad on screen to its end, closes it and lets the close reach the game.</summary>
    public void FinishShown()
    {
        Assert.True(AdsTestHooks.FinishShownAd());
        Step(3);
    }

    public void CloseShownEarly()
    {
        Assert.True(AdsTestHooks.CloseShownAd());
        Step(3);
    }

    public int LoadCount(string unit) => AdsTestHooks.LoadCount(unit);
    public int ShowCount(string unit) => AdsTestHooks.ShowCount(unit);

    public void Dispose() => Host.Dispose();
}

/// <summary>Collects what an ad callback heard.</summary>
internal sealed class ResultLog
{
    public List<AdsResult> Results { get; } = new();
    public Action<AdsResult> Callback => r => Results.Add(r);
    public AdsResult Single() => Assert.Single(Results);
}
