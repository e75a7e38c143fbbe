namespace Platform.Ads;

/// <summary>
/// How one ad unit answers loads: the scripted one-off answers first, in order, then
/// <see cref="Default"/> for every load after them. Also the reward a rewarded unit grants.
/// </summary>
public sealed class UnitBehaviour
{
    private readonly Queue<LoadScript> _next = new();

    public LoadScript Default { get; set; } = LoadScript.Fill();
    public string RewardType { get; set; } = "Reward";
    public double RewardAmount { get; set; } = 1;

    /// <summary>Answers for the next loads only, used once each before <see cref="Default"/>.</summary>
    public UnitBehaviour Then(params LoadScript[] scripts)
    {
        foreach (var s in scripts) _next.Enqueue(s);
        return this;
    }

    public UnitBehaviour Always(LoadScript script)
    {
        Default = script;
        return this;
    }

    public int PendingScripts => _next.Count;

    internal LoadScript TakeNext() => _next.Count > 0 ? _next.Dequeue() : Default;
}
