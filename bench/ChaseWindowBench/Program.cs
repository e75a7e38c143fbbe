using System.Diagnostics;
using System.Globalization;
using BenchCommon;
using ChaseWindowBench;
using Content;
using Content.Autopilot;
using Content.Gameplay;
using Engine;

// Frames per second of the chase in a 1280x720 window (frame rate unlimited, the autopilot
// driving), every level in turn; then, for the same levels, a bare raylib program drawing the
// meshes the game's main camera drew at a few moments of each chase, from the same camera.
// dotnet run -c Release --project bench/ChaseWindowBench -- [--levels 0-7] [--seconds 15] [--captures 8] [--bare-seconds 10] [--repeat 1] [--without ui,minimap,particles] [--memory-map] [--check-release] [--screenshots DIR] [--keep-ads]
// --without turns those parts off at the start of each measured chase, to see what they cost.
// Full-screen ads are closed as they come up (the app-open ad would cover every chase); --keep-ads leaves them.
var options = new Args(args);
if (options.Has("--help") || options.Has("-h"))
{
    Console.WriteLine("""
        ChaseWindowBench: the chase's frame rate in a 1280x720 window against a bare raylib program
        drawing the same meshes from the same camera, and the peak resident memory of each chase.
          --levels 0-7          levels to play (0-based; ranges and lists: 0-2,5)
          --seconds 15          measured chase per level (real seconds)
          --captures 8          moments of each chase whose main-camera meshes the bare program draws
          --bare-seconds 10     how long the bare program draws each level
          --repeat 1            play the levels this many times over
          --without PARTS       turn off ui, minimap and/or particles (comma-separated) to price them
          --screenshots DIR     a PNG of each level's screen halfway through its chase
          --keep-ads            leave full-screen ads up (they are closed as a player would)
          --memory-map          where the resident memory is after each level, the GPU copies alive,
                                and the peak of each stage (load and intro, chase, scene export)
          --check-release       whether the levels left behind are unreachable
          --log                 the game's info lines too (warnings and errors always)
        Uses DISPLAY, or starts its own Xvfb.
        """);
    return 0;
}
var levels = LevelArgs.Parse(options.String("--levels") ?? "0-7");
double seconds = options.Double("--seconds", 15);
int captures = options.Int("--captures", 8);
double bareSeconds = options.Double("--bare-seconds", 10);
const int Width = 1280, Height = 720;
var without = (options.String("--without") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();

using var display = VirtualDisplay.Open(Width, Height);
if (display.Display == null)
{
    Console.Error.WriteLine($"No display: {display.Unavailable}");
    return 2;
}
display.UseInThisProcess();
var data = Path.Combine(Path.GetTempPath(), "policechase-chasewindowbench-" + Environment.ProcessId);
Directory.CreateDirectory(data);
Console.WriteLine($"ChaseWindowBench: levels {string.Join(",", levels.Select(l => l + 1))} at {Width}x{Height} on {display.Display}, {seconds:0} s of chase each{(without.Count > 0 ? ", without " + string.Join(", ", without) : "")}; {MachineLoad.Describe()}");

int repeat = options.Int("--repeat", 1);
var order = Enumerable.Range(0, repeat).SelectMany(_ => levels).ToList();
var bareRuns = new List<(int Level, double Fps, int Draws, double CpuMs)>();
long barePeak = 0;
// Warnings and errors of the game go to stderr (a level that cannot be measured says why there).
Log.AddSink(new ConsoleLogSink { MinimumLevel = options.Has("--log") ? LogLevel.Info : LogLevel.Warning });
var run = new LevelWindowRun(order, seconds, captures, without)
{
    ShowMemoryMap = options.Has("--memory-map"),
    CheckRelease = options.Has("--check-release"),
    ScreenshotFolder = options.String("--screenshots"),
    KeepAds = options.Has("--keep-ads"),
    // The bare program runs right after each level, while the game's window waits, so both see the same machine load.
    LevelMeasured = (level, capture) =>
    {
        var file = Path.Combine(data, $"level{level + 1}.scene");
        capture.ToFile(Width, Height).Write(file);
        var (fps, draws, peakBytes, cpuMs) = RunBare(file, bareSeconds, display.Display);
        bareRuns.Add((level, fps, draws, cpuMs));
        barePeak = Math.Max(barePeak, peakBytes);
        File.Delete(file);
    },
};
WindowHost host;
try
{
    host = new WindowHost(
        new RuntimeOptions { DataPath = data, Scenes = SceneCatalog.CreateRegistry(), LogFileName = null },
        new WindowOptions { Title = "ChaseWindowBench", Width = Width, Height = Height, TargetFrameRate = 0, Resizable = false });
}
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
using (host)
{
    var pad = AutopilotRunner.Install(host.Runtime);
    AutopilotScenes.DriveEveryChase(pad);
    host.FrameShown += run.OnFrame;
    host.Run(SceneNames.MainMenu);
}
if (run.AdsClosed > 0) Console.WriteLine($"full-screen ads closed (as a player would): {run.AdsClosed}");
long runPeak = Math.Max(run.RunPeak, ProcessMemory.PeakResident());

Console.WriteLine();
Console.WriteLine($"{"level",-24} {"frames",6} {"fps",7} {"longest",8} {"update",7} {"draw",7} {"present",7} {"calls",6} {"bare fps",9} {"bare calls",10} {"ratio",6} {"rss MiB",8} {"heap MiB",8} {"chase pk",8}  note");
var perLevel = new List<(int Level, double Fps, double BareFps)>();
for (int i = 0; i < run.Results.Count; i++)
{
    var r = run.Results[i];
    var b = i < bareRuns.Count && bareRuns[i].Level == r.Level ? bareRuns[i] : (r.Level, double.NaN, 0, double.NaN);
    perLevel.Add((r.Level, r.Fps, b.Item2));
    string name = $"{r.Level + 1} {LevelDesigns.ForLevel(r.Level).Name}";
    Console.WriteLine($"{name,-24} {r.Frames,6} {r.Fps,7:F1} {r.LongestMs,6:F1}ms {r.UpdateMs,7:F2} {r.DrawMs,7:F2} {r.PresentMs,7:F2} {r.DrawCalls,6} {b.Item2,9:F1} {b.Item3,10} {r.Fps / b.Item2,6:F2} {r.Resident / 1048576.0,8:F0} {r.ManagedHeap / 1048576.0,8:F0} {r.PeakResident / 1048576.0,8:F0}  {(r.EndedEarly ? $"level ended after {r.Seconds:F1} s" : "")}");
}
// Per frame: what can make the software rasteriser finish a picture early, and the processor time of all threads (steadier than frame rates on a shared machine).
Console.WriteLine();
for (int i = 0; i < run.Results.Count; i++)
{
    var r = run.Results[i];
    double f = Math.Max(1, r.Frames);
    var c = r.Counts;
    double bareCpu = i < bareRuns.Count && bareRuns[i].Level == r.Level ? bareRuns[i].CpuMs : double.NaN;
    Console.WriteLine($"  {r.Level + 1} {LevelDesigns.ForLevel(r.Level).Name,-20} a frame: {c.TextureUploads / f:F2} texture uploads, {c.AtlasUploads / f:F2} atlas uploads, {c.MeshUploads / f:F2} mesh uploads, {c.TargetBinds / f:F2} render-target binds; processor time {r.CpuMs:F2} ms, bare {bareCpu:F2} ms ({r.CpuMs / bareCpu:F2}x)");
}
// Medians over the repeats, per level; the busiest level is the one with the lowest frame rate.
var medians = perLevel.GroupBy(p => p.Level)
    .Select(g => (Level: g.Key, Fps: Stats.Median(g.Select(x => x.Fps).ToArray()), Bare: Stats.Median(g.Select(x => x.BareFps).ToArray()), Ratio: Stats.Median(g.Select(x => x.Fps / x.BareFps).ToArray())))
    .OrderBy(m => m.Fps).ToList();
if (repeat > 1)
{
    Console.WriteLine();
    Console.WriteLine("medians over the repeats:");
    foreach (var m in medians.OrderBy(m => m.Level))
        Console.WriteLine($"  {m.Level + 1} {LevelDesigns.ForLevel(m.Level).Name,-20} {m.Fps,7:F1} fps, bare {m.Bare,7:F1} fps, ratio {m.Ratio:F2}");
}
if (medians.Count > 0)
{
    var busiest = medians[0];
    Console.WriteLine();
    Console.WriteLine($"busiest level (lowest frame rate): {busiest.Level + 1} {LevelDesigns.ForLevel(busiest.Level).Name}: {busiest.Fps:F1} fps, bare raylib {busiest.Bare:F1} fps, ratio {busiest.Ratio:F2}");
    Console.WriteLine($"budgets: at least 0.8x the bare renderer {(busiest.Ratio >= 0.8 ? "met" : "missed")}; at least 60 fps {(busiest.Fps >= 60 ? "met" : "missed")}");
}
long chasePeak = run.Results.Count > 0 ? run.Results.Max(r => r.PeakResident) : -1;
string peakKind = run.PeakIsChase ? "during a chase, the worst level" : "of the run so far at each chase's end (the kernel did not let the peak be reset)";
Console.WriteLine($"peak resident memory (VmHWM) {peakKind}: {ProcessMemory.MiB(chasePeak)}; budget under 300 MiB {(chasePeak >= 0 && chasePeak < 300L * 1024 * 1024 ? "met" : "missed")}");
Console.WriteLine($"  whole window run, level loads and this bench's scene exports included: {ProcessMemory.MiB(runPeak)}; the bare program drawing the same meshes: {ProcessMemory.MiB(barePeak)}");
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return 0;

static (double Fps, int Draws, long Peak, double CpuMs) RunBare(string file, double seconds, string display)
{
    var exe = Path.Combine(AppContext.BaseDirectory, "BareRaylib");
    var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    psi.ArgumentList.Add("scene");
    psi.ArgumentList.Add(file);
    psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
    psi.Environment["DISPLAY"] = display;
    using var p = Process.Start(psi)!;
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    string output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("bare fps ", StringComparison.Ordinal));
    if (line == null) return (double.NaN, 0, 0, double.NaN);
    var parts = line.Split(' ');
    string After(string key) => parts[Array.IndexOf(parts, key) + 1];
    return (double.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(After("draws"), CultureInfo.InvariantCulture), long.Parse(After("peak"), CultureInfo.InvariantCulture),
        double.Parse(After("cpu"), CultureInfo.InvariantCulture));
}
