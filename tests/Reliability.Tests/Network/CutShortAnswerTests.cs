using Engine;
using Platform;
using Platform.Firebase;
using Reliability.Tests.Support;

namespace Reliability.Tests.Network;

/// <summary>
/// A template whose body ends before its announced length: the fetch is a failure with reason
/// "error", never left looking as if it were still pending.
/// </summary>
public sealed class CutShortAnswerTests
{
    [Fact]
    public async Task A_cut_short_template_fails_the_fetch_and_leaves_the_fetched_values()
    {
        using var server = new CutShortServer(announced: 4000, sent: "{\"version\": \"9\", \"parameters\": {\"Rew");
        using var data = new ScratchFolder("cut");
        using var host = new HeadlessHost(null, data.Path);
        var settings = new PlatformSettings { RemoteConfigUrl = server.Url, RemoteConfigTimeoutSeconds = 10 };
        using var service = new RemoteConfigService(host.Runtime.DataFolder, settings);

        var failure = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Error, failure.Reason);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
        Assert.Contains(host.LogCapture!.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Remote Config: fetch failed"));
        Assert.False(host.Runtime.DataFolder.Exists("firebase_rc_fetched.json"));
    }
}
