/*
 * Opens a window on the display found or started, runs the Showcase scene for a warm-up plus the
 * requested seconds, and prints the host's frame statistics. The FrameShown handler does the work
 * during the run: it hides canvases, restarts the statistics once after the warm-up, and keeps the
 * latest draw and particle counts for the report.
 */
using System.Globalization;
using Content;
using Engine;
using Engine.UI;

// Frames per second of the Showcase scene in a real window, frame rate unlimited.
// dotnet run -c Release --project bench/RenderBench -- [seconds] [--no-ui]
// Uses DISPLAY, or starts its own Xvfb. --no-ui hides the UI to see what the 3D view alone costs.
bool noUi = args.Contains("--no-ui");
// Takes the first positive number among the arguments without a leading "--"; unparsable ones
// count as 0 and are passed over.
double seconds = args.Where(a => !a.StartsWith("--")).Select(a => double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0).FirstOrDefault(s => s > 0);
if (seconds <= 0) seconds = 10;
const double WarmUp = 2;
int width = 1280, height = 720;

using var display = VirtualDisplay.Open(width, height);
if (display.Display == null)
{
    Console.Error.WriteLine($"No display: {display.Unavailable}");
    return 2;
}
display.UseInThisProcess();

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
    // Repeated after each frame, so a canvas that becomes active later is hidden too.
    if (noUi)
        foreach (var canvas in SceneObject.FindComponents<Canvas>()) canvas.SceneObject.SetActive(false);
    // The flag makes the reset happen once; a second one would throw away measured frames.
    if (!measuring && Time.RealTimeSinceStartupAsDouble >= WarmUp) { h.Stats.Reset(); measuring = true; }
    drawCalls = h.DrawCalls;
    particles = RenderWorld.Current.ParticleSystems.Where(p => !p.IsUiSpace).Sum(p => p.ParticleCount);
};
using (host)
{
    host.Run(ShowcaseScene.Name);
    var st = host.Stats;
    Console.WriteLine($"RenderBench: Showcase{(noUi ? " without its UI" : "")} at {width}x{height}, {st.Seconds:0.0} s measured after {WarmUp:0} s warm-up");
    Console.WriteLine($"  {st.FramesPerSecond:0.0} frames per second ({st.Frames} frames), longest frame {st.LongestFrameSeconds * 1000:0.0} ms");
    Console.WriteLine($"  per frame: update {st.UpdateMilliseconds:0.00} ms, draw {st.DrawMilliseconds:0.00} ms, present {st.PresentMilliseconds:0.00} ms");
    Console.WriteLine($"  {drawCalls} mesh draw calls, {particles} particles in 3D per frame");
}
// Runs after the host is disposed; an IOException here does not spoil the finished result.
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return 0;
