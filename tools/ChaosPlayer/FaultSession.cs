using Content;

namespace ChaosPlayer;

/// <summary>
/// Plays with working storage, then under a write fault of the data folder, then again after
/// the fault is gone. While the fault holds and once it has gone, it stops and waits for the
/// parent, which looks at the files meanwhile. Lines beyond <see cref="PlayerLine"/>'s:
/// <code>
/// cache-write G true|false   the data folder's atomic write of cache generation G
/// fault text                 the fault is in place
/// holding                    waiting for "release" (the parent checks the files)
/// recovered                  writes work again and caught up; waiting for "exit"
/// </code>
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FaultSession
{
    private readonly string _dataDir;
    private readonly Random _rng;
    private readonly FolderFault _fault;
    private readonly ParentInput _input;

    public FaultSession(string dataDir, int seed, FolderFault fault, ParentInput input)
    {
        _dataDir = dataDir;
        _rng = new Random(seed);
        _fault = fault;
        _input = input;
    }

    public int Run()
    {
        using var game = new PlayerGame(_dataDir, _rng);
        Out.Line(PlayerLine.Start(ProgressSnapshot.ToJson(ProgressSnapshot.Of(game.Store))));
        game.Player.Open(SceneNames.MainMenu);
        Out.Line(PlayerLine.Ready);
        WriteCache(game, 1);

        int n = 0;
        while (++n <= 12) if (game.Act(n, explicitSave: true) != 0) return 3;

        Out.Line("fault " + _fault.Apply());
        // Under the fault: every action below changes the score, so each one needs a write.
        for (int i = 0; i < 4; i++, n++)
        {
            if (game.ActWith(n, game.Player.CompleteLevel(), explicitSave: i % 2 == 0) != 0) return 3;
        }
        WriteCache(game, 2);
        Out.Line("holding");
        _input.WaitFor("release");

        _fault.Undo();
        // The background writer retries on its own; nothing asks it to.
        bool caughtUp = game.WaitForBackgroundWrite(15);
        Out.Line(caughtUp ? PlayerLine.Saved(n - 1) : PlayerLine.Failed(n - 1));
        WriteCache(game, 3);
        Out.Line("recovered");
        _input.WaitFor("exit");
        return 0;
    }

    private static void WriteCache(PlayerGame game, int generation)
    {
        bool ok = game.Host.Runtime.DataFolder.WriteText(FaultFiles.CacheFile, FaultFiles.CacheText(generation));
        Out.Line($"cache-write {generation} {(ok ? "true" : "false")}");
    }
}

/// <summary>The cache file a fault session writes through the data folder, generation by generation.</summary>
public static class FaultFiles
{
    public const string CacheFile = "cache/sample.json";

    public static string CacheText(int generation) => "{\"generation\":" + generation + "}";
}
