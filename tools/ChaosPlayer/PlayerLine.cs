namespace ChaosPlayer;

/// <summary>
/// The lines the player writes on standard output, one per event, flushed before it goes on:
/// <code>
/// start {snapshot}             the progress it found when it opened the store
/// ready                        the first screen is up; actions follow
/// begin N name key1,key2*      action N starts and may change only these keys (* written more than once)
/// done N {snapshot}            action N has finished; the progress in memory
/// saved N                      the store has put action N's progress on disk
/// failed N                     the write of action N's progress failed
/// </code>
/// </summary>
public sealed record PlayerLine(string Kind, int Number, string Name, string[] Keys, string Payload)
{
    /// <summary>Marks a declared key that the action writes more than once.</summary>
    public const string ManyWrites = "*";

    public static string KeyName(string declared) => declared.EndsWith(ManyWrites, StringComparison.Ordinal) ? declared[..^1] : declared;

    public static string Start(string snapshotJson) => "start " + snapshotJson;
    public const string Ready = "ready";
    public static string Begin(int n, string name, IEnumerable<string> keys) => $"begin {n} {name} {string.Join(",", keys)}";
    public static string Done(int n, string snapshotJson) => $"done {n} {snapshotJson}";
    public static string Saved(int n) => $"saved {n}";
    public static string Failed(int n) => $"failed {n}";

    /// <summary>The parsed line, or null for anything else (log lines, a line cut off by the kill).</summary>
    public static PlayerLine? Parse(string? line)
    {
        if (string.IsNullOrEmpty(line)) return null;
        if (line == Ready) return new PlayerLine("ready", 0, "", [], "");
        int space = line.IndexOf(' ');
        if (space < 0) return null;
        string kind = line[..space];
        string rest = line[(space + 1)..];
        if (kind == "start") return rest.StartsWith('{') && rest.EndsWith('}') ? new PlayerLine(kind, 0, "", [], rest) : null;

        int next = rest.IndexOf(' ');
        string numberText = next < 0 ? rest : rest[..next];
        if (!int.TryParse(numberText, out int n)) return null;
        string tail = next < 0 ? "" : rest[(next + 1)..];
        switch (kind)
        {
            case "begin":
                var parts = tail.Split(' ', 2);
                var keys = parts.Length > 1 && parts[1].Length > 0 ? parts[1].Split(',') : [];
                return new PlayerLine(kind, n, parts[0], keys, "");
            case "done":
                return tail.StartsWith('{') && tail.EndsWith('}') ? new PlayerLine(kind, n, "", [], tail) : null;
            case "saved":
            case "failed":
                return new PlayerLine(kind, n, "", [], "");
            default:
                return null;
        }
    }
}
