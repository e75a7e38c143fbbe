using Reliability.Tests.Support;
using Soak.Kills;
using Xunit.Abstractions;

namespace Reliability.Tests.Progress;

/// <summary>
/// The playing game is killed (SIGKILL) at random moments, in start-up or mid-play; after every
/// kill the store opens without an error and holds every value of the last completed write.
/// RELIABILITY_KILLS sets the number of kills (tools/Soak "kills" runs the long campaign).
/// </summary>
public sealed class ProgressKillTests
{
    private readonly ITestOutputHelper _output;
    public ProgressKillTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void A_killed_game_never_loses_a_completed_write()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("RELIABILITY_KILLS"), out var k) && k > 0 ? k : 60;
        using var work = new ScratchFolder("kills");
        var report = KillCampaign.Run(kills, lanes: Math.Clamp(Environment.ProcessorCount / 2, 2, 6), seed: Environment.TickCount & 0xFFFFF, work.Path);
        _output.WriteLine(report.ToString());
        foreach (var f in report.Failures) _output.WriteLine("FAIL " + f);

        Assert.Empty(report.Failures);
        Assert.Equal(kills, report.Kills);
        // Most runs must have got far enough to write: a player that dies at once tests nothing.
        Assert.True(report.ActionsSaved > kills * 3, $"only {report.ActionsSaved} writes completed before {kills} kills");
    }
}
