using ChaosPlayer;

namespace Soak.Kills;

/// <summary>What one killed run of the player left, and whether the store it left is right.</summary>
public sealed record KilledRunVerdict(string? Failure, int LastSaved, bool NewerThanLastSaved);

/// <summary>
/// Checks the store a killed player left against what the player reported. The state on disk
/// must hold the progress of the last completed write; only the keys that the action in progress
/// had declared may differ, and then only by taking that action's new values (any value when
/// the action never reported its end, or when it writes the key more than once).
/// </summary>
public static class KilledRunCheck
{
    public static KilledRunVerdict Verify(IReadOnlyDictionary<string, string> before, IEnumerable<string> outputLines,
                                          IReadOnlyDictionary<string, string> onDisk)
    {
        var lines = outputLines.Select(PlayerLine.Parse).Where(l => l != null).Select(l => l!).ToList();
        var declared = new Dictionary<int, string[]>();
        var done = new Dictionary<int, IReadOnlyDictionary<string, string>>();
        IReadOnlyDictionary<string, string> saved = before;
        int lastSaved = 0;

        foreach (var line in lines)
        {
            switch (line.Kind)
            {
                case "start":
                    var opened = ProgressSnapshot.FromJson(line.Payload);
                    var differs = ProgressSnapshot.ChangedKeys(opened, before);
                    if (differs.Count > 0)
                        return Fail($"the player opened a store that differs from the one left before in {string.Join(", ", differs)}");
                    break;
                case "begin":
                    declared[line.Number] = line.Keys;
                    break;
                case "done":
                    done[line.Number] = ProgressSnapshot.FromJson(line.Payload);
                    break;
                case "saved":
                    if (!done.TryGetValue(line.Number, out var snapshot)) return Fail($"write {line.Number} completed before its action ended");
                    saved = snapshot;
                    lastSaved = line.Number;
                    break;
                case "failed":
                    return Fail($"the write of action {line.Number} failed");
            }
        }

        int pending = lastSaved + 1;
        var keys = declared.TryGetValue(pending, out var k) ? k : [];
        var mayChange = keys.Select(PlayerLine.KeyName).ToHashSet(StringComparer.Ordinal);
        var anyValue = keys.Where(x => x.EndsWith(PlayerLine.ManyWrites, StringComparison.Ordinal)).Select(PlayerLine.KeyName).ToHashSet(StringComparer.Ordinal);
        done.TryGetValue(pending, out var pendingEnd);

        foreach (var key in saved.Keys.Union(onDisk.Keys).Order(StringComparer.Ordinal))
        {
            saved.TryGetValue(key, out var savedValue);
            onDisk.TryGetValue(key, out var diskValue);
            if (savedValue == diskValue) continue;
            if (!mayChange.Contains(key))
                return Fail($"\"{key}\" holds {Show(diskValue)} but the last completed write ({lastSaved}) had {Show(savedValue)}");
            if (pendingEnd != null && !anyValue.Contains(key))
            {
                pendingEnd.TryGetValue(key, out var newValue);
                if (diskValue != newValue)
                    return Fail($"\"{key}\" holds {Show(diskValue)}: neither the last completed write ({Show(savedValue)}) nor action {pending}'s result ({Show(newValue)})");
            }
        }
        return new KilledRunVerdict(null, lastSaved, ProgressSnapshot.ChangedKeys(saved, onDisk).Count > 0);

        KilledRunVerdict Fail(string why) => new(why, lastSaved, false);
    }

    private static string Show(string? value) => value ?? "nothing";
}
