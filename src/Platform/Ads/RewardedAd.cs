namespace Platform.Ads;

/// <summary>
/// A full-screen video that grants its reward when watched to the end. It may be closed at any
/// time; closed early it grants nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    private readonly Reward _reward;

    private RewardedAd(AdsSdk sdk, string unitId, HouseAd creative, ResponseInfo info, Reward reward)
        : base(sdk, AdFormat.Rewarded, unitId, creative, info)
    {
        _reward = reward;
    }

    /// <summary>Requests a rewarded ad; the callback receives the ad, or null and the load error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> adLoadCallback)
    {
        if (!CheckLoadArguments("rewarded", adUnitId, adLoadCallback)) return;
        var sdk = AdsSdk.Current;
        sdk.RequestLoad(adUnitId, (error, creative, info) =>
        {
            var ad = error == null ? new RewardedAd(sdk, adUnitId, creative!, info, sdk.RewardFor(adUnitId)) : null;
            sdk.Post(() => adLoadCallback(ad, error));
        });
    }

    /// <summary>The reward this ad grants.</summary>
    public Reward GetRewardItem() => _reward;

    /// <summary>Shows the video; <paramref name="userRewardEarnedCallback"/> runs once when it has played to its end.</summary>
    public void Show(Action<Reward>? userRewardEarnedCallback)
    {
        var reward = _reward;
        Present(() => new RewardedSession(UnitId, Creative, Sdk.Sandbox.RewardedVideoSeconds,
            () => Sdk.Post(() => userRewardEarnedCallback?.Invoke(reward)), RaiseClicked, RaiseClosed));
    }
}
