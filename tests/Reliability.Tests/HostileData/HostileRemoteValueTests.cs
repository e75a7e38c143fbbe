using Corvant.RemoteData.Adapters;
using Reliability.Tests.Support;
using Soak.HostileData;
using Xunit.Abstractions;

namespace Reliability.Tests.HostileData;

/// <summary>
/// Every remote parameter with values of every wrong kind, fetched over loopback by the real
/// Remote Config path, with advertising on: each parameter keeps a value of its own kind (the
/// remote one where it converts, else the default with its error line), and the ads controller,
/// country tier, memory advisor and cross promotion run a simulated minute on them without a throw.
/// </summary>
public sealed class HostileRemoteValueTests
{
    private readonly ITestOutputHelper _output;
    public HostileRemoteValueTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void Wrong_values_keep_their_defaults_with_the_error_lines_and_break_nothing()
    {
        using var work = new ScratchFolder("hostile-remote");
        var results = HostileRemoteCampaign.Run(work.Path, megabyteForEveryParameter: true, _output.WriteLine);

        Assert.Equal(HostileRemoteCampaign.TextValues.Length + HostileRemoteCampaign.JsonValues.Length + 37, results.Count);
        var failed = results.Where(r => r.Failures.Count > 0).ToList();
        Assert.True(failed.Count == 0, string.Join(Environment.NewLine, failed));
        Assert.True(results.Sum(r => r.Rejected) > 500, "hardly any value was rejected: the cases are not hostile");
    }

    // Times and delays: a value that is not a finite number is refused like text that does not parse.
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e309")]
    [InlineData("-1e309")]
    public void Numbers_that_are_not_finite_do_not_parse(string text)
    {
        Assert.False(FirebaseRemoteAdapter.InvariantParseDouble(text, out _));
        Assert.False(FirebaseRemoteAdapter.InvariantParseDouble(new string('9', 400), out _));
        Assert.True(FirebaseRemoteAdapter.InvariantParseDouble("1e308", out var big) && big == 1e308);
    }
}
