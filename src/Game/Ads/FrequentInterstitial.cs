using Corvant.Quality;
using Corvant.RemoteData;
using Engine;
using Engine.UI;
using P = Corvant.RemoteData.RemoteConfigParameterName;

namespace Corvant.Ads;

/// <summary>
/// Shows an interstitial on a timer while its scene is open: every <see cref="delayToShowFreq"/>
/// seconds of real time, when one is ready and the last interstitial is far enough back, a
/// countdown panel reads "Showing Ad! in 3 seconds" down to 1 and the interstitial follows.
/// After the remote incFreqTime attempts the period doubles. Time in the background does not count.
/// </summary>
public sealed class FrequentInterstitial : Component
{
    public const float DelayToShowAd = 80;
    public const float CountDownBefShow = 3;
    /// <summary>Seconds until the next check when no interstitial was ready.</summary>
    public const float RetrySeconds = 15;
    private const float DigitSeconds = 0.7f;
    private const float StepSeconds = 1f;
    private const float LongestCountDown = 60;

    public float delayToShowFreq = DelayToShowAd;
    public float countDownTimeFreq = CountDownBefShow;
    public float showPanelTimeCount;
    public int shownInCurrentSession;
    public SceneObject? panelToShow;
    public Text? text;
    public long freqIntersti = -1;
    public AdsController.AdNetworkType adNetwork = AdsController.AdNetworkType.ShowAllAvailableNetworks;
    public bool haveTriedToLoadAd;

    private RemoteConfigLoadedAction? configListener;
    private bool listening;

    private static float Now => Time.RealTimeSinceStartup;

    /// <summary>The countdown label's text for <paramref name="seconds"/>.</summary>
    public static string CountDownText(int seconds) => "Showing Ad! in " + seconds + " seconds";

    protected override void Awake() => panelToShow?.SetActive(false);

    protected override void Start()
    {
        configListener ??= OnRemoteConfigLoad;
        listening = true;
        RemoteConfigManager.Instance.AddListener(configListener);
        showPanelTimeCount = Now + delayToShowFreq;
    }

    protected override void OnDestroy()
    {
        if (listening && configListener != null) RemoteConfigManager.Instance.RemoveListener(configListener);
        listening = false;
    }

    private void OnRemoteConfigLoad()
    {
        var remote = RemoteConfigManager.Instance;
        if (configListener != null) remote.RemoveListener(configListener);
        listening = false;
        delayToShowFreq = ValidSeconds(remote.GetDoubleValue(P.delayToShowFreq), P.delayToShowFreq, delayToShowFreq, allowZero: false);
        countDownTimeFreq = ValidSeconds(remote.GetDoubleValue(P.countDownTimeFreq), P.countDownTimeFreq, countDownTimeFreq, allowZero: true);
        freqIntersti = remote.GetLongValue(P.FreqIntersti);
        adNetwork = freqIntersti switch
        {
            1 => AdsController.AdNetworkType.Admob,
            2 => AdsController.AdNetworkType.AppLovin,
            _ => AdsController.AdNetworkType.ShowAllAvailableNetworks,
        };
        showPanelTimeCount = Now + delayToShowFreq;
    }

    /// <summary>A period must be a positive number of seconds and a countdown at most a minute; anything else keeps the current value.</summary>
    private static float ValidSeconds(double value, P name, float current, bool allowZero)
    {
        bool ok = double.IsFinite(value) && (allowZero ? value >= 0 : value > 0) && (name != P.countDownTimeFreq || value <= LongestCountDown);
        if (ok && value <= float.MaxValue) return (float)value;
        Log.Warning($"FrequentInterstitial: remote {name} = {value} is not usable; keeping {current}");
        return current;
    }

    protected override void OnApplicationPause(bool paused) => showPanelTimeCount = Now + delayToShowFreq;

    private bool isEnougTime() =>
        AdsController.Instance.GetLastInterstitialShownTIme() < Now + delayToShowFreq * -0.5f;

    protected override void Update()
    {
        float now = Now;
        if (!(showPanelTimeCount < now)) return;
        var ads = AdsController.Instance;
        if (ads.IsInterstitialReady(false, adNetwork))
        {
            showPanelTimeCount = now + delayToShowFreq;
            if (!isEnougTime()) return;
            panelToShow?.SetActive(true);
            showCountDown(ToShort(countDownTimeFreq));
            On0TimeScaleHandler.Run(countDownTimeFreq, ShowStep);
            return;
        }
        if (!haveTriedToLoadAd)
        {
            haveTriedToLoadAd = true;
            ads.LoadInterstitial(adNetwork);
        }
        showPanelTimeCount = now + RetrySeconds;
    }

    private void ShowStep()
    {
        // The scene may have closed during the countdown: its interstitial must not follow the
        // player into the next screen.
        if (!this.IsAlive() || !SceneObject.ActiveInHierarchy) return;
        showPanelTimeCount = Now + delayToShowFreq;
        if (panelToShow.IsAlive()) panelToShow!.SetActive(false);
        if (!isEnougTime()) return;
        haveTriedToLoadAd = false;
        AdsController.Instance.ShowInterstitial(null, false, adNetwork);
        shownInCurrentSession += 1;
        var incFreqTime = RemoteConfigManager.Instance.GetLongValue(P.incFreqTime);
        if (incFreqTime >= short.MinValue && incFreqTime <= short.MaxValue && shownInCurrentSession == (short)incFreqTime)
            delayToShowFreq *= 2;
    }

    private void showCountDown(int seconds)
    {
        if (!text.IsAlive()) return;
        text!.SceneObject.SetActive(true);
        text.Value = CountDownText(seconds);
        if (seconds - 1 < 1) return;
        On0TimeScaleHandler.Run(DigitSeconds, () =>
        {
            if (text.IsAlive()) text.SceneObject.SetActive(false);
        });
        On0TimeScaleHandler.Run(StepSeconds, () =>
        {
            if (this.IsAlive()) showCountDown(seconds - 1);
        });
    }

    /// <summary>The countdown in whole seconds, rounded half to even as a 16-bit number.</summary>
    private static short ToShort(float seconds) => (short)Math.Round(seconds, MidpointRounding.ToEven);
}
