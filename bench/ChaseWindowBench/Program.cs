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
// dotnet run -c Release --project bench/ChaseWindowBench -- [--levels 0-7] [--seconds 15] [--captures 5] [--bare-seconds 10]
var options = new Args(args);
var levels = LevelArgs.Parse(options.String("--levels") ?? "0-7");
double seconds = options.Double("--seconds", 15);
int captures = options.Int("--captures", 5);
double bareSeconds = options.Double("--bare-seconds", 10);
const int Width = 1280, Height = 720;

using var display = VirtualDisplay.Open(Width, Height);
if (display.Display == null)
{
    Console.Error.WriteLine($"No display: {display.Unavailable}");
    return 2;
}
display.UseInThisProcess();
var data = Path.Combine(Path.GetTempPath(), "policechase-chasewindowbench-" + Environment.ProcessId);
Directory.CreateDirectory(data);
Console.WriteLine($"ChaseWindowBench: levels {string.Join(",", levels.Select(l => l + 1))} at {Width}x{Height} on {display.Display}, {seconds:0} s of chase each; {MachineLoad.Describe()}");

var run = new LevelWindowRun(levels, seconds, captures);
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
long peak = ProcessMemory.PeakResident();

// The bare side, one child process per level, on the same display.
var bareFps = new Dictionary<int, (double Fps, int Draws)>();
foreach (var (level, capture) in run.Captures)
{
    if (capture.Count == 0) continue;
    var file = Path.Combine(data, $"level{level + 1}.scene");
    capture.ToFile(Width, Height).Write(file);
    bareFps[level] = RunBare(file, bareSeconds, display.Display);
}

Console.WriteLine();
Console.WriteLine($"{"level",-24} {"frames",6} {"fps",7} {"longest",8} {"update",7} {"draw",7} {"present",7} {"calls",6} {"bare fps",9} {"bare calls",10} {"ratio",6}  note");
foreach (var r in run.Results)
{
    var (bf, bd) = bareFps.TryGetValue(r.Level, out var b) ? b : (double.NaN, 0);
    string name = $"{r.Level + 1} {LevelDesigns.ForLevel(r.Level).Name}";
    Console.WriteLine($"{name,-24} {r.Frames,6} {r.Fps,7:F1} {r.LongestMs,7:F1}ms {r.UpdateMs,7:F2} {r.DrawMs,7:F2} {r.PresentMs,7:F2} {r.DrawCalls,6} {bf,9:F1} {bd,10} {r.Fps / bf,6:F2}  {(r.EndedEarly ? $"level ended after {r.Seconds:F1} s" : "")}");
}
var busiest = run.Results.OrderBy(r => r.Fps).FirstOrDefault();
if (busiest != null && bareFps.TryGetValue(busiest.Level, out var bb))
{
    Console.WriteLine();
    Console.WriteLine($"busiest level (lowest frame rate): {busiest.Level + 1} {LevelDesigns.ForLevel(busiest.Level).Name}: {busiest.Fps:F1} fps, bare raylib {bb.Fps:F1} fps, ratio {busiest.Fps / bb.Fps:F2}");
    Console.WriteLine($"budgets: at least 0.8x the bare renderer {(busiest.Fps >= 0.8 * bb.Fps ? "met" : "missed")}; at least 60 fps {(busiest.Fps >= 60 ? "met" : "missed")}");
}
Console.WriteLine($"peak resident memory of the window run (VmHWM): {ProcessMemory.MiB(peak)}; budget under 300 MiB {(peak < 300L * 1024 * 1024 ? "met" : "missed")}");
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return 0;

static (double Fps, int Draws) RunBare(string file, double seconds, string display)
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
    if (line == null) return (double.NaN, 0);
    var parts = line.Split(' ');
    return (double.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[Array.IndexOf(parts, "draws") + 1], CultureInfo.InvariantCulture));
}
