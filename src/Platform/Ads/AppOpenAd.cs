namespace Platform.Ads;

/// <summary>A full-screen card shown as the app opens or returns, with a "Continue to app" button.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdsSdk sdk, string unitId, HouseAd creative, ResponseInfo info, ScreenOrientation orientation)
        : base(sdk, AdFormat.AppOpen, unitId, creative, info)
    {
        Orientation = orientation;
    }

    internal ScreenOrientation Orientation { get; }

    /// <summary>Requests an app-open ad for an orientation; the callback receives the ad, or null and the load error.</summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> adLoadCallback)
    {
        if (!CheckLoadArguments("app-open", adUnitId, adLoadCallback)) return;
        var sdk = AdsSdk.Current;
        sdk.RequestLoad(adUnitId, (error, creative, info) =>
        {
            var ad = error == null ? new AppOpenAd(sdk, adUnitId, creative!, info, orientation) : null;
            sdk.Post(() => adLoadCallback(ad, error));
        });
    }

    public void Show() => Present(() => new AppOpenSession(UnitId, Creative, RaiseClicked, RaiseClosed));
}
