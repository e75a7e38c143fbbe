using System.Diagnostics;
using System.Numerics;
using BenchCommon;
using Content.City;
using Engine;
using Platform.Vehicles;
using WheelRayBench;

// What the cars' ground rays cost on a built district: the four wheel rays of a car and the single
// middle ray of a traffic car, walking the world's tree or through a kept neighbourhood, with
// cars driving along the roads (one pose a step, 0.25 m apart) and their bodies in the world.
// dotnet run -c Release --project bench/WheelRayBench -- [--levels 0,1,4] [--cars 14] [--steps 20000] [--rounds 5] [--stride 0.25] [--padding 4]
var options = new Args(args);
// Half the cars stand level (rays straight down), half lean a little, as over a kerb.
var leaning = Vector3.Normalize(new Vector3(0.02f, -1f, 0.03f));
var levels = LevelArgs.Parse(options.String("--levels") ?? "0,1,4");
int carCount = options.Int("--cars", 14);
int steps = options.Int("--steps", 20000);
int rounds = options.Int("--rounds", 5);
// Metres a car moves in a step (0.25: 15 m/s at 60 Hz), and how far round the rays the neighbourhood reaches.
float stride = (float)options.Double("--stride", 0.25);
float padding = (float)options.Double("--padding", RayNeighbourhood.DefaultPadding);
Console.WriteLine($"WheelRayBench: {carCount} cars, {steps} steps a round, {rounds} rounds, modes alternating, {stride} m a step, neighbourhoods padded {padding} m; {MachineLoad.Describe()}");
Console.WriteLine($"{"level",-22} {"4 rays tree",12} {"4 rays kept",12} {"1 ray tree",11} {"1 ray kept",11}  (ns per car and step, median of rounds)");
foreach (int level in levels)
{
    using var host = new HeadlessHost();
    var city = CityBuilder.Build(CityPresets.ForLevel(level).Generate());
    var drive = new RoadDrive(city.Graph, stride);
    // The cars' own bodies, standing on the road a little apart from the rays.
    var spot = new Vector3[4];
    for (int c = 0; c < carCount; c++)
    {
        var body = new SceneObject("Car body");
        body.Transform.Position = drive.Wheels(c * drive.Count / carCount + 40, spot) + new Vector3(0, 0.3f, 0);
        body.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4.2f));
        body.AddComponent<Rigidbody>();
    }
    host.Step(10);
    var cars = Enumerable.Range(0, carCount).Select(_ => new RayNeighbourhood(padding)).ToArray();
    var singles = Enumerable.Range(0, carCount).Select(_ => new RayNeighbourhood(padding)).ToArray();
    var results = new List<double>[4] { new(), new(), new(), new() };
    int checksum = 0;
    for (int round = 0; round <= rounds; round++)
        for (int mode = 0; mode < 4; mode++)
        {
            var mounts = new Vector3[4];
            var hits = new RaycastHit[4];
            var clock = Stopwatch.StartNew();
            for (int s = 0; s < steps; s++)
                for (int c = 0; c < carCount; c++)
                {
                    var middle = drive.Wheels(c * drive.Count / carCount + s, mounts);
                    var down = (c & 1) == 0 ? -Vector3.UnitY : leaning;
                    checksum += mode switch
                    {
                        0 => Physics.RaycastParallel(mounts, down, 0.8f, hits, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore),
                        1 => Physics.RaycastParallel(mounts, down, 0.8f, hits, cars[c], VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore),
                        2 => Physics.Raycast(middle, down, 1.4f, out _, VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore) ? 1 : 0,
                        _ => Physics.Raycast(middle, down, 1.4f, out _, singles[c], VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore) ? 1 : 0,
                    };
                }
            // The first round is untimed: the JIT settles in it.
            if (round > 0) results[mode].Add(clock.Elapsed.TotalNanoseconds / steps / carCount);
        }
    var median = results.Select(r => r.Order().ElementAt(r.Count / 2)).ToArray();
    Console.WriteLine($"{level + 1 + " " + city.Layout.Spec.Name,-22} {median[0],12:0} {median[1],12:0} {median[2],11:0} {median[3],11:0} gathers per 1000 casts: {cars.Sum(n => n.Gathers) * 1000.0 / (steps * (rounds + 1) * carCount):0.0}, checksum {checksum}");
}
return 0;
