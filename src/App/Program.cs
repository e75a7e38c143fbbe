using App;
using Content;
using Engine;

var cl = CommandLine.Parse(args);
if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (cl.Errors.Count > 0)
{
    foreach (var e in cl.Errors) Console.Error.WriteLine(e);
    Console.Error.WriteLine("Try --help.");
    return 2;
}

var registry = SceneCatalog.CreateRegistry();
// The autopilot in the window drives the chosen level straight away.
string scene = cl.Scene ?? (cl.Autopilot && cl.Levels != null ? SceneNames.Gameplay : SceneCatalog.FirstScene);
if (!registry.Contains(scene))
{
    Console.Error.WriteLine($"No scene named '{scene}'. Scenes: {string.Join(", ", registry.Names)}");
    return 2;
}

string dataDir = cl.DataDir ?? CommandLine.DefaultDataDir();
Log.AddSink(new ConsoleLogSink());
if (cl.Autopilot && cl.Headless) return AutopilotRun.Run(registry, dataDir, cl.Levels ?? Enumerable.Range(0, 8).ToList());
return cl.Headless
    ? HeadlessRun.Run(registry, scene, dataDir, cl.Seconds)
    : WindowRun.Run(registry, scene, dataDir, cl);
