using Corvant.Quality;
using Engine;

namespace Corvant.Ads.AdNetworks;

/// <summary>
/// As the player returns to the app, shows the app-open ad (or, failing that, an extra
/// interstitial) unless memory is short, one was shown on a return within the last 32 s, or the
/// return is just the end of one of our own full-screen ads. One per run, kept across scenes.
/// </summary>
public sealed class AdmobOpenAppAd : Component
{
    public const float Delay = 32;

    private static AdmobOpenAppAd? mOpenAppAd;

    /// <summary>Real time before which a return to the app shows nothing.</summary>
    public float lastShowTime;

    static AdmobOpenAppAd()
    {
        EngineRuntime.RegisterStaticReset(() => mOpenAppAd = null);
    }

    protected override void Awake()
    {
        if (!mOpenAppAd.IsAlive())
        {
            mOpenAppAd = this;
            if (Transform.Parent == null) SceneObject.KeepAcrossScenes(SceneObject);
        }
        else if (!ReferenceEquals(mOpenAppAd, this)) SceneObject.Destroy(SceneObject);
    }

    // A reference left behind would keep the whole scene this belonged to alive after it closed.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(mOpenAppAd, this)) mOpenAppAd = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !ReferenceEquals(mOpenAppAd, this)) return;
        if (MemoryAdvisor.Instance.GetMemoryState(false) != MemoryAdvisor.MemoryState.OK) return;
        float now = Time.RealTimeSinceStartup;
        if (!(lastShowTime < now) || !IdsAndConstants.IsPrivacyAccepted) return;
        var ads = AdsController.Instance;
        if (ads.WasDisplayingAd()) return;
        if (ads.IsAppOpenReady())
        {
            lastShowTime = now + Delay;
            ads.ShowAppOpen();
        }
        else if (ads.IsInterstitialReady(false, AdsController.AdNetworkType.ShowAllAvailableNetworks))
        {
            lastShowTime = now + Delay;
            ads.ShowExtraInterstitial();
        }
    }
}
