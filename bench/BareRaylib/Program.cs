using BareRaylib;

// Plain raylib programs the benchmarks compare the game with. Started as child processes.
//   first-frame            open a 1280x720 window, draw one frame, print "first frame shown", exit
return args.Length > 0 && args[0] == "first-frame" ? FirstFrame.Run() : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: BareRaylib first-frame");
    return 2;
}
