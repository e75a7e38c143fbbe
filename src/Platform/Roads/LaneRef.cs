namespace Platform.Roads;

/// <summary>Which way a lane runs on its edge: Forward goes from the edge's From node to its To node.</summary>
public enum LaneDirection { Forward = 0, Backward = 1 }

/// <summary>
/// Names one lane: an edge, a direction, and an index counted from the centre of the road
/// (0 is the lane next to the oncoming traffic, the highest index is at the kerb).
/// </summary>
public readonly record struct LaneRef(int EdgeId, LaneDirection Direction, int Index)
{
    public override string ToString() => $"lane {EdgeId}/{Direction}/{Index}";
}

/// <summary>Where a point lies on a lane: along the edge's centre line and sideways from it.</summary>
public readonly record struct LanePosition(LaneRef Lane, float DistanceAlongEdge, float LateralOffset);
