namespace Platform.Ads;

/// <summary>What a test sees of the full-screen ad on screen.</summary>
public sealed record ShownAdInfo(
    AdFormat Format,
    string UnitId,
    string Title,
    double ElapsedSeconds,
    bool CanClose,
    double CloseDelaySeconds,
    bool RewardGranted);

/// <summary>
/// Hooks for tests of code that uses the ads service. Script loads through
/// <see cref="AdsSandbox.Current"/>; drive time with the headless host's clock (the service runs on
/// the engine's real time, read at the start of each frame).
/// </summary>
public static class AdsTestHooks
{
    private static AdsSdk Sdk => AdsSdk.Current;

    /// <summary>Loads requested for a unit (banners and full-screen formats alike).</summary>
    public static int LoadCount(string unitId)
    {
        lock (Sdk.Gate) return Sdk.Counters.LoadCount(unitId);
    }

    /// <summary>Times an ad of a unit went on screen (full-screen shows, banner impressions).</summary>
    public static int ShowCount(string unitId)
    {
        lock (Sdk.Gate) return Sdk.Counters.ShowCount(unitId);
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static ShownAdInfo? ShownAd
    {
        get
        {
            lock (Sdk.Gate)
            {
                var s = Sdk.Presenter.Active;
                return s == null ? null
                    : new ShownAdInfo(s.Format, s.UnitId, s.Creative.Title, s.Elapsed, s.CanClose, s.CloseDelay, s.RewardGranted);
            }
        }
    }

    /// <summary>Plays the ad on screen to its end (a rewarded ad earns its reward), then closes it.</summary>
    public static bool FinishShownAd()
    {
        lock (Sdk.Gate)
        {
            Sdk.Presenter.Active?.PlayToEnd();
            return Sdk.Presenter.Close();
        }
    }

    /// <summary>Closes the ad on screen now, as a player would (a rewarded ad closed early earns nothing).</summary>
    public static bool CloseShownAd()
    {
        lock (Sdk.Gate) return Sdk.Presenter.Close();
    }

    /// <summary>Whether initialisation has completed.</summary>
    public static bool IsInitialized => Sdk.IsInitialized;

    /// <summary>Blocks until the worker thread has raised every event posted to it; false on time-out.</summary>
    public static bool WaitForWorkerEvents(double timeoutSeconds = 5) =>
        Sdk.Events.WaitForWorkerIdle(TimeSpan.FromSeconds(timeoutSeconds));
}
