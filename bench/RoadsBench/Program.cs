// Times the road and traffic logic that runs every frame or several times a second, and counts
// what it allocates. Run: dotnet run -c Release --project bench/RoadsBench
using System.Diagnostics;
using System.Numerics;
using Content.City;
using Platform.Minimap;
using Platform.Roads;
using Platform.Traffic;

// Prints the mean time and bytes allocated per call. The warm-up calls the same body with indexes
// from 0, so any state the body captures has already moved on when timing starts.
static void Measure(string name, int count, Action<int> body)
{
    for (int i = 0; i < Math.Min(count, 200); i++) body(i); // warm-up: caches, JIT
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < count; i++) body(i);
    sw.Stop();
    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    Console.WriteLine($"{name,-48} {sw.Elapsed.TotalMilliseconds * 1000 / count,10:0.0} us/op {bytes / (double)count,10:0.0} B/op");
}

// Nodes are added row by row, so column i of row j is id j * n + i: with n 23, column 2 of row 1
// is 25. Each node links only to its right and next-row neighbours, which adds each edge once.
static RoadGraph Grid(int n, float spacing)
{
    var g = new RoadGraph();
    for (int j = 0; j < n; j++) for (int i = 0; i < n; i++) g.AddNode(new Vector3(i * spacing, 0, j * spacing));
    for (int j = 0; j < n; j++) for (int i = 0; i < n; i++)
    {
        int id = j * n + i;
        if (i + 1 < n) g.AddEdge(id, id + 1);
        if (j + 1 < n) g.AddEdge(id, id + n);
    }
    return g;
}

var rnd = new Random(1);
var big = Grid(23, 30f); // 529 nodes
// The fixed seed repeats the same points in each run. They cover 0 to 659, and the grid spans 22 *
// 30 = 660.
var pts = Enumerable.Range(0, 1000).Select(_ => new Vector3(rnd.Next(0, 660), 0, rnd.Next(0, 660))).ToArray();
var planner = new RoutePlanner(big);
var path = new RoutePath();
// The two indexes never coincide, because 6 * i + 3 is odd and so no multiple of 1000.
Measure("route, 529-node grid, random ends", 20000, i => planner.TryFindRoute(pts[i % 1000], pts[(i * 7 + 3) % 1000], path));
Measure("nearest road point, 529-node grid", 200000, i => big.NearestRoadPoint(pts[i % 1000]));
Measure("is on road, 529-node grid", 200000, i => big.IsOnRoad(pts[i % 1000]));

var sw = Stopwatch.StartNew();
// ToList forces the generation inside the timed span.
var cities = CityPresets.All.Select(p => p.Generate()).ToList();
Console.WriteLine($"{"generate all eight districts",-48} {sw.Elapsed.TotalMilliseconds,10:0.0} ms");

var city = cities[0];
var cityPlanner = new RoutePlanner(city.Graph);
// Subtracting 330 moves the points to -330 to 329, centred on the origin.
Measure("route, level 1 district", 20000, i => cityPlanner.TryFindRoute(pts[i % 1000] - new Vector3(330, 0, 330), pts[(i * 7 + 3) % 1000] - new Vector3(330, 0, 330), path));

var tracker = new RouteTracker(city.Graph, new RouteTrackerSettings { MoveThreshold = 0, RefreshInterval = 0.05f });
var moving = city.PlayerStart.Position;
tracker.SetStart(() => moving);
tracker.SetDestination(city.RobberStart.Position + new Vector3(200, 0, 200));
// The start jumps on each call, and the 0.1 s passed exceeds the 0.05 s refresh interval.
Measure("route tracker update (replans every call)", 20000, i => { moving = pts[i % 1000] - new Vector3(330, 0, 330); tracker.Update(0.1f); });

var flee = new FleePlanner(city.Graph, new FleeSettings { Skill = 1 });
Measure("flee choice, skill 1 (look-ahead 4)", 20000, i => flee.ChooseNextEdge(i % city.Graph.Nodes.Count, -1, pts[i % 1000] - new Vector3(330, 0, 330)));

var follower = new LaneFollower(city.Graph, new RandomTurnChooser(1), city.PlayerStart.Lane, city.PlayerStart.Distance);
var car = new KinematicCarMotion(city.PlayerStart.Position, city.PlayerStart.Forward);
var signals = new TrafficSignalController(city.Graph, city.SignalNodeIds);
// Each call steers from the pose the previous call left, so the car drives on through the whole
// run.
Measure("lane follower update + kinematic step", 200000, i =>
{
    signals.Update(0.02f);
    car.Step(follower.Update(car.Position, car.Heading, car.Speed, TrafficSurroundings.WithSignals(signals)), 0.02f);
});

var spawner = new TrafficSpawnPlanner(city.Graph);
var existing = new List<TrafficCarInfo>();
// Applies each plan to the list, so the next call plans around the cars this one left.
Measure("spawn plan, 16 cars around a moving player", 5000, i =>
{
    var player = pts[i % 1000] - new Vector3(330, 0, 330);
    var plan = spawner.Plan(player, Vector3.UnitZ, existing);
    // Walks backwards so that RemoveAt does not shift entries still to be checked.
    for (int k = 0; k < plan.Remove.Count; k++)
        for (int c = existing.Count - 1; c >= 0; c--)
            if (existing[c].Id == plan.Remove[k]) existing.RemoveAt(c);
    // Call 12 numbers its cars from 1200, call 13 from 1300.
    for (int k = 0; k < plan.Spawn.Count; k++) existing.Add(new TrafficCarInfo(i * 100 + k, plan.Spawn[k].Position));
});
