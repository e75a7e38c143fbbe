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

// The autopilot in the window drives the chosen level straight away.
string scene = cl.Scene ?? (cl.Autopilot && cl.Levels != null ? SceneNames.Gameplay : SceneCatalog.FirstScene);
string dataDir = cl.DataDir ?? CommandLine.DefaultDataDir();
var registry = SceneCatalog.CreateRegistry();
if (!registry.Contains(scene))
{
    Console.Error.WriteLine($"No scene named '{scene}'. Scenes: {string.Join(", ", registry.Names)}");
    return 2;
}
// As early as possible: everything compiled from here on is in the profile.
if (!cl.Headless) StartupJitProfile.Start(dataDir, scene);

Log.AddSink(new ConsoleLogSink());
if (cl.Autopilot && cl.Headless) return AutopilotRun.Run(registry, dataDir, cl);
return cl.Headless
    ? HeadlessRun.Run(registry, scene, dataDir, cl.Seconds, () => ChaseMoment.Prepare(cl))
    : WindowRun.Run(registry, scene, dataDir, cl);
