using Content;
using Engine;

namespace ChaosPlayer;

/// <summary>
/// A game run headless on one data folder that plays until it is killed. After every action it
/// prints the progress in memory, lets the store put it on disk (by Save, or by waiting for the
/// background writer, chosen at random) and prints the completed write before it goes on.
/// </summary>
public sealed class PlaySession
{
    private readonly string _dataDir;
    private readonly Random _rng;

    public PlaySession(string dataDir, int seed)
    {
        _dataDir = dataDir;
        _rng = new Random(seed);
    }

    public int Run(int maxActions)
    {
        using var game = new PlayerGame(_dataDir, _rng);
        game.Store.FlushDelay = TimeSpan.FromMilliseconds(_rng.Next(0, 25));
        Out.Line(PlayerLine.Start(ProgressSnapshot.ToJson(ProgressSnapshot.Of(game.Store))));
        game.Player.Open(SceneNames.MainMenu);
        Out.Line(PlayerLine.Ready);
        for (int n = 1; n <= maxActions; n++)
        {
            int code = game.Act(n, _rng.Next(2) == 0);
            if (code != 0) return code;
        }
        return 0;
    }
}

/// <summary>The headless game the sessions play, with the step that every action goes through.</summary>
public sealed class PlayerGame : IDisposable
{
    public PlayerGame(string dataDir, Random rng)
    {
        Log.AddSink(new StderrLogSink());
        Host = new HeadlessHost(SceneCatalog.CreateRegistry(), dataDir, captureLog: false);
        Store = Host.Runtime.Preferences;
        Store.RetryDelay = TimeSpan.FromMilliseconds(50);
        Player = new ScenePlayer(Host, rng);
        Last = ProgressSnapshot.Of(Store);
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Store { get; }
    public ScenePlayer Player { get; }
    public SortedDictionary<string, string> Last { get; private set; }

    /// <summary>
    /// Runs the player's next action as number <paramref name="n"/> and reports it; then waits for
    /// its write to complete. Non-zero when the action changed a key it had not declared (the
    /// checker would be misled).
    /// </summary>
    public int Act(int n, bool explicitSave) => ActWith(n, Player.Next(), explicitSave);

    public int ActWith(int n, PlayerAction action, bool explicitSave)
    {
        Out.Line(PlayerLine.Begin(n, action.Name, action.Keys));
        action.Run();
        var now = ProgressSnapshot.Of(Store);
        var declared = action.Keys.Select(PlayerLine.KeyName).ToHashSet(StringComparer.Ordinal);
        var undeclared = ProgressSnapshot.ChangedKeys(Last, now).Where(k => !declared.Contains(k)).ToArray();
        if (undeclared.Length > 0)
        {
            Console.Error.WriteLine($"undeclared {n} {action.Name} changed {string.Join(",", undeclared)}");
            return 3;
        }
        Last = now;
        Out.Line(PlayerLine.Done(n, ProgressSnapshot.ToJson(now)));
        bool written = explicitSave ? Store.Save() : WaitForWriteOutcome();
        Out.Line(written ? PlayerLine.Saved(n) : PlayerLine.Failed(n));
        return 0;
    }

    /// <summary>Waits until the background writer has the changes on disk (true) or reports failing writes (false).</summary>
    private bool WaitForWriteOutcome()
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!Store.IsSaved)
        {
            if (Store.IsWriteFailing || DateTime.UtcNow > end) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Waits for the store's own writer thread: the game itself never asks for a save.</summary>
    public bool WaitForBackgroundWrite(double maxSeconds)
    {
        var end = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!Store.IsSaved)
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Protocol lines on standard output, flushed one by one.</summary>
internal static class Out
{
    private static readonly object Gate = new();

    public static void Line(string text)
    {
        lock (Gate)
        {
            Console.Out.WriteLine(text);
            Console.Out.Flush();
        }
    }
}

/// <summary>The game's warnings and errors, for the parent to read.</summary>
internal sealed class StderrLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level == LogLevel.Info) return;
        Console.Error.WriteLine($"log {line.Level} {line.Text.ReplaceLineEndings(" ")}");
    }
}

/// <summary>Lines from the parent; when its end of the pipe closes, the player stops.</summary>
public sealed class ParentInput
{
    private readonly System.Collections.Concurrent.BlockingCollection<string> _lines = new();

    public ParentInput()
    {
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null) _lines.Add(line);
            Environment.Exit(0);
        }) { IsBackground = true, Name = "Parent input" };
        reader.Start();
    }

    /// <summary>Waits for the parent to send <paramref name="word"/>.</summary>
    public void WaitFor(string word)
    {
        foreach (var line in _lines.GetConsumingEnumerable())
            if (line.Trim() == word) return;
    }
}
