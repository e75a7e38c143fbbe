namespace Platform.Ads;

/// <summary>A full-screen ad between screens; its close button works after a 3-5 s countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdsSdk sdk, string unitId, HouseAd creative, ResponseInfo info)
        : base(sdk, AdFormat.Interstitial, unitId, creative, info) { }

    /// <summary>Requests an interstitial; the callback receives the ad, or null and the load error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> adLoadCallback)
    {
        if (!CheckLoadArguments("interstitial", adUnitId, adLoadCallback)) return;
        var sdk = AdsSdk.Current;
        sdk.RequestLoad(adUnitId, (error, creative, info) =>
        {
            var ad = error == null ? new InterstitialAd(sdk, adUnitId, creative!, info) : null;
            sdk.Post(() => adLoadCallback(ad, error));
        });
    }

    public void Show() => Present(() =>
        new InterstitialSession(UnitId, Creative, Sdk.NextInterstitialCloseDelay(), RaiseClicked, RaiseClosed));
}
