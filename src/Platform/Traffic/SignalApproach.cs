using Platform.Roads;

namespace Platform.Traffic;

/// <summary>
/// One way into a junction: the node, the edge a car comes along, and that edge end's index
/// (two a road: its From end <c>2·edge</c>, its To end <c>2·edge + 1</c>), by which signals that
/// keep a table of their approaches answer without looking the pair up. Made once a lane.
/// </summary>
public readonly record struct SignalApproach(int Node, int Edge, int Index)
{
    /// <summary>The approach a lane drives into at its end: its stop line.</summary>
    public static SignalApproach EndOf(Lane lane) =>
        new(lane.EndNode, lane.Ref.EdgeId, EndIndex(lane.Ref.EdgeId, lane.Ref.Direction == LaneDirection.Forward));

    /// <summary>The index of an edge's end: its To end when <paramref name="toEnd"/>, else its From end.</summary>
    public static int EndIndex(int edge, bool toEnd) => 2 * edge + (toEnd ? 1 : 0);
}
