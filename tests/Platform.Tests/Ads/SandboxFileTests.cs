/*
 * Checks that a JSON file in the host's data folder can script the ad sandbox, and that bad or
 * missing content leaves the defaults in force. The first test goes the whole way, from a file on
 * disk to the answers that loads receive and the values in AdsSandbox.Current. The second calls
 * AdsSandboxFile.Parse directly and compares the result with a fresh AdsSandbox. A host is created
 * first in each test, since it supplies the data folder and captures the log.
 */
using Engine;
using Platform.Ads;

namespace Platform.Tests.Ads;

public class SandboxFileTests
{
    [Fact]
    public void The_data_folder_file_scripts_units_adapters_and_timings()
    {
        // The host must exist before the file because it provides DataPath, and the file must be
        // written before the first load, which already relies on its contents.
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataPath, AdsSandboxFile.FileName), """
        {
          // comments and trailing commas are tolerated
          "defaultLatencySeconds": 0.2,
          "failureLimit": 2,
          "rewardedVideoSeconds": 6,
          "adapters": { "com.google.ads.mediation.applovin.AppLovinMediationAdapter": { "ready": true } },
          "units": {
            "dry": { "outcome": "noFill", "latencySeconds": 0.1 },
            "flaky": { "next": [ { "outcome": "error", "errorCode": 2, "message": "Timed out" } ] },
            "gold": { "rewardType": "gold", "rewardAmount": 50 },
          },
        }
        """);
        // Makes callbacks arrive while AdvanceRealTime runs, so the results can be read straight
        // after it.
        MobileAds.RaiseAdEventsOnMainThread = true;

        var dry = AdsKit.LoadInterstitial("dry");
        var flaky1 = AdsKit.LoadInterstitial("flaky");
        var flaky2 = AdsKit.LoadInterstitial("flaky");
        var plain = AdsKit.LoadInterstitial("plain");
        // Just past the file's default latency of 0.2 seconds, so all four loads are done. "dry"
        // has failed after 0.1, "flaky" has used its queued error on the first request and filled
        // the second, and "plain", which the file does not list, has filled.
        host.AdvanceRealTime(0.25);
        Assert.Equal(LoadErrorCode.NoFill, dry.Error!.GetCode());
        Assert.Equal("Timed out", flaky1.Error!.GetMessage());
        Assert.NotNull(flaky2.Ad);
        Assert.NotNull(plain.Ad);

        var gold = AdsKit.Loaded(host, AdsKit.LoadRewarded("gold"));
        Assert.Equal("gold", gold.GetRewardItem().Type);
        Assert.Equal(50, gold.GetRewardItem().Amount);
        Assert.Equal(2, AdsSandbox.Current.FailureLimit);
        Assert.Equal(6, AdsSandbox.Current.RewardedVideoSeconds);
        Assert.Equal(AdapterState.Ready, AdsSandbox.Current.Adapters[AdsSandbox.AppLovinAdapterClassName].InitializationState);
    }

    /// <summary>
    /// The rows cover text that is not JSON, a negative latency, a limit below 1 and an unknown
    /// outcome. Each must log a warning that contains the given text.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not valid")]
    [InlineData("""{ "defaultLatencySeconds": -3 }""", "must be 0 or more")]
    [InlineData("""{ "failureLimit": 0 }""", "failureLimit 0 must be 1 or more")]
    [InlineData("""{ "units": { "u": { "outcome": "maybe" } } }""", "unknown outcome 'maybe'")]
    public void Bad_content_is_reported_and_the_defaults_stay(string json, string logged)
    {
        using var host = new HeadlessHost();
        // Parse returns a usable sandbox even for text it cannot read, so callers get defaults,
        // not an exception or null.
        var sandbox = AdsSandboxFile.Parse(json);
        Assert.True(host.LogCapture!.Contains(logged, LogLevel.Warning));
        var defaults = new AdsSandbox();
        Assert.Equal(defaults.DefaultLatencySeconds, sandbox.DefaultLatencySeconds);
        Assert.Equal(defaults.FailureLimit, sandbox.FailureLimit);
        Assert.Equal(LoadOutcome.Fill, sandbox.Unit("u").Default.Outcome);
    }

    [Fact]
    public void Without_a_file_every_unit_fills()
    {
        using var host = AdsKit.Host();
        // Makes sure that the fill below comes from the built-in defaults and not from a file in
        // the data folder.
        Assert.False(File.Exists(Path.Combine(host.DataPath, AdsSandboxFile.FileName)));
        var r = AdsKit.LoadInterstitial("anything");
        host.AdvanceRealTime(1);
        Assert.NotNull(r.Ad);
    }
}
