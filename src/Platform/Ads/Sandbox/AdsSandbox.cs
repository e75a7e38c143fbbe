namespace Platform.Ads;

/// <summary>
/// How the desktop ads service behaves: start-up time, load latency, fill and errors per ad unit,
/// the refusal of units that failed too often, and the timings of the full-screen formats.
/// Tests set one through <see cref="Current"/>; otherwise it comes from "ads-sandbox.json" in the
/// data folder when present (see <see cref="AdsSandboxFile"/>), else these defaults: every unit
/// fills after <see cref="DefaultLatencySeconds"/>.
/// </summary>
public sealed class AdsSandbox
{
    /// <summary>The mediation adapters reported when initialisation completes.</summary>
    public const string AdMobAdapterClassName = "com.google.android.gms.ads.MobileAds";
    public const string AppLovinAdapterClassName = "com.google.ads.mediation.applovin.AppLovinMediationAdapter";

    private readonly Dictionary<string, UnitBehaviour> _units = new(StringComparer.Ordinal);

    /// <summary>Real seconds from the first initialise call to its completion.</summary>
    public double InitializationSeconds { get; set; } = 0.3;

    /// <summary>Real seconds a load takes unless its script says otherwise.</summary>
    public double DefaultLatencySeconds { get; set; } = 0.5;

    /// <summary>
    /// A unit with this many failed loads within <see cref="FailureWindowSeconds"/> is refused at
    /// once ("Too many recently failed requests") until the oldest of them leaves the window.
    /// Refusals do not count as failures, so waiting always ends the refusal.
    /// </summary>
    public int FailureLimit { get; set; } = 3;
    public double FailureWindowSeconds { get; set; } = 15;

    /// <summary>Seconds before an interstitial may be closed; null picks 3, 4 or 5 by turns.</summary>
    public double? InterstitialCloseDelaySeconds { get; set; }

    /// <summary>Length of a rewarded ad's video in real seconds.</summary>
    public double RewardedVideoSeconds { get; set; } = 15;

    /// <summary>Adapters by class name; by default AdMob is ready and AppLovin (no SDK key) is not.</summary>
    public Dictionary<string, AdapterStatus> Adapters { get; } = new(StringComparer.Ordinal)
    {
        [AdMobAdapterClassName] = new AdapterStatus(AdapterState.Ready, "", 12),
        [AppLovinAdapterClassName] = new AdapterStatus(AdapterState.NotReady, "AppLovin SDK key is missing.", 3),
    };

    /// <summary>The behaviour of one ad unit, created with the defaults on first use.</summary>
    public UnitBehaviour Unit(string unitId)
    {
        if (!_units.TryGetValue(unitId, out var u)) _units[unitId] = u = new UnitBehaviour();
        return u;
    }

    internal bool HasUnit(string unitId) => _units.ContainsKey(unitId);

    /// <summary>The sandbox of the running ads service (tests replace it before or after start).</summary>
    public static AdsSandbox Current
    {
        get => AdsSdk.Current.Sandbox;
        set => AdsSdk.Current.Sandbox = value ?? throw new ArgumentNullException(nameof(value));
    }
}
