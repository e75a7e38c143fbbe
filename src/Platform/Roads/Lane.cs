namespace Platform.Roads;

/// <summary>
/// One lane as a car drives it: the centre of the lane from where it leaves the intersection
/// area at its start node to its stop line before the end node. Built by <see cref="RoadGraph.GetLane"/>.
/// </summary>
public sealed class Lane
{
    internal Lane(LaneRef reference, RoadEdge edge, Polyline path, float startTrim, float endTrim)
    {
        Ref = reference;
        Edge = edge;
        Path = path;
        StartTrim = startTrim;
        EndTrim = endTrim;
    }

    public LaneRef Ref { get; }
    public RoadEdge Edge { get; }
    public int StartNode => Edge.StartNode(Ref.Direction);
    /// <summary>The node this lane drives into; its stop line is at the end of <see cref="Path"/>.</summary>
    public int EndNode => Edge.EndNode(Ref.Direction);
    /// <summary>Lane centre line in the direction of travel.</summary>
    public Polyline Path { get; }
    public float Length => Path.Length;
    public float Width => Edge.LaneWidth;
    public float SpeedLimit => Edge.SpeedLimit;
    /// <summary>Length of centre line left out at the start node for the intersection.</summary>
    public float StartTrim { get; }
    /// <summary>Length of centre line left out at the end node for the intersection.</summary>
    public float EndTrim { get; }
}
