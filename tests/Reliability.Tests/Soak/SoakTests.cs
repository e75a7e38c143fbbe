using Reliability.Tests.Support;
using Soak.Soak;
using Xunit.Abstractions;

namespace Reliability.Tests.Soak;

/// <summary>
/// Three quarters of a simulated hour of the screens, the ad flows, the mini-games and the eight
/// levels played by the autopilot and left by every button of their panels, cycle after cycle:
/// scene objects, queued actions, routines, listener lists, analytics adapters and the managed
/// heap end where they were after the warm-up (the first third of the cycles, while the per-level
/// caches fill). tools/Soak "soak" runs four hours.
/// </summary>
public sealed class SoakTests
{
    private readonly ITestOutputHelper _output;
    public SoakTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void Forty_five_simulated_minutes_of_play_with_the_autopilot_leave_every_count_flat()
    {
        using var work = new ScratchFolder("soak");
        int seed = Environment.TickCount & 0xFFFF;
        _output.WriteLine($"seed {seed}");
        // Every level unlocked from the start, so that all eight come round in the first eight
        // cycles whatever the autopilot's luck; the four-hour run starts as a new player.
        using var soak = new ScreenSoak(work.Sub("data"), seed, allUnlocked: true);
        var report = soak.Run(TimeSpan.FromMinutes(45), _output.WriteLine, reportEveryMinutes: 5);
        _output.WriteLine(report.ToString());

        Assert.True(report.Failures.Count == 0, string.Join(Environment.NewLine, report.Failures));
        Assert.True(report.Cycles >= 2 * ScreenSoak.Plans.Length, $"only {report.Cycles} cycles ran");
        // Every flow must have run, or flat counts would prove nothing.
        foreach (var flow in new[] { "Interstitial", "Rewarded" })
            Assert.True(report.Shown.GetValueOrDefault(flow) >= report.Cycles / 2, $"{flow}: shown {report.Shown.GetValueOrDefault(flow)} times in {report.Cycles} cycles");
        Assert.True(new[] { "LuckyWheel", "SlotMachine", "TreasureHunt" }.Sum(report.Shown.GetValueOrDefault) >= report.Cycles / 2, "the mini-games hardly opened");

        // Every level was driven to its end by the autopilot, and every way out of a chase was taken.
        var chases = report.Chases;
        for (int level = 0; level < chases.Completed.Length; level++)
            Assert.True(chases.Completed[level] + chases.Failed[level] > 0, $"level {level + 1} was never driven to its end: {chases}");
        Assert.True(chases.Completed.Sum() >= chases.Driven / 2, $"the autopilot completed few levels: {chases}");
        Assert.True(chases.UndrivenFailed > 0, $"no level ran out of time: {chases}");
        foreach (var button in new[] { "Next", "Replay", "Restart", "Home", "Pause", "Resume" })
            Assert.True(chases.Pressed.GetValueOrDefault(button) > 0, $"'{button}' was never pressed: {chases}");
    }

    [Fact]
    public void A_count_that_grows_is_reported()
    {
        var start = new SoakSample(1, 1, Objects: 160, Queued: 1, Routines: 0, RemoteListeners: 0, AdOverlayListeners: 1, PromoListeners: 1,
                                   AnalyticsManagers: 1, AnalyticsAdapters: 2, LoadedScenes: 1, ClosedScenes: 0, HeapBytes: 14 << 20, LogLines: 10);
        Assert.Empty(ScreenSoak.Flatness(start, start with { Objects = 162, Queued = 3, HeapBytes = 30 << 20 }));
        var grown = ScreenSoak.Flatness(start, start with { Objects = 170, AdOverlayListeners = 2, ClosedScenes = 1, HeapBytes = 60 << 20 }).ToList();
        Assert.Equal(4, grown.Count);
        Assert.Contains(grown, g => g.StartsWith("scene objects grew from 160 to 170"));
        Assert.Contains(grown, g => g.StartsWith("ad overlay listeners grew"));
        Assert.Contains(grown, g => g.StartsWith("closed scenes still in memory grew from 0 to 1"));
        Assert.Contains(grown, g => g.StartsWith("the managed heap grew"));
    }
}
