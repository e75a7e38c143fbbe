using System.Globalization;
using Content;
using Engine;

// Frames per second of the Showcase scene in a real window, frame rate unlimited.
// Run under a display, e.g.: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench
double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 10;
const double WarmUp = 2;
int width = 1280, height = 720;

var data = Path.Combine(Path.GetTempPath(), "policechase-renderbench-" + Environment.ProcessId);
WindowHost host;
try
{
    host = new WindowHost(
        new RuntimeOptions { DataPath = data, Scenes = SceneCatalog.CreateRegistry(), LogFileName = null },
        new WindowOptions { Title = "RenderBench", Width = width, Height = height, TargetFrameRate = 0, RunSeconds = WarmUp + seconds, Resizable = false });
}
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

bool measuring = false;
int drawCalls = 0, particles = 0;
host.FrameShown += h =>
{
    if (!measuring && Time.RealTimeSinceStartupAsDouble >= WarmUp) { h.Stats.Reset(); measuring = true; }
    drawCalls = h.DrawCalls;
    particles = RenderWorld.Current.ParticleSystems.Sum(p => p.ParticleCount);
};
using (host)
{
    host.Run(ShowcaseScene.Name);
    var st = host.Stats;
    Console.WriteLine($"RenderBench: Showcase at {width}x{height}, {st.Seconds:0.0} s measured after {WarmUp:0} s warm-up");
    Console.WriteLine($"  {st.FramesPerSecond:0.0} frames per second ({st.Frames} frames), longest frame {st.LongestFrameSeconds * 1000:0.0} ms");
    Console.WriteLine($"  {drawCalls} mesh draw calls, {particles} particles per frame");
}
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return 0;
