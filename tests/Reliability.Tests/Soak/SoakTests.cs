using Reliability.Tests.Support;
using Soak.Soak;
using Xunit.Abstractions;

namespace Reliability.Tests.Soak;

/// <summary>
/// Ten simulated minutes of the screens, the ad flows and the mini-games, cycle after cycle:
/// scene objects, queued actions, routines, listener lists, analytics adapters and the managed
/// heap end where they were after the warm-up (the first third of the cycles, while the per-level caches fill). tools/Soak "soak" runs four hours.
/// </summary>
public sealed class SoakTests
{
    private readonly ITestOutputHelper _output;
    public SoakTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void Ten_simulated_minutes_of_play_leave_every_count_flat()
    {
        using var work = new ScratchFolder("soak");
        using var soak = new ScreenSoak(work.Sub("data"), seed: Environment.TickCount & 0xFFFF);
        var report = soak.Run(TimeSpan.FromMinutes(10), _output.WriteLine, reportEveryMinutes: 2);
        _output.WriteLine(report.ToString());

        Assert.True(report.Failures.Count == 0, string.Join(Environment.NewLine, report.Failures));
        Assert.True(report.Cycles >= 8, $"only {report.Cycles} cycles ran");
        // Every flow must have run, or flat counts would prove nothing.
        foreach (var flow in new[] { "Interstitial", "Rewarded" })
            Assert.True(report.Shown.GetValueOrDefault(flow) >= report.Cycles / 2, $"{flow}: shown {report.Shown.GetValueOrDefault(flow)} times in {report.Cycles} cycles");
        Assert.True(new[] { "LuckyWheel", "SlotMachine", "TreasureHunt" }.Sum(report.Shown.GetValueOrDefault) >= report.Cycles / 2, "the mini-games hardly opened");
    }

    [Fact]
    public void A_count_that_grows_is_reported()
    {
        var start = new SoakSample(1, 1, Objects: 160, Queued: 1, Routines: 0, RemoteListeners: 0, AdOverlayListeners: 1, PromoListeners: 1,
                                   AnalyticsManagers: 1, AnalyticsAdapters: 2, LoadedScenes: 1, HeapBytes: 14 << 20, LogLines: 10);
        Assert.Empty(ScreenSoak.Flatness(start, start with { Objects = 162, Queued = 3, HeapBytes = 30 << 20 }));
        var grown = ScreenSoak.Flatness(start, start with { Objects = 170, AdOverlayListeners = 2, HeapBytes = 60 << 20 }).ToList();
        Assert.Equal(3, grown.Count);
        Assert.Contains(grown, g => g.StartsWith("scene objects grew from 160 to 170"));
        Assert.Contains(grown, g => g.StartsWith("ad overlay listeners grew"));
        Assert.Contains(grown, g => g.StartsWith("the managed heap grew"));
    }
}
