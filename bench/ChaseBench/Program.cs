using BenchCommon;
using ChaseBench;
using Content.Gameplay;

// Frame cost of the chase, headless on the manual clock at 60 Hz: every level with its traffic,
// the autopilot driving, against a bare Jitter2 world holding the same bodies.
// dotnet run -c Release --project bench/ChaseBench -- [--levels 0-7] [--seconds 60] [--warmup 3] [--prime 10] [--tier-passes 4] [--no-wait-tier] [--no-bare] [--keep-ads] [--alloc-types] [--alloc-sizes] [--alloc-sources] [--check-release]
var options = new Args(args);
if (options.Has("--help") || options.Has("-h"))
{
    Console.WriteLine("""
        ChaseBench: the chase's headless frame cost against a bare Jitter2 world holding the same bodies.
          --levels 0-7       levels to play (0-based; ranges and lists: 0-2,5)
          --seconds 60       timed chase per level (simulated seconds, 60 frames each)
          --warmup 3         untimed chase before the timed part of each level
          --prime 10         every level is first played this long untimed, so its code is compiled (0: none)
          --tier-passes 4    at most this many more untimed passes over all levels, until the runtime's
                             tiering is done (see below; 0: only wait after priming)
          --no-wait-tier     time right after priming, without waiting for tiering
          --no-bare          no bare world (for profiling the game alone)
          --keep-ads         leave full-screen ads up (they are closed between frames, as a player would)
          --alloc-types      types the timed frames allocate (the runtime samples every ~100 KB)
          --alloc-sizes      per level, the byte counts of the frames that allocated and how often each came
          --alloc-sources    per level, the component calls, routines and systems that allocated in the
                             timed frames, with bytes, calls and sizes (the engine's exact tracing)
          --check-release    after each level, whether the levels left behind are unreachable
        Waiting for tiering: the manual clock runs a level's 10 s of priming in a fraction of a second
        of real time, less than the runtime's call-counting delay and its background recompiles, so the
        first levels timed used to run partly at a lower JIT tier (the first rainy level swung most).
        After priming, the bench waits in real time until the JIT has been quiet for 0.5 s, then plays
        every level again untimed and waits again, --tier-passes times or until a pass compiles no
        method during its chase frames (System.Runtime.JitInfo.GetCompiledMethodCount). Code run
        once per level play reaches the runtime's call count only after a few passes, so the passes
        go on after a quiet one. The "jit" column gives the methods compiled while a level's timed
        frames ran: a few dozen are code of rare events (a crash, a restart) met for the first time or
        run once per play; hundreds mean the level was timed partly at a lower tier.
        """);
    return 0;
}
double seconds = options.Double("--seconds", 60);
double warmup = options.Double("--warmup", 3);
// Every level is played untimed first for this long, so the runtime has compiled the chase's
// code for good before any level is timed (0: time the first encounter with each level too).
double prime = options.Has("--prime") ? Math.Max(0, double.Parse(options.String("--prime") ?? "0", System.Globalization.CultureInfo.InvariantCulture)) : 10;
bool withBare = !options.Has("--no-bare");
bool waitTier = !options.Has("--no-wait-tier") && prime > 0;
int tierPasses = options.Has("--tier-passes") ? Math.Max(0, int.Parse(options.String("--tier-passes") ?? "0", System.Globalization.CultureInfo.InvariantCulture)) : 4;
var levels = LevelArgs.Parse(options.String("--levels") ?? "0-7");

var data = Path.Combine(Path.GetTempPath(), "policechase-chasebench-" + Environment.ProcessId);
Console.WriteLine($"ChaseBench: levels {string.Join(",", levels.Select(l => l + 1))}, {seconds:0} s of chase each after {warmup:0} s untimed (every level primed with {prime:0} s first), 60 frames per simulated second; {MachineLoad.Describe()}");
Console.WriteLine($"{"level",-24} {"frames",6} {"rst",3} {"game med",9} {"game p99",9} {"bare med",9} {"bare p99",9} {"ratio",6} {"B/frame",8} {"alloc fr",8} {"gc0",4} {"jit",4} {"bodies s/d/k",14} {"VmHWM",10}");
var all = new List<FrameSamples>();
var played = new List<(int Level, WeakReference Run, WeakReference City)>();
bool checkRelease = options.Has("--check-release");
bool allocSizes = options.Has("--alloc-sizes");
using var allocations = options.Has("--alloc-types") ? new AllocationTypes() : null;
using var sources = options.Has("--alloc-sources") ? new AllocationSources() : null;
using (var run = new ChaseRun(data, withBare) { Allocations = allocations, Sources = sources, KeepAds = options.Has("--keep-ads") })
{
    if (prime > 0)
    {
        var timed = run.Allocations;
        run.Allocations = null;
        if (sources != null) sources.Paused = true;
        foreach (int level in levels) run.Measure(level, prime, 0);
        if (waitTier)
        {
            // Until a pass over every level compiles nothing while its chase frames run.
            var quiet = TimeSpan.FromSeconds(0.5);
            var most = TimeSpan.FromSeconds(10);
            var passes = new List<string>();
            long waited = TieringWait.UntilQuiet(quiet, most);
            for (int pass = 1; pass <= tierPasses; pass++)
            {
                long inChase = 0;
                foreach (int level in levels)
                {
                    inChase += run.Measure(level, prime, 0).Compiled;
                    waited += TieringWait.UntilQuiet(quiet, most);
                }
                passes.Add(inChase.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Code run once per level play (its first chase frame, a restart) reaches the
                // runtime's call count only after several passes, so a quiet pass may be followed
                // by a busy one: only a pass compiling nothing ends the wait early.
                if (inChase == 0) break;
            }
            Console.WriteLine($"tiering: {waited} methods compiled while waiting; methods compiled in the chase frames of each extra pass: {string.Join(", ", passes)}");
        }
        run.Allocations = timed;
        if (sources != null) sources.Paused = false;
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
            if (s.BareBytes.Count > 0)
            {
                // The library allocates in its own step too (new contact pairs): the game's physics
                // layer cannot go below this.
                var bare = s.BareBytes.Where(x => x > 0).GroupBy(x => x).OrderByDescending(g => g.Count()).Take(10);
                Console.WriteLine($"  bare world's allocating frames, bytes x count: {string.Join(", ", bare.Select(g => $"{g.Key}x{g.Count()}"))} ({s.BareBytes.Count(x => x > 0)} frames, {s.BareBytes.Sum()} bytes)");
            }
        }
        sources?.Print(Console.Out);
        Console.WriteLine($"{name,-24} {s.Frames,6} {s.Restarts,3} {s.GameMedian,9:F3} {s.GameP99,9:F3} {s.BareMedian,9:F3} {s.BareP99,9:F3} {s.GameMedian / s.BareMedian,6:F2} {s.BytesMean,8:F0} {s.FramesAllocating,8} {s.Gen0,4} {s.Compiled,4} {bodies,14} {ProcessMemory.MiB(ProcessMemory.PeakResident()),10}");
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
