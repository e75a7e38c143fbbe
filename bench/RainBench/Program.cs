using System.Diagnostics;
using System.Numerics;
using BenchCommon;
using Engine;

// What the rain costs a frame headless: births, deaths at the front and the count, at 60 frames a
// second, for the rain that falls round the player on the rainy levels. With --on-car the rain
// hangs under a car that turns a little every frame, as the chase's does (births turned with it).
// With --evict MB every frame is followed, untimed, by writes over that many megabytes, as a
// game's other work pushes the drops out of the caches between two frames of rain.
// dotnet run -c Release --project bench/RainBench -- [--frames 20000] [--rounds 7] [--on-car] [--evict 8]
var options = new Args(args);
int frames = options.Int("--frames", 20000);
int rounds = options.Int("--rounds", 7);
bool onCar = options.Has("--on-car");
var evict = new byte[options.Has("--evict") ? options.Int("--evict", 8) << 20 : 0];
Console.WriteLine($"RainBench: {frames} frames of 1/60 s a round, {rounds} rounds{(onCar ? ", on a turning car" : "")}{(evict.Length > 0 ? $", {evict.Length >> 20} MB written between frames" : "")}; {MachineLoad.Describe()}");
using var host = new HeadlessHost();
var car = onCar ? new SceneObject("Car").Transform : null;
var rain = ParticlePresets.CreateRain(car);
host.Step(1, 0f);
rain.Play();
var results = new List<double>();
long live = 0;
for (int round = 0; round <= rounds; round++)
{
    long ticks = 0;
    for (int f = 0; f < frames; f++)
    {
        long start = Stopwatch.GetTimestamp();
        if (car != null) car.EulerAngles = new Vector3(0, f * 0.5f, 0);
        rain.Simulate(1f / 60f);
        ticks += Stopwatch.GetTimestamp() - start;
        // A line in every 64 bytes is enough to take the cache's place.
        for (int i = 0; i < evict.Length; i += 64) evict[i]++;
    }
    // Counted outside the timing: the game does not count its rain.
    live += rain.ParticleCount;
    // The first round is untimed: the JIT settles in it.
    if (round > 0) results.Add(ticks * (1e9 / Stopwatch.Frequency) / frames);
}
var sorted = results.Order().ToArray();
Console.WriteLine($"rain: median {sorted[sorted.Length / 2]:0} ns a frame (min {sorted[0]:0}, max {sorted[^1]:0}), {live / (double)(rounds + 1):0} drops alive at the end of a round");
return 0;
