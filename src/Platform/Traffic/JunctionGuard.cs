using Platform.Roads;

namespace Platform.Traffic;

/// <summary>
/// Right of way at junctions for the traffic cars: a car near its stop line or crossing a junction
/// holds a claim on it, and a car arriving along another road (or another lane of its own road,
/// whose turn may cross its path) sees a red light there until the claims ahead of it have
/// cleared (earliest claim first; cars already crossing always first). Cars behind each other in
/// one lane are left to the gap keeping. Wraps the real signals, whose
/// red and amber come first.
/// </summary>
internal sealed class JunctionGuard : ITrafficSignals
{
    private readonly Dictionary<int, List<Claim>> _claims = new();
    private readonly Stack<List<Claim>> _spare = new();

    public readonly record struct Claim(int Car, int ApproachEdge, int Lane, float Since, bool Inside);

    public ITrafficSignals? Inner { get; set; }
    /// <summary>The car whose driver is asking (set before each car drives).</summary>
    public int Asking { get; set; } = -1;
    public float AskingSince { get; set; } = float.PositiveInfinity;
    public int AskingLane { get; set; }

    public void Clear()
    {
        foreach (var list in _claims.Values) { list.Clear(); _spare.Push(list); }
        _claims.Clear();
    }

    public void Add(int node, Claim claim)
    {
        if (!_claims.TryGetValue(node, out var list)) _claims[node] = list = _spare.Count > 0 ? _spare.Pop() : new List<Claim>();
        list.Add(claim);
    }

    public SignalLight LightFor(int node, int approachEdge)
    {
        var inner = Inner?.LightFor(node, approachEdge) ?? SignalLight.Green;
        if (inner != SignalLight.Green) return inner;
        if (!_claims.TryGetValue(node, out var list)) return SignalLight.Green;
        foreach (var c in list)
        {
            if (c.Car == Asking || (c.ApproachEdge == approachEdge && c.Lane == AskingLane)) continue;
            if (c.Inside || c.Since < AskingSince || (c.Since == AskingSince && c.Car < Asking)) return SignalLight.Red;
        }
        return SignalLight.Green;
    }
}
