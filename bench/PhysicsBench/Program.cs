using System.Diagnostics;
using PhysicsBench;

// Cost of one fixed physics step: the engine's layer (pose sync, contact bookkeeping and calls)
// against the bare library world holding the same bodies, stepped alternately in one run.
int statics = ArgInt(args, "--statics", 2000);
int cars = ArgInt(args, "--dynamic", 200);
int warmup = ArgInt(args, "--warmup", 200);
int steps = ArgInt(args, "--steps", 2000);
int kickEvery = ArgInt(args, "--kick-every", 25);
const float dt = 0.02f;

var layout = new CityLayout(statics, cars, seed: 7);
using var bare = new BareWorld(layout, dt);
using var engine = new EngineWorld(layout);
var bareTimes = new List<double>(steps);
var engineTimes = new List<double>(steps);
var watch = new Stopwatch();
long bareAllocated = 0, engineAllocated = 0;

for (int i = 0; i < warmup + steps; i++)
{
    if (i % kickEvery == 0)
    {
        // Keep the cars driving (and off to sleep) with the same kicks in both worlds.
        for (int c = 0; c < cars; c++)
        {
            var v = layout.Kick();
            bare.Kick(c, v);
            engine.Kick(c, v);
        }
    }
    // Alternate which world goes first so neither always runs on a warmer cache.
    bool bareFirst = (i & 1) == 0;
    var (a, allocA) = Time(bareFirst ? bare.Step : engine.Step);
    var (b, allocB) = Time(bareFirst ? engine.Step : bare.Step);
    if (i < warmup) continue;
    bareAllocated += bareFirst ? allocA : allocB;
    engineAllocated += bareFirst ? allocB : allocA;
    bareTimes.Add(bareFirst ? a : b);
    engineTimes.Add(bareFirst ? b : a);
}

double bareMedian = Stats.Median(bareTimes), engineMedian = Stats.Median(engineTimes);
double bareP99 = Stats.Percentile(bareTimes, 0.99), engineP99 = Stats.Percentile(engineTimes, 0.99);
Console.WriteLine($"Scene: {statics} static boxes, {cars} dynamic boxes, {steps} measured steps of {dt} s after {warmup} warm-up steps");
Console.WriteLine($"{"world",-14} {"median us",10} {"p99 us",10}");
Console.WriteLine($"{"bare Jitter2",-14} {bareMedian,10:F1} {bareP99,10:F1}");
Console.WriteLine($"{"engine layer",-14} {engineMedian,10:F1} {engineP99,10:F1}");
Console.WriteLine($"ratio (engine / bare): median {engineMedian / bareMedian:F3}, p99 {engineP99 / bareP99:F3}");
Console.WriteLine($"contact calls delivered: {ContactCounter.Calls}");
Console.WriteLine($"allocated per step: bare {bareAllocated / (double)steps:F0} bytes, engine layer {engineAllocated / (double)steps:F0} bytes");

(double Micros, long Bytes) Time(Action<float> step)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    watch.Restart();
    step(dt);
    watch.Stop();
    return (watch.Elapsed.TotalMilliseconds * 1000.0, GC.GetAllocatedBytesForCurrentThread() - before);
}

static int ArgInt(string[] args, string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
}
