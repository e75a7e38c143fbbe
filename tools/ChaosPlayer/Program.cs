using ChaosPlayer;

// Usage:
//   ChaosPlayer play <data dir> <seed> [max actions]
//       plays the screens until killed (or max actions), reporting every completed write
//   ChaosPlayer fault <data dir> <full|readonly> <tmpfs|rlimit|chmod> <seed>
//       plays a little, then makes the data folder's writes fail, and waits for the parent's
//       "release" on standard input before it lets writes succeed again
// Warnings and errors of the game's log go to standard error as "log <level> <text>".
// The player ends when its standard input closes, so it never outlives the parent.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: ChaosPlayer play <data dir> <seed> [max actions] | fault <data dir> <full|readonly> <tmpfs|rlimit|chmod> <seed>");
    return 2;
}

var input = new ParentInput();
try
{
    switch (args[0])
    {
        case "play":
            int maxActions = args.Length > 3 && int.TryParse(args[3], out var m) ? m : 1_000_000;
            return new PlaySession(args[1], int.Parse(args[2])).Run(maxActions);
        case "fault" when args.Length >= 5 && OperatingSystem.IsLinux():
            var fault = new FolderFault(args[1], args[2], args[3]);
            return new FaultSession(args[1], int.Parse(args[4]), fault, input).Run();
        default:
            Console.Error.WriteLine($"unknown mode '{args[0]}'");
            return 2;
    }
}
catch (Exception e)
{
    Console.Error.WriteLine("crash " + e);
    return 1;
}
