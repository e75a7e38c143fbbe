using Reliability.Tests.Support;
using Soak.HostileData;
using Xunit.Abstractions;

namespace Reliability.Tests.HostileData;

/// <summary>
/// Ten thousand mutated cross-promotion and more-apps descriptors, with mutated icon bytes for
/// each, through the download, the cache file and the remote value: nothing throws, nothing is
/// written outside the data folder (its whole sandbox is compared), only the known cache names
/// appear inside it, and the managed heap comes back within its bound. RELIABILITY_MUTATIONS
/// changes the count.
/// </summary>
public sealed class PromoMutationTests
{
    private readonly ITestOutputHelper _output;
    public PromoMutationTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void Mutated_descriptors_and_icons_break_nothing_and_stay_in_the_data_folder()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("RELIABILITY_MUTATIONS"), out var n) && n > 0 ? n : 10_000;
        using var work = new ScratchFolder("mutate");
        var report = MutationCampaign.Run(count, seed: Environment.TickCount & 0xFFFFF, work.Path);
        _output.WriteLine(report.ToString());

        Assert.True(report.Failures.Count == 0, string.Join(Environment.NewLine, report.Failures));
        Assert.Equal(count + MutationCampaign.WarmUp, report.ByPath.Values.Sum());
        // Some must get through, or the paths past the parser were never reached.
        Assert.True(report.CachesAccepted > count / 20, $"only {report.CachesAccepted} descriptors were accepted");
    }
}
