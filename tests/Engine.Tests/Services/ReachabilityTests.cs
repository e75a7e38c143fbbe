using System.Net;

namespace Engine.Tests.Services;

public class ReachabilityTests
{
    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.8.9.10", false)]
    [InlineData("::1", false)]
    [InlineData("169.254.10.20", false)]
    [InlineData("fe80::1", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("10.0.0.5", true)]
    [InlineData("192.168.1.20", true)]
    [InlineData("2001:db8::1", true)]
    public void Only_addresses_beyond_this_machine_and_its_link_count(string address, bool routable)
    {
        Assert.Equal(routable, SystemReachability.IsRoutable(IPAddress.Parse(address)));
    }
}
