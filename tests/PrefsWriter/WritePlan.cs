using Engine;

namespace PrefsWriter;

/// <summary>One change the writer makes to the store.</summary>
public abstract record PlanStep(string Key)
{
    public abstract void ApplyTo(PreferenceStore store);
}

public sealed record SetIntStep(string Key, int Value) : PlanStep(Key)
{
    public override void ApplyTo(PreferenceStore store) => store.SetInt(Key, Value);
}

public sealed record SetFloatStep(string Key, float Value) : PlanStep(Key)
{
    public override void ApplyTo(PreferenceStore store) => store.SetFloat(Key, Value);
}

public sealed record SetStringStep(string Key, string Value) : PlanStep(Key)
{
    public override void ApplyTo(PreferenceStore store) => store.SetString(Key, Value);
}

public sealed record DeleteStep(string Key) : PlanStep(Key)
{
    public override void ApplyTo(PreferenceStore store) => store.DeleteKey(Key);
}

/// <summary>
/// The fixed sequence of changes for round <c>i</c>, so a checker can rebuild the exact state
/// the store must hold after any round. The counter is written last in each round.
/// </summary>
public static class WritePlan
{
    public const string CounterKey = "counter";

    public static IReadOnlyList<PlanStep> Round(int i) =>
    [
        new SetIntStep("k" + (i % 16), i),
        i % 2 == 0 ? new SetIntStep("kind", i) : new SetStringStep("kind", "s" + i),
        new SetFloatStep("f" + (i % 4), i / 7f),
        new SetStringStep("text", "value " + i + " " + new string('x', i % 200)),
        i % 10 == 0 ? new DeleteStep("gone") : new SetIntStep("gone", i),
        new SetIntStep(CounterKey, i),
    ];
}
