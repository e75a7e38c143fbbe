using BenchCommon;
using Engine;
using StartupBench;

// Cold start: process start to the first drawn frame of the main menu, against a bare raylib
// program opening the same window and drawing one frame. Both are started as fresh processes,
// alternately, on the same display.
// dotnet run -c Release --project bench/StartupBench -- [--runs 10] [--published] [--game EXE] [--bare EXE]
var options = new Args(args);
int runs = options.Int("--runs", 10);
var timeout = TimeSpan.FromSeconds(60);

using var display = VirtualDisplay.Open(1280, 720);
if (display.Display == null)
{
    Console.Error.WriteLine($"No display: {display.Unavailable}");
    return 2;
}
string dir = AppContext.BaseDirectory;
// --game / --bare: other builds of the two programs. --published: both published ahead-of-time
// compiled (ReadyToRun), as the game ships, into a temporary folder first.
string game = options.String("--game") ?? Path.Combine(dir, "PoliceChase");
string bare = options.String("--bare") ?? Path.Combine(dir, "BareRaylib");
string? published = null;
if (options.Has("--published"))
{
    published = Path.Combine(Path.GetTempPath(), "policechase-startupbench-published-" + Environment.ProcessId);
    if (!Publish.Both(published, out game, out bare)) return 1;
}
string data = Path.Combine(Path.GetTempPath(), "policechase-startupbench-" + Environment.ProcessId);
const string GameMarker = "Window run ended";
string[] gameArgs = { "--data-dir", data, "--seconds", "0" };
string[] bareArgs = { "first-frame" };

ChildRun Game() => ChildRun.Start(game, gameArgs, display.Display, GameMarker, timeout);
ChildRun Bare() => ChildRun.Start(bare, bareArgs, display.Display, "first frame shown", timeout);

Console.WriteLine($"StartupBench: {(published != null ? "published (ReadyToRun) builds, " : "")}{runs} starts of each on display {display.Display} ({(display.Started ? "own Xvfb" : "DISPLAY")}), {MachineLoad.Describe()}");
// One untimed start of each fills the file cache and the game's data folder, as on a player's second start.
var first = Game();
Bare();
if (double.IsNaN(first.MarkerMs))
{
    Console.Error.WriteLine("The game printed no first-frame line:");
    foreach (var (_, line) in first.Lines) Console.Error.WriteLine("  " + line);
    return 1;
}

var gameMs = new List<double>();
var bareMs = new List<double>();
var windowMs = new List<double>();
var sceneMs = new List<double>();
Console.WriteLine($"{"start",5} {"bare ms",9} {"game ms",9} {"window open",12} {"menu built",11} {"ratio",6}  load");
for (int i = 0; i < runs; i++)
{
    ChildRun g, b;
    if ((i & 1) == 0) { b = Bare(); g = Game(); }
    else { g = Game(); b = Bare(); }
    if (double.IsNaN(g.MarkerMs) || double.IsNaN(b.MarkerMs))
    {
        Console.WriteLine($"{i + 1,5} failed (game exit {g.ExitCode}, bare exit {b.ExitCode})");
        continue;
    }
    gameMs.Add(g.MarkerMs);
    bareMs.Add(b.MarkerMs);
    double win = g.MsOf("Window open"), menu = g.MsOf("Scene 'MainMenu' loaded");
    windowMs.Add(win);
    sceneMs.Add(menu);
    Console.WriteLine($"{i + 1,5} {b.MarkerMs,9:F0} {g.MarkerMs,9:F0} {win,12:F0} {menu,11:F0} {g.MarkerMs / b.MarkerMs,6:F2}  {MachineLoad.OneMinute():F1}");
}
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
if (published != null) try { Directory.Delete(published, recursive: true); } catch (IOException) { }
if (gameMs.Count == 0) return 1;

double gm = Stats.Median(gameMs), bm = Stats.Median(bareMs);
Console.WriteLine();
Console.WriteLine($"median: bare window {bm:F0} ms, game main menu {gm:F0} ms, ratio {gm / bm:F2}");
Console.WriteLine($"  game phases (median ms from process start): window open {Stats.Median(windowMs):F0}, main menu built {Stats.Median(sceneMs):F0}, first frame shown {gm:F0}");
Console.WriteLine($"budget: at most 3x the bare window and under 1500 ms: {(gm <= 3 * bm && gm < 1500 ? "met" : "missed")}");
return 0;
