using BareRaylib;

// Plain raylib programs the benchmarks compare the game with. Started as child processes.
//   first-frame            open a 1280x720 window, draw one frame, print "first frame shown", exit
//   scene FILE [seconds]   draw an exported scene's meshes from its camera, frame rate unlimited
return args.Length > 0 && args[0] == "first-frame" ? FirstFrame.Run()
    : args.Length > 1 && args[0] == "scene" ? SceneDraw.Run(args[1], args.Length > 2 ? args[2] : null)
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: BareRaylib first-frame | scene FILE [seconds]");
    return 2;
}
