/*
 * Measures the cost of a driving scene, either by stepping a headless host and timing each step,
 * or by letting a window host run and hooking its shown frames. The command line is first written
 * into DriveTestScene's static settings, which must happen before a host loads the scene. Once
 * loaded, the scene's parts are reached through DriveTestScene.Last. Both paths call Prepare once,
 * let the warm-up pass, measure, and finish with Report while the host is still alive.
 */
using System.Diagnostics;
using System.Globalization;
using Content;
using DriveBench;
using Engine;
using Platform.Traffic;

// A level district with 20 traffic cars, the robbers fleeing and the police car chasing them.
//   dotnet run -c Release --project bench/DriveBench                 headless frame cost
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/DriveBench -- --window
// Options: --level N (0..7), --seconds S (measured), --window, --screenshot FILE (window: at the end),
// --park (the police car stays put), --overview (a bird's-eye camera), --dusk / --rain (the light), --queries (physics query costs), --no-ui / --no-minimap / --no-city / --no-windows.
bool window = args.Contains("--window");
int level = Arg("--level", 0);
// Arg reads whole numbers, so 2.5 does not parse and the default of 10 or 30 applies.
double seconds = Arg("--seconds", window ? 10 : 30);
const double WarmUp = 3;
DriveTestScene.Level = level;
if (args.Contains("--dusk")) DriveTestScene.Look = Content.City.CityLook.Dusk;
if (args.Contains("--rain")) DriveTestScene.Look = Content.City.CityLook.Rain;

// The process id keeps benches running at the same time out of each other's folder.
var data = Path.Combine(Path.GetTempPath(), "policechase-drivebench-" + Environment.ProcessId);
// The finally runs after the chosen function has disposed its host. A folder that is missing or
// still in use raises an IOException, which is swallowed so that it cannot replace the bench's
// result.
try { return window ? Window() : Headless(); }
finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }

int Headless()
{
    using var host = new HeadlessHost(SceneCatalog.CreateRegistry(), data, captureLog: false);
    var build = Stopwatch.StartNew();
    host.LoadScene(DriveTestScene.Name);
    build.Stop();
    // Done before the warm-up so that the changed traffic and the added driver have settled when
    // timing starts.
    Prepare();
    host.AdvanceRealTime(WarmUp);
    // --queries: what a ray cast down onto the road costs, and the static colliders by kind.
    if (args.Contains("--queries"))
    {
        var g = DriveTestScene.Last!.City.Graph;
        var rnd = new Random(3);
        // The fixed seed repeats the same random draws on each run. Points start 0.6 above an
        // edge's centre line and the ray is 0.7 long, so it reaches 0.1 below that line. ToArray
        // builds them before the stopwatch starts.
        var pts = Enumerable.Range(0, 2000).Select(_ => { var e = g.Edge(rnd.Next(g.Edges.Count)); return e.Centre.PointAt((float)rnd.NextDouble() * e.Length) + new System.Numerics.Vector3(0, 0.6f, 0); }).ToArray();
        var rs = Stopwatch.StartNew();
        int hits = 0;
        foreach (var q in pts) if (Physics.Raycast(q, -System.Numerics.Vector3.UnitY, 0.7f, out _, Platform.Vehicles.VehicleLayers.SolidGroundMask, QueryTriggerInteraction.Ignore)) hits++;
        foreach (var grp in DriveTestScene.Last!.City.Root.Transform.Find("Colliders")!.Children.GroupBy(c => c.SceneObject.Name)) Console.WriteLine($"    {grp.Key}: {grp.Count()}");
        Console.WriteLine($"  raycast {rs.Elapsed.TotalMilliseconds * 1000 / pts.Length:0.0} µs each, {hits} hits of {pts.Length}");
        rs.Restart();
        for (int i = 0; i < 2000; i++) Physics.SyncTransforms();
        Console.WriteLine($"  transform sync before each query: {rs.Elapsed.TotalMilliseconds * 1000 / 2000:0.0} µs");
    }
    // Steps count as 1/60 s, so 30 s gives 1800 frames. The lookups after the sort need at least
    // one.
    int frames = (int)(seconds * 60);
    var times = new double[frames];
    // Read after the times array is created, so its bytes are not counted; allocations on other
    // threads are not included either.
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    int gcs = GC.CollectionCount(0);
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        host.Step();
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

    // Ascending order turns an index into a percentile: of 1800 frames, 900 is the median, 1710
    // p95, 1782 p99 and the last one the maximum.
    Array.Sort(times);
    var p = DriveTestScene.Last!;
    Console.WriteLine($"DriveBench (headless): {p.City.Layout.Spec.Name}, scene built in {build.Elapsed.TotalMilliseconds:0} ms, {frames} frames of 1/60 s after {WarmUp:0} s warm-up");
    Console.WriteLine($"  frame cost: median {times[frames / 2]:0.00} ms, p95 {times[(int)(frames * 0.95)]:0.00} ms, p99 {times[(int)(frames * 0.99)]:0.00} ms, max {times[^1]:0.00} ms");
    Console.WriteLine($"  allocated {allocated / (double)frames / 1024:0.0} KiB per frame, {GC.CollectionCount(0) - gcs} gen-0 collections");
    Report(p);
    return 0;
}

