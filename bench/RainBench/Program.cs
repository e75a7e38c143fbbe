using System.Diagnostics;
using BenchCommon;
using Engine;

// What the rain costs a frame headless: births, deaths at the front and the count, at 60 frames a
// second, for the rain that falls round the player on the rainy levels.
// dotnet run -c Release --project bench/RainBench -- [--frames 20000] [--rounds 7]
var options = new Args(args);
int frames = options.Int("--frames", 20000);
int rounds = options.Int("--rounds", 7);
Console.WriteLine($"RainBench: {frames} frames of 1/60 s a round, {rounds} rounds; {MachineLoad.Describe()}");
using var host = new HeadlessHost();
var rain = ParticlePresets.CreateRain();
host.Step(1, 0f);
rain.Play();
var results = new List<double>();
long live = 0;
for (int round = 0; round <= rounds; round++)
{
    var clock = Stopwatch.StartNew();
    for (int f = 0; f < frames; f++) rain.Simulate(1f / 60f);
    // Counted outside the timing: the game does not count its rain.
    live += rain.ParticleCount;
    // The first round is untimed: the JIT settles in it.
    if (round > 0) results.Add(clock.Elapsed.TotalNanoseconds / frames);
}
var sorted = results.Order().ToArray();
Console.WriteLine($"rain: median {sorted[sorted.Length / 2]:0} ns a frame (min {sorted[0]:0}, max {sorted[^1]:0}), {live / (double)(rounds + 1):0} drops alive at the end of a round");
return 0;
