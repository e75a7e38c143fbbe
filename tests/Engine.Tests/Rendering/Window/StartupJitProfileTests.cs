using Xunit.Abstractions;

namespace Engine.Tests.Rendering.Window;

/// <summary>
/// A window start keeps the runtime's compile profile in the data folder for the next start;
/// whatever lies there (nothing, a good profile, a cut-off or foreign file) the start shows its
/// first frame the same way.
/// </summary>
public class StartupJitProfileTests
{
    private const string ProfileName = "startup-MainMenu.jitprofile";
    private readonly ITestOutputHelper _out;

    public StartupJitProfileTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string> Profiles => new() { "none", "written by an earlier start", "cut off", "random bytes" };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_start_shows_the_menu_and_leaves_a_profile_whatever_profile_it_finds(string profile)
    {
        using var display = VirtualDisplay.Open(1280, 720);
        if (display.Display == null)
        {
            _out.WriteLine($"Render test not run: {display.Unavailable}");
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "policechase-jitprofile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The start-up ad card would otherwise wait on the sandbox's fill.
            File.WriteAllText(Path.Combine(data, "ads-sandbox.json"), """{"units":{"sandbox/app-open":{"outcome":"noFill"}}}""");
            var file = Path.Combine(data, ProfileName);
            string[] args = { "--data-dir", data, "--seconds", "0" };
            switch (profile)
            {
                case "written by an earlier start":
                    Start(display.Display, args);
                    break;
                case "cut off":
                    Start(display.Display, args);
                    var bytes = File.ReadAllBytes(file);
                    File.WriteAllBytes(file, bytes[..(bytes.Length / 3)]);
                    break;
                case "random bytes":
                    var junk = new byte[4096];
                    new Random(7).NextBytes(junk);
                    File.WriteAllBytes(file, junk);
                    break;
            }
            var result = Start(display.Display, args);
            Assert.Contains("Scene 'MainMenu' loaded", result.Output);
            Assert.Contains("Window run ended: 1 frames", result.Output);
            // The runtime writes the profile as the process ends: a fresh, usable one replaces what was there.
            Assert.True(File.Exists(file), "no profile was left for the next start");
            Assert.True(new FileInfo(file).Length > 1024, $"the profile is only {new FileInfo(file).Length} bytes");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private AppProcess.Result Start(string display, string[] args)
    {
        var result = AppProcess.Run(display, args, TimeSpan.FromSeconds(90));
        _out.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"the program failed (exit {result.ExitCode}):\n{result.Output}");
        return result;
    }
}
