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
    // One claim a car at most, a few dozen cars: a flat list scanned whole beats a table of lists.
    // Sized for more than a chase's traffic, so it does not grow mid-chase.
    private (int Node, Claim Claim)[] _claims = new (int, Claim)[64];
    private int _count;

    public readonly record struct Claim(int Car, int ApproachEdge, int Lane, float Since, bool Inside);

    public ITrafficSignals? Inner { get; set; }
    /// <summary>The car whose driver is asking (set before each car drives).</summary>
    public int Asking { get; set; } = -1;
    public float AskingSince { get; set; } = float.PositiveInfinity;
    public int AskingLane { get; set; }

    public void Clear() => _count = 0;

    public void Add(int node, Claim claim)
    {
        if (_count == _claims.Length) Array.Resize(ref _claims, _count * 2);
        _claims[_count++] = (node, claim);
    }

    public SignalLight LightFor(int node, int approachEdge) =>
        WithClaims(Inner?.LightFor(node, approachEdge) ?? SignalLight.Green, node, approachEdge);

    public SignalLight LightFor(in SignalApproach approach) =>
        WithClaims(Inner?.LightFor(approach) ?? SignalLight.Green, approach.Node, approach.Edge);

    private SignalLight WithClaims(SignalLight inner, int node, int approachEdge)
    {
        if (inner != SignalLight.Green) return inner;
        var claims = new ReadOnlySpan<(int Node, Claim Claim)>(_claims, 0, _count);
        foreach (ref readonly var entry in claims)
        {
            if (entry.Node != node) continue;
            ref readonly var c = ref entry.Claim;
            if (c.Car == Asking || (c.ApproachEdge == approachEdge && c.Lane == AskingLane)) continue;
            if (c.Inside || c.Since < AskingSince || (c.Since == AskingSince && c.Car < Asking)) return SignalLight.Red;
        }
        return SignalLight.Green;
    }
}
