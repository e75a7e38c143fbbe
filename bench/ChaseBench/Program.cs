using BenchCommon;
using ChaseBench;
using Content.Gameplay;

// Frame cost of the chase, headless on the manual clock at 60 Hz: every level with its traffic,
// the autopilot driving, against a bare Jitter2 world holding the same bodies.
// dotnet run -c Release --project bench/ChaseBench -- [--levels 0-7] [--seconds 60] [--warmup 3] [--prime 10] [--no-bare] [--alloc-types] [--alloc-sizes] [--check-release]
// --alloc-sizes shows, per level, the byte counts of the frames that allocated and how often each came.
// --alloc-types lists the types the timed frames allocate (sampled by the runtime every ~100 KB).
// --check-release shows after each level which earlier levels are still reachable (none should be).
var options = new Args(args);
double seconds = options.Double("--seconds", 60);
double warmup = options.Double("--warmup", 3);
// Every level is played untimed first for this long, so the runtime has compiled the chase's
// code for good before any level is timed (0: time the first encounter with each level too).
double prime = options.Has("--prime") ? Math.Max(0, double.Parse(options.String("--prime") ?? "0", System.Globalization.CultureInfo.InvariantCulture)) : 10;
bool withBare = !options.Has("--no-bare");
var levels = LevelArgs.Parse(options.String("--levels") ?? "0-7");

var data = Path.Combine(Path.GetTempPath(), "policechase-chasebench-" + Environment.ProcessId);
Console.WriteLine($"ChaseBench: levels {string.Join(",", levels.Select(l => l + 1))}, {seconds:0} s of chase each after {warmup:0} s untimed (every level primed with {prime:0} s first), 60 frames per simulated second; {MachineLoad.Describe()}");
Console.WriteLine($"{"level",-24} {"frames",6} {"rst",3} {"game med",9} {"game p99",9} {"bare med",9} {"bare p99",9} {"ratio",6} {"B/frame",8} {"alloc fr",8} {"gc0",4} {"bodies s/d/k",14} {"VmHWM",10}");
var all = new List<FrameSamples>();
var played = new List<(int Level, WeakReference Run, WeakReference City)>();
bool checkRelease = options.Has("--check-release");
bool allocSizes = options.Has("--alloc-sizes");
using var allocations = options.Has("--alloc-types") ? new AllocationTypes() : null;
using (var run = new ChaseRun(data, withBare) { Allocations = allocations })
{
    if (prime > 0)
    {
        var timed = run.Allocations;
        run.Allocations = null;
        foreach (int level in levels) run.Measure(level, prime, 0);
        run.Allocations = timed;
    }
    foreach (int level in levels)
    {
        var s = run.Measure(level, seconds, warmup);

        if (checkRelease)
        {
            // A left level's run and city must be unreachable once the next level is loaded.
            played.Add((level, new WeakReference(GamePlay.instance), new WeakReference(Content.Gameplay.DistrictStage.Current?.City)));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Console.WriteLine("  still reachable (G run, C city): " + string.Join(" ", played.Select(w => $"{w.Level + 1}:{(w.Run.IsAlive ? "G" : "-")}{(w.City.IsAlive ? "C" : "-")}")) + $"; managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB");
        }
        all.Add(s);
        var b = run.Bare;
        string bodies = b == null ? "-" : $"{b.Static}/{b.Dynamic}/{b.Kinematic}";
        string name = $"{level + 1} {LevelDesigns.ForLevel(level).Name}";
        if (allocSizes)
        {
            // The sizes of the frames that allocated and how often each came: a 40-byte frame twice
            // a second is an enumerator at a plan, a few kB once in 20 s a periodic check.
            var sizes = s.Bytes.Where(x => x > 0).GroupBy(x => x).OrderByDescending(g => g.Count()).Take(10);
            Console.WriteLine("  allocating frames, bytes x count: " + string.Join(", ", sizes.Select(g => $"{g.Key}x{g.Count()}")));
            long total = s.Bytes.Sum();
            var largest = s.Bytes.OrderByDescending(x => x).Take(5).ToArray();
            Console.WriteLine($"  largest frames: {string.Join(", ", largest)} ({100.0 * largest.Sum() / Math.Max(1, total):F0} % of the {total} bytes)");
        }
        Console.WriteLine($"{name,-24} {s.Frames,6} {s.Restarts,3} {s.GameMedian,9:F3} {s.GameP99,9:F3} {s.BareMedian,9:F3} {s.BareP99,9:F3} {s.GameMedian / s.BareMedian,6:F2} {s.BytesMean,8:F0} {s.FramesAllocating,8} {s.Gen0,4} {bodies,14} {ProcessMemory.MiB(ProcessMemory.PeakResident()),10}");
    }
}
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
if (allocations != null)
{
    Console.WriteLine();
    Console.WriteLine("allocated in timed frames, by type (sampled):");
    foreach (var (type, bytes, ticks) in allocations.Top(25)) Console.WriteLine($"  {bytes / 1024.0,10:F0} KiB {ticks,5} ticks  {type}");
}

double worstMedian = all.Max(s => s.GameMedian);
double worstRatio = withBare ? all.Max(s => s.GameMedian / s.BareMedian) : double.NaN;
double worstBytes = all.Max(s => s.BytesMean);
long peak = ProcessMemory.PeakResident();
Console.WriteLine();
Console.WriteLine($"worst level: median {worstMedian:F3} ms per frame, ratio to bare {worstRatio:F2}, {worstBytes:F0} bytes per frame; peak resident {ProcessMemory.MiB(peak)}");
Console.WriteLine($"budgets: median <= 1 ms {(worstMedian <= 1 ? "met" : "missed")}; <= 1.5x bare {(worstRatio <= 1.5 ? "met" : withBare ? "missed" : "not measured")}; no allocation per frame {(worstBytes == 0 ? "met" : "missed")}; peak < 300 MiB {(peak < 300L * 1024 * 1024 ? "met" : "missed")}");
return 0;
