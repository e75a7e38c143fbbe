using Engine;

namespace Platform.Ads;

/// <summary>
/// What the full-screen formats share: a loaded ad shows once, before it expires (app-open ads
/// after four hours, the others after one), and reports its full-screen content through events.
/// Events are raised on the main thread when <see cref="MobileAds.RaiseAdEventsOnMainThread"/> is
/// set, otherwise on the service's worker thread.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly AdsSdk Sdk;
    private readonly double _expiresAt;
    private bool _shown, _destroyed;

    private protected FullScreenAd(AdsSdk sdk, AdFormat format, string unitId, HouseAd creative, ResponseInfo info)
    {
        Sdk = sdk; Format = format; UnitId = unitId; Creative = creative; ResponseInfo = info;
        _expiresAt = sdk.ExpiresAt(format);
    }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    internal AdFormat Format { get; }
    internal string UnitId { get; }
    internal HouseAd Creative { get; }
    internal ResponseInfo ResponseInfo { get; }

    /// <summary>True while the ad is loaded, not yet shown, not destroyed and not expired.</summary>
    public bool CanShowAd()
    {
        lock (Sdk.Gate) return !_shown && !_destroyed && Sdk.Now < _expiresAt;
    }

    public ResponseInfo GetResponseInfo() => ResponseInfo;

    /// <summary>Releases the ad; it can no longer be shown. An ad on screen plays on until closed.</summary>
    public void Destroy()
    {
        lock (Sdk.Gate) _destroyed = true;
    }

    /// <summary>Puts the ad on screen, or raises the failed-to-show event with the reason.</summary>
    private protected void Present(Func<FullScreenSession> createSession)
    {
        lock (Sdk.Gate)
        {
            var error = ShowRefusal();
            if (error != null)
            {
                Log.Warning($"Ads: {Format} ad of unit {UnitId} cannot be shown: {error.Message}");
                Sdk.Post(() => OnAdFullScreenContentFailed?.Invoke(error));
                return;
            }
            _shown = true;
            Sdk.Presenter.Start(createSession());
            Sdk.Counters.CountShow(UnitId);
            var value = AdsSdk.PaidValue(Format);
            Sdk.Post(() => OnAdFullScreenContentOpened?.Invoke());
            Sdk.Post(() => OnAdImpressionRecorded?.Invoke());
            Sdk.Post(() => OnAdPaid?.Invoke(value));
        }
    }

    private AdError? ShowRefusal()
    {
        if (_destroyed) return new AdError(ShowErrorCode.NotReady, "The ad has been destroyed.");
        if (_shown) return new AdError(ShowErrorCode.AdReused, "The ad has already been shown.");
        if (Sdk.Now >= _expiresAt) return new AdError(ShowErrorCode.NotReady, "The ad has expired. Load a new ad.");
        if (Sdk.Presenter.Active != null) return new AdError(ShowErrorCode.NotReady, "Another full-screen ad is already being shown.");
        return null;
    }

    private protected void RaiseClicked() => Sdk.Post(() => OnAdClicked?.Invoke());
    private protected void RaiseClosed() => Sdk.Post(() => OnAdFullScreenContentClosed?.Invoke());

    /// <summary>Checks the arguments every load takes; logs and returns false when they are unusable.</summary>
    private protected static bool CheckLoadArguments(string kind, string? unitId, Delegate? callback)
    {
        if (callback == null)
        {
            Log.Error($"Ads: {kind} load for unit '{unitId}' has no callback; nothing is loaded");
            return false;
        }
        return true;
    }
}
