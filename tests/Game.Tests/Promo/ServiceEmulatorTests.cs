/*
 * Tests the service emulator from the outside in: as a child process driven by flags, as an
 * in-process server with a control endpoint, and through its path resolver and command-line
 * parser. The server tests find the real address first, since the port is picked at start, and
 * then talk plain HTTP. Faults set by flag or by request change what later requests get. Each test
 * that makes a folder or a process removes it in a finally block.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lumeno.SelfCrossPromo;
using ServiceEmulator;

namespace Game.Tests.Promo;

/// <summary>The emulator as a program: its command line, a run as a child process, the control endpoint and conditional requests.</summary>
public class ServiceEmulatorTests
{
    /// <summary>
    /// Climbs from the test binaries to the first folder that holds the solution file, so the
    /// result does not depend on the build configuration's output depth. Outside a checkout the
    /// climb ends at null and the assertion fails.
    /// </summary>
    private static string SampleRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PoliceChase.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "tools", "ServiceEmulator", "sample");
    }

    [Fact]
    public async Task As_a_child_process_it_serves_the_sample_on_a_free_loopback_port_with_faults_from_its_flags()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose a free port, so parallel runs do not collide; the real
        // number is known only from the child's output.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ServiceEmulator.dll"), "--root", SampleRoot(), "--port", "0", "--fail", "/more-apps.json=503" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            string? line;
            int port = 0;
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // The address line may come after other output, so lines are read until one matches. A
            // null line means the child closed its output; port then stays 0 and the assertion
            // below fails.
            while (port == 0 && DateTime.UtcNow < deadline && (line = await process.StandardOutput.ReadLineAsync()) != null)
            {
                var m = Regex.Match(line, @"on http://127\.0\.0\.1:(\d+)/");
                if (m.Success) port = int.Parse(m.Groups[1].Value);
            }
            Assert.NotEqual(0, port);

            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
            using var doc = JsonDocument.Parse(await http.GetStringAsync("/remote-config.json"));
            // The sample's address placeholder must be filled in with the port actually bound, or
            // the game would be sent to a wrong address.
            Assert.Equal($"http://127.0.0.1:{port}/cross-promo.json", doc.RootElement.GetProperty("parameters").GetProperty("CrossPromoURL").GetString());

            var icon = await http.GetByteArrayAsync("/icons/nightdrift.png");
            Assert.Equal(SampleIcons.Size, IconDecoding.Decode(icon, "nightdrift")!.Width);

            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/more-apps.json")).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/ServiceEmulator.csproj")).StatusCode);
        }
        finally
        {
            // The server has no reason to end by itself, so it is killed here even when an
            // assertion failed, and awaited so that it is gone before the test returns.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task The_control_endpoint_sets_and_clears_faults_while_it_runs_and_reports_what_it_served()
    {
        var root = Path.Combine(Path.GetTempPath(), "policechase-emu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // In this plain string the double braces are literal and form the address placeholder; in
        // the interpolated string below they stand for single JSON braces.
        File.WriteAllText(Path.Combine(root, "a.json"), "{\"at\":\"{{base}}\"}");
        try
        {
            await using var server = await EmulatorServer.StartAsync(root);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

            var first = await http.GetAsync("/a.json");
            Assert.Equal($"{{\"at\":\"{server.BaseUrl}\"}}", await first.Content.ReadAsStringAsync());
            var etag = first.Headers.ETag!;
            // Sending the received ETag back must give 304, which shows that the tag stays the
            // same while the file and address do.
            using (var again = new HttpRequestMessage(HttpMethod.Get, "/a.json"))
            {
                again.Headers.IfNoneMatch.Add(etag);
                Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(again)).StatusCode);
            }

            var set = await http.PostAsync("/_emulator/faults", new StringContent("{\"path\":\"/a.json\",\"fail\":\"502\"}"));
            Assert.Equal(HttpStatusCode.OK, set.StatusCode);
            Assert.Equal(HttpStatusCode.BadGateway, (await http.GetAsync("/a.json")).StatusCode);
            // A rule that is no failure, such as status 200, is refused with 400.
            Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync("/_emulator/faults", new StringContent("{\"path\":\"/a.json\",\"fail\":\"200\"}"))).StatusCode);

            // The body breaks off after 3 bytes, so the client throws. A 502 would make this call
            // throw too; the 0 in the request log below shows that the cut happened instead.
            await http.PostAsync("/_emulator/faults", new StringContent("{\"path\":\"/a.json\",\"truncate\":3}"));
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetByteArrayAsync("/a.json"));

            await http.DeleteAsync("/_emulator/faults");
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/a.json")).StatusCode);

            var served = JsonSerializer.Deserialize<ServedRequest[]>(await http.GetStringAsync("/_emulator/requests"), new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
            // One entry per GET of /a.json, in order: normal, not modified, failed, cut short,
            // normal again. Requests to the control endpoint are not listed.
            Assert.Equal(new[] { 200, 304, 502, 0, 200 }, served.Select(r => r.Status));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// The hidden file and secret.txt are really created below, so a null for them is a refusal and
    /// not just a missing file; missing.png covers plain absence.
    /// </summary>
    [Theory]
    [InlineData("/icons/a.png", true)]
    [InlineData("/../secret.txt", false)]
    [InlineData("/icons/../../secret.txt", false)]
    [InlineData("/.hidden", false)]
    [InlineData("/icons\\..\\..\\secret.txt", false)]
    [InlineData("//etc/passwd", false)]
    [InlineData("/icons/missing.png", false)]
    public void Only_files_below_the_root_are_served(string requestPath, bool served)
    {
        var sandbox = Path.Combine(Path.GetTempPath(), "policechase-emu-" + Guid.NewGuid().ToString("N"));
        var root = Path.Combine(sandbox, "root");
        Directory.CreateDirectory(Path.Combine(root, "icons"));
        File.WriteAllText(Path.Combine(root, "icons", "a.png"), "x");
        File.WriteAllText(Path.Combine(root, ".hidden"), "x");
        File.WriteAllText(Path.Combine(sandbox, "secret.txt"), "x");
        // The resolver is called directly because an HTTP client would collapse the ".." segments
        // before sending them.
        try { Assert.Equal(served, new SampleFiles(root).Resolve(requestPath) != null); }
        finally { Directory.Delete(sandbox, true); }
    }

    /// <summary>
    /// An empty error text marks the row that must parse cleanly.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--root", "d", "--port", "0", "--slow", "/a=200", "--fail", "/a=drop", "--truncate", "*=10" }, "")]
    [InlineData(new[] { "--port", "0" }, "--root DIR is required")]
    [InlineData(new[] { "--root", "d", "--port", "70000" }, "--port takes a number from 0 to 65535")]
    [InlineData(new[] { "--root", "d", "--fail", "/a=200" }, "fail must be \"drop\" or a status from 400 to 599")]
    [InlineData(new[] { "--root", "d", "--slow", "/a" }, "--slow takes PATH=VALUE")]
    [InlineData(new[] { "--root", "d", "--host", "0.0.0.0" }, "Unknown argument \"--host\"")]
    public void The_command_line_is_checked(string[] args, string error)
    {
        var cl = EmulatorCommandLine.Parse(args);
        if (error.Length == 0)
        {
            Assert.Empty(cl.Errors);
            // Flags for one path add up to a single rule. The "*" rule is not mixed in: /a has no
            // truncation, while /b, which has no rule of its own, falls back to 10.
            Assert.Equal(new FaultRule { SlowMs = 200, Drop = true }, cl.Faults.For("/a"));
            Assert.Equal(10, cl.Faults.For("/b")!.TruncateAt);
        }
        else Assert.Contains(cl.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }
}
