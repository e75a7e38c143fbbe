using System.Numerics;

namespace Platform.Roads;

/// <summary>
/// How a road segment is built. Width is the carriageway (kerb to kerb, sidewalks excluded),
/// shared evenly by all lanes. Speed limit in metres per second.
/// </summary>
public sealed record RoadEdgeOptions
{
    public int LanesForward { get; init; } = 1;
    public int LanesBackward { get; init; } = 1;
    public float Width { get; init; } = 7f;
    public float SpeedLimit { get; init; } = 13.9f;
    public bool IsBridge { get; init; }
    /// <summary>Highest deck height above the ground for a bridge; the centre line's Y carries the actual profile.</summary>
    public float Elevation { get; init; }
    /// <summary>Interior points of the centre line between the two nodes (curves), in order from the first node.</summary>
    public IReadOnlyList<Vector3>? Via { get; init; }

    public static RoadEdgeOptions Street { get; } = new();
}
