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
        _radii = path.VertexRadii();
    }

    private readonly float[] _radii;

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

    /// <summary>
    /// Highest speed at <paramref name="distance"/> that still lets a car slow down (at
    /// <paramref name="deceleration"/>) for every bend in the next <paramref name="range"/> metres,
    /// taking bends with <paramref name="lateralAcceleration"/>.
    /// </summary>
    public float CurveSpeedLimit(float distance, float range, float lateralAcceleration, float deceleration) =>
        CurveSpeedLimit(Path.Cumulative, _radii, distance, range, lateralAcceleration, deceleration);

    /// <summary>The radius of the bend at each vertex of <see cref="Path"/> (see <see cref="Polyline.VertexRadii"/>).</summary>
    internal ReadOnlySpan<float> Radii => _radii;

    /// <summary><see cref="CurveSpeedLimit(float, float, float, float)"/> for a copy of a lane's arc lengths and bend radii.</summary>
    internal static float CurveSpeedLimit(ReadOnlySpan<float> cumulative, ReadOnlySpan<float> radii,
        float distance, float range, float lateralAcceleration, float deceleration)
    {
        float limit = float.PositiveInfinity;
        for (int i = 1; i < radii.Length - 1; i++)
        {
            float ahead = cumulative[i] - distance;
            if (ahead < -2f) continue;
            if (ahead > range) break;
            float vBend = MathF.Sqrt(lateralAcceleration * radii[i]);
            limit = MathF.Min(limit, MathF.Sqrt(vBend * vBend + 2 * deceleration * MathF.Max(0, ahead)));
        }
        return limit;
    }
}
