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
    // Sized for more claimed junctions and claims on one than a chase's traffic makes, so the
    // tables do not grow (a new list and its array each time a new high was reached) mid-chase.
    private const int PreparedJunctions = 24;
    private const int PreparedClaims = 8;
    private readonly Dictionary<int, List<Claim>> _claims = new(PreparedJunctions);
    private readonly Stack<List<Claim>> _spare = new(PreparedJunctions);

    public JunctionGuard()
    {
        for (int i = 0; i < PreparedJunctions; i++) _spare.Push(new List<Claim>(PreparedClaims));
    }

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