int Window()
{
    WindowHost host;
    try
    {
        // RunSeconds includes the warm-up: 3 + 10 = 13 s by default, of which the last 10 are
        // measured.
        host = new WindowHost(
            new RuntimeOptions { DataPath = data, Scenes = SceneCatalog.CreateRegistry(), LogFileName = null },
            new WindowOptions { Title = "DriveBench", Width = Arg("--width", 1280), Height = Arg("--height", 720), TargetFrameRate = 0, RunSeconds = WarmUp + seconds, Resizable = false, Antialiasing = args.Contains("--msaa") ? Antialiasing.On : Antialiasing.Auto, ScreenshotPath = Text("--screenshot") });
    }
    catch (WindowUnavailableException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
    bool prepared = false, measuring = false;
    int drawCalls = 0;
    var split = new FrameSplit();
    var cpuStart = TimeSpan.Zero;
    // The runtime supplies the frame's start and end times to the split; the handler below must
    // call Shown to complete each frame.
    host.Runtime.AddSystem(split);
    host.FrameShown += h =>
    {
        split.Shown();
        // The scene is built inside host.Run, so the first shown frame after Last is set is the
        // earliest chance to prepare it; the flag keeps this to one call.
        if (!prepared && DriveTestScene.Last != null) { Prepare(); prepared = true; }
        // The frame statistics, the split and the processor time restart on the same frame, so
        // that their averages cover the same stretch and leave out loading and warm-up.
        if (!measuring && Time.RealTimeSinceStartupAsDouble >= WarmUp) { h.Stats.Reset(); split.Reset(); cpuStart = Process.GetCurrentProcess().TotalProcessorTime; measuring = true; }
        drawCalls = h.DrawCalls;
    };
    using (host)
    {
        host.Run(DriveTestScene.Name);
        var st = host.Stats;
        var p = DriveTestScene.Last!;
        Console.WriteLine($"DriveBench (window {Screen.Width}x{Screen.Height}{(args.Contains("--msaa") ? ", 4x multisampling" : "")}): {p.City.Layout.Spec.Name}, {st.Seconds:0.0} s measured after {WarmUp:0} s warm-up");
        Console.WriteLine($"  {st.FramesPerSecond:0.0} frames per second ({st.Frames} frames), longest frame {st.LongestFrameSeconds * 1000:0.0} ms");
        // Time is summed over threads, so it can exceed the frame's duration: four threads busy
        // for 10 ms count as 40. Max guards against dividing by zero when no frame was measured.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, st.Frames);
        Console.WriteLine($"  processor time {cpu:0.0} ms per frame over all threads (the software renderer's included)");
        Console.WriteLine($"  {drawCalls} mesh draw calls in the last frame; per frame {split.LogicMs / Math.Max(1, split.Frames):0.0} ms in the frame loop, {split.DrawMs / Math.Max(1, split.Frames):0.0} ms drawing and showing");
        Report(p);
    }
    return 0;
}

// Needs a loaded scene, and should run once per scene, since a second call would add another
// ChaseDriver.
void Prepare()
{
    var p = DriveTestScene.Last!;
    // Equal minimum, maximum and target hold the traffic at 20 cars, so runs carry a comparable
    // load.
    p.Traffic.Settings = TrafficSpawnSettings.Default with { MinCars = 20, MaxCars = 20, TargetCars = 20 };
    if (!args.Contains("--park")) p.Player.SceneObject.AddComponent<ChaseDriver>(d => d.Route = p.Route);
    // Parts can be left out to see what they cost.
    if (args.Contains("--no-minimap") && p.Minimap.Camera != null) p.Minimap.Camera.Enabled = false;
    // Loops over a copy, so switching renderers off cannot disturb the enumeration. It affects the
    // renderers that exist at this moment.
    foreach (var r in RenderWorld.Current.Renderers.ToList())
    {
        if (args.Contains("--no-windows") && r.SharedMaterial.Name == "windows") r.Enabled = false;
        if (args.Contains("--no-city") && r.SharedMaterial.Name == "city") r.Enabled = false;
        if (args.Contains("--no-cars") && r.SceneObject.Transform.Root.SceneObject.CompareTag(TrafficSpawner.TrafficCarTag)) r.Enabled = false;
    }
    if (args.Contains("--overview"))
    {
        // A bird's-eye view of the district instead of the chase camera.
        p.Camera.Enabled = false;
        var cam = p.Camera.Transform;
        cam.Position = new System.Numerics.Vector3(-60, 260, -420);
        cam.LookAt(new System.Numerics.Vector3(0, 0, -40));
        var c = p.Camera.GetComponent<Camera>()!;
        // The camera stands about 464 units from the point it looks at, so fog starting at 500
        // leaves the middle of the view clear, and the far plane at 1500 lies beyond the fog's
        // end.
        c.FarClip = 1500;
        RenderSettings.FogEndDistance = 1400;
        RenderSettings.FogStartDistance = 500;
    }
    if (args.Contains("--no-ui")) foreach (var c in SceneObject.FindComponents<Engine.UI.Canvas>()) c.SceneObject.SetActive(false);
}

void Report(DriveTestScene.Parts p)
{
    Console.WriteLine($"  traffic: {p.Traffic.Cars.Count} cars now, {p.Traffic.SpawnedCount} spawned, {p.Traffic.Cars.Count(c => c.IsWrecked)} wrecked; city: {p.City.RendererCount} meshes, {p.City.ColliderCount} static colliders");
    var world = RenderWorld.Current;
    // Counted per renderer, so a mesh shared by ten renderers adds its triangles ten times; one
    // without a mesh adds none.
    long tris = world.Renderers.Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));
    var visible = new List<MeshRenderer>();
    var cam = Camera.Main;
    // The aspect is fixed at 1280:720, so the visible set does not depend on the window's size or
    // on there being a window. Without a main camera the list stays empty and zeros are printed.
    if (cam != null) world.CollectVisible(cam, 1280f / 720f, visible);
    long seen = visible.Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));
    Console.WriteLine($"  renderers {world.Renderers.Count} ({tris / 1000.0:0.0}k triangles); chase camera sees {visible.Count} ({seen / 1000.0:0.0}k triangles)");
    foreach (var g in visible.GroupBy(r => r.SharedMaterial.Name).OrderByDescending(g => g.Sum(r => r.Mesh!.TriangleCount)).Take(6))
        Console.WriteLine($"    {g.Key}: {g.Count()} meshes, {g.Sum(r => r.Mesh!.TriangleCount) / 1000.0:0.0}k triangles");
    Console.WriteLine($"  robbers {Vector(p.Robbers.Transform.Position)}, player {Vector(p.Player.Transform.Position)}, route {p.Route.Length:0} m");
}

// Ground position only: height (Y) is dropped, so (12.4, 3, -7.6) prints as (12, -8).
static string Vector(System.Numerics.Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0}, {v.Z:0})");

// Gives the argument after the first occurrence of the name, whatever it is, or null when the name
// is absent or comes last.
string? Text(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

// The fallback covers an absent name, a name with nothing after it and a value that is not an
// integer.
int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
