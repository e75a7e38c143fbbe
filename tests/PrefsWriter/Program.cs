using Engine;
using PrefsWriter;

// Usage: PrefsWriter <prefs file> [rounds between saves]
// Writes the plan's rounds without end, continuing from the stored counter, and after every
// Save that returned prints "saved <round>;" so the parent knows what must survive a kill.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <prefs file> [rounds between saves]");
    return 2;
}
int saveEvery = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 3;

var store = new PreferenceStore(args[0]) { FlushDelay = TimeSpan.FromMilliseconds(20) };
int round = store.GetInt(WritePlan.CounterKey) + 1;
Console.Out.WriteLine($"start {round};");
Console.Out.Flush();
for (; ; round++)
{
    foreach (var step in WritePlan.Round(round)) step.ApplyTo(store);
    if (round % saveEvery != 0) continue;
    bool saved = store.Save();
    Console.Out.WriteLine(saved ? $"saved {round};" : $"failed {round};");
    Console.Out.Flush();
}
