using System.Numerics;

namespace Platform.Roads;

/// <summary>The closest point on a road's centre line to a query position.</summary>
public readonly record struct RoadPoint(int EdgeId, float Distance, Vector3 Position, float HorizontalDistance)
{
    public static RoadPoint None => new(-1, 0, Vector3.Zero, float.MaxValue);
    public bool IsValid => EdgeId >= 0;
}
