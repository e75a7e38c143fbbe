using Reliability.Tests.Support;
using Soak.Network;
using Xunit.Abstractions;

namespace Reliability.Tests.Network;

/// <summary>
/// The remote-config fetch, the cross-promotion and more-apps downloads and their icons against
/// a misbehaving loopback server (the service emulator, and a redirect loop on its port): the
/// frames go on, the caches stay byte for byte, the fallbacks hold. Here the stall is 5 s
/// against a 2-s Remote Config time-out; tools/Soak "network" runs the full 30 s.
/// </summary>
public sealed class NetworkFaultTests
{
    private readonly ITestOutputHelper _output;
    public NetworkFaultTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void Every_fault_leaves_frames_caches_and_fallbacks_intact()
    {
        using var work = new ScratchFolder("network");
        var results = NetworkFaultCampaign.Run(stallSeconds: 5, remoteTimeoutSeconds: 2, work.Path, _output.WriteLine);

        // The seed launch, every fault against every service, and every emulator fault against an icon.
        Assert.Equal(1 + NetworkFaultCampaign.Faults.Length + 6, results.Count);
        var failed = results.Where(r => r.Failures.Count > 0).ToList();
        Assert.True(failed.Count == 0, string.Join(Environment.NewLine, failed));
    }
}
